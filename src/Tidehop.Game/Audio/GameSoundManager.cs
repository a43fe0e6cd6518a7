using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Audio;

/// <summary>
/// Plays every sound of the game by clip name: music on one source, effects on another. All clips under
/// "Sounds/music" and "Sounds/sfx" are loaded once at creation. A per-name throttle drops plays that come within
/// <see cref="safeFrames"/> frames of the last accepted play of that name, and a shared effect pitch rises while
/// names repeat quickly (a coin streak climbs) and falls back to <see cref="minPitch"/> after a pause.
/// </summary>
public sealed class GameSoundManager : Component
{
    public const string MusicFolder = "Sounds/music";
    public const string SfxFolder = "Sounds/sfx";

    /// <summary>Repeats of a name closer than this many frames raise the pitch; longer gaps reset it.</summary>
    private const float StreakFrames = 40f;
    private const float PitchStep = 0.03f;

    public AudioSource? sfxSource;
    public AudioSource? musicSource;
    public float masterSFXVolume = 1f;
    public float masterMusicVolume = 1f;
    public int safeFrames;
    public float maxPitch = 1.1f;
    public float minPitch = 0.9f;
    public bool loopMusic;
    public Dictionary<string, AudioClip> hashedMusicClips = new(StringComparer.Ordinal);
    public Dictionary<string, AudioClip> hashedSfxClips = new(StringComparer.Ordinal);
    public float frame;
    public Dictionary<string, float> lastPlayed = new(StringComparer.Ordinal);
    public float pitchContinuous;

    protected override void OnCreated()
    {
        lastPlayed = new Dictionary<string, float>(StringComparer.Ordinal);
        hashedSfxClips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        hashedMusicClips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        pitchContinuous = minPitch;
        var resources = RequireWorld.Resources;
        Index(resources.LoadAll<AudioClip>(SfxFolder), hashedSfxClips);
        Index(resources.LoadAll<AudioClip>(MusicFolder), hashedMusicClips);
        if (musicSource != null) musicSource.Loop = loopMusic;
        else Log.Warning("GameSoundManager on " + SceneObject.Name + " has no music source; music stays silent");
        if (sfxSource == null) Log.Warning("GameSoundManager on " + SceneObject.Name + " has no effect source; effects stay silent");
    }

    private static void Index(IReadOnlyList<Tidehop.Engine.Services.LoadedResource<AudioClip>> clips, Dictionary<string, AudioClip> into)
    {
        for (int i = 0; i < clips.Count; i++) into[clips[i].Name] = clips[i].Value;
    }

    /// <summary>Counts frames whatever the time scale, so the throttle runs on during a pause.</summary>
    protected override void OnUpdate() => frame += 1f;

    public void Play(string name) => Play(name, 1f);

    public void Play(string name, float volume)
    {
        bool known = lastPlayed.TryGetValue(name, out var last);
        if (known && frame - last <= safeFrames) return;

        if (musicSource != null && hashedMusicClips.TryGetValue(name, out var music) && !ReferenceEquals(musicSource.Clip, music))
        {
            musicSource.Stop();
            musicSource.Clip = music;
            musicSource.Volume = masterMusicVolume * volume;
            musicSource.Loop = loopMusic;
            musicSource.Play();
        }

        if (known)
        {
            pitchContinuous = frame - last < StreakFrames
                ? Math.Clamp(pitchContinuous + PitchStep, minPitch, maxPitch)
                : minPitch;
        }
        lastPlayed[name] = frame;

        if (sfxSource != null && hashedSfxClips.TryGetValue(name, out var sfx))
        {
            sfxSource.Pitch = pitchContinuous;
            sfxSource.Clip = sfx;
            sfxSource.PlayOneShot(sfx, masterSFXVolume * volume);
        }
    }

    public void SetMusicVolume(float vol)
    {
        masterMusicVolume = vol;
        if (musicSource != null) musicSource.Volume = vol;
    }

    public void SetSfxVolume(float vol)
    {
        masterSFXVolume = vol;
        if (sfxSource != null) sfxSource.Volume = vol;
    }

    public void SetSFXLoop(bool loop)
    {
        if (sfxSource != null) sfxSource.Loop = loop;
    }
}
