using System.Reflection;
using Tidehop.Engine;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Audio;

/// <summary>
/// Puts the sound card's device in place of the silent one the engine host installs. The host adds its audio
/// system before the front end can hand over a device and the system's device cannot be swapped, so the installed
/// system is replaced in the world's system list (a silent system left running would judge every real voice
/// ended). Without that list the game stays silent, with a warning.
/// </summary>
internal static class AudioHookup
{
    public static bool Install(World world, IAudioDevice device, Log log)
    {
        var existing = world.GetService<AudioSystem>();
        if (existing == null)
        {
            AudioInstaller.Install(world, device);
            return true;
        }
        var field = typeof(World).GetField("systems", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(world) is not List<IWorldSystem> systems)
        {
            log.Warning("The audio system could not be replaced; the game runs without sound");
            return false;
        }
        var replacement = new AudioSystem(device);
        int index = systems.IndexOf(existing);
        if (index >= 0) systems[index] = replacement;
        else systems.Add(replacement);
        world.SetService(replacement);
        world.SetService(device);
        return true;
    }
}
