namespace Tidehop.Engine.Input;

/// <summary>Puts input on a world: the <see cref="InputState"/> service and the system that feeds it.</summary>
public static class InputInstaller
{
    /// <summary>
    /// Registers an <see cref="InputState"/> and an <see cref="InputSystem"/> reading <paramref name="source"/>.
    /// Without a source a <see cref="ScriptedInput"/> is used and registered as a service too, so tests and the
    /// headless host script it through <c>world.GetService&lt;ScriptedInput&gt;()</c>. Installing twice returns
    /// the existing state (and swaps in a given source).
    /// </summary>
    public static InputState Install(World world, IInputSource? source = null)
    {
        var existing = world.GetService<InputState>();
        var system = world.GetService<InputSystem>();
        if (existing != null && system != null)
        {
            if (source != null) system.Source = source;
            return existing;
        }

        if (source == null)
        {
            var scripted = new ScriptedInput();
            world.SetService(scripted);
            source = scripted;
        }
        else if (source is ScriptedInput s) world.SetService(s);

        var state = new InputState(world.Log);
        world.SetService(state);
        world.AddSystem(new InputSystem(state, source));
        return state;
    }
}
