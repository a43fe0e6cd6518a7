using Tidehop.Engine;
using Tidehop.Engine.Audio;

namespace Tidehop.Game.Audio;

/// <summary>Holds and releases every sound source of the world, for pauses: music and effects stand still with the game.</summary>
public static class PauseAudio
{
    public static void Hold(World world)
    {
        var sources = world.AllOfType<AudioSource>();
        for (int i = 0; i < sources.Count; i++) ((AudioSource)sources[i]).Pause();
    }

    public static void Release(World world)
    {
        var sources = world.AllOfType<AudioSource>();
        for (int i = 0; i < sources.Count; i++) ((AudioSource)sources[i]).UnPause();
    }
}
