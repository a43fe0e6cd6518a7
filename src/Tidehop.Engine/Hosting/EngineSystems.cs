namespace Tidehop.Engine.Hosting;

/// <summary>Installs the engine's own systems (physics, input, audio, UI) on a new world.</summary>
public static class EngineSystems
{
    public static void Install(World world, Input.IInputSource? input = null, Audio.IAudioDevice? audio = null)
    {
        Input.InputInstaller.Install(world, input);
        Physics2D.PhysicsInstaller.Install(world);
        Audio.AudioInstaller.Install(world, audio);
        Rendering.RenderingInstaller.Install(world);
        UI.UiInstaller.Install(world);
    }
}
