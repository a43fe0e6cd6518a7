namespace Tidehop.Engine.Audio;

/// <summary>
/// Drives the audio device once per frame with real (unscaled) time, so sound goes on while the game's time
/// scale is 0, and lets audio sources forget voices that have ended.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    public AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }

    public void OnFrameStart(World world)
    {
        Device.Update(world.Clock.UnscaledDeltaTime);
        var sources = world.Registered<AudioSource>();
        for (int i = 0; i < sources.Count; i++) ((AudioSource)sources[i]).PruneOneShots(Device);
    }
}
