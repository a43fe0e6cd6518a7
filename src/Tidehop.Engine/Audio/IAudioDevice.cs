namespace Tidehop.Engine.Audio;

/// <summary>A sound playing on a device. The default value names no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None = default;
    public bool IsNone => Id == 0;
}

/// <summary>
/// What plays sound: the desktop front end mixes through the sound card; the <see cref="SilentAudioDevice"/>
/// plays nothing and records what was asked. Main thread only. Calls with a voice that has ended are ignored.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/>. <paramref name="oneShot"/> marks a fire-and-forget play that overlaps others.</summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot);

    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetVolume(AudioVoice voice, float volume);
    void SetPitch(AudioVoice voice, float pitch);
    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>True while the voice sounds (a paused voice is not playing but has not ended).</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>True once the voice ran out or was stopped.</summary>
    bool HasEnded(AudioVoice voice);

    /// <summary>Seconds into the clip.</summary>
    float GetTime(AudioVoice voice);

    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Update(float deltaSeconds);
}
