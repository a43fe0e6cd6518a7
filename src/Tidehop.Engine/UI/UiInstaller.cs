using Tidehop.Engine.Input;

namespace Tidehop.Engine.UI;

/// <summary>Puts the UI on a world: the <see cref="EventSystem"/> and <see cref="UiSystem"/> services and the system itself.</summary>
public static class UiInstaller
{
    /// <summary>
    /// Installs the UI after the input (installing the input first if the world has none, so the UI reads this
    /// frame's input). Installing twice returns the existing system.
    /// </summary>
    public static UiSystem Install(World world)
    {
        var existing = world.GetService<UiSystem>();
        if (existing != null) return existing;
        if (world.GetService<InputState>() == null) InputInstaller.Install(world);
        var events = new EventSystem(world.Log);
        var ui = new UiSystem(events);
        world.SetService(events);
        world.SetService(ui);
        world.AddSystem(ui);
        return ui;
    }
}
