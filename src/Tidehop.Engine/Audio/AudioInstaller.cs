using Tidehop.Engine.Services;

namespace Tidehop.Engine.Audio;

/// <summary>Puts audio on a world: the device, the system that drives it and the ".wav" resource loader.</summary>
public static class AudioInstaller
{
    /// <summary>
    /// Registers an <see cref="AudioSystem"/> over <paramref name="device"/> (a <see cref="SilentAudioDevice"/>
    /// counting the world's frames when null; it is registered as a service too, so tests read what was played)
    /// and, when the world has resources, the loader that decodes ".wav" files into clips. Installing twice
    /// returns the first system.
    /// </summary>
    public static AudioSystem Install(World world, IAudioDevice? device = null)
    {
        var existing = world.GetService<AudioSystem>();
        if (existing != null) return existing;

        device ??= new SilentAudioDevice(() => world.Clock.FrameCount);
        if (device is SilentAudioDevice silent) world.SetService(silent);
        world.SetService(device);
        var system = new AudioSystem(device);
        world.AddSystem(system);

        var resources = world.GetService<ResourceLoader>();
        resources?.AddLoader<AudioClip>(WavReader.Extensions, WavReader.ReadFile);
        return system;
    }
}
