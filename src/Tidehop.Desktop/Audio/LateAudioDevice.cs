using Tidehop.Engine.Audio;

namespace Tidehop.Desktop.Audio;

/// <summary>
/// The sound card, opened at the first play or when asked after the first frame, whichever comes first: opening it
/// (the audio back end probing its devices, a sound server's connection) keeps the main thread several
/// milliseconds that the first picture does not need. Until then no voice exists, so every call but a play has
/// nothing to do. Without a sound card it plays as the silent device does: nothing, with the play time simulated.
/// Main thread only.
/// </summary>
public sealed class LateAudioDevice : IAudioDevice
{
    private readonly Func<RaylibAudioDevice?> open;
    private IAudioDevice? device;

    /// <param name="open">Opens the sound card and returns its device, or null (having said so) when there is none.</param>
    public LateAudioDevice(Func<RaylibAudioDevice?> open) => this.open = open;

    /// <summary>The open sound card's device; null while it is not open or when there is none.</summary>
    public RaylibAudioDevice? Card { get; private set; }

    /// <summary>True once the sound card was asked for (whether or not there was one).</summary>
    public bool IsOpen => device != null;

    /// <summary>Opens the sound card unless that was done already.</summary>
    public void Open()
    {
        if (device != null) return;
        Card = open();
        device = Card ?? (IAudioDevice)new SilentAudioDevice();
    }

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        Open();
        return device!.Play(clip, volume, pitch, loop, oneShot);
    }

    public void Stop(AudioVoice voice) => device?.Stop(voice);
    public void Pause(AudioVoice voice) => device?.Pause(voice);
    public void Resume(AudioVoice voice) => device?.Resume(voice);
    public void SetVolume(AudioVoice voice, float volume) => device?.SetVolume(voice, volume);
    public void SetPitch(AudioVoice voice, float pitch) => device?.SetPitch(voice, pitch);
    public void SetLoop(AudioVoice voice, bool loop) => device?.SetLoop(voice, loop);
    public bool IsPlaying(AudioVoice voice) => device?.IsPlaying(voice) ?? false;
    public bool HasEnded(AudioVoice voice) => device?.HasEnded(voice) ?? false;
    public float GetTime(AudioVoice voice) => device?.GetTime(voice) ?? 0f;
    public void Update(float deltaSeconds) => device?.Update(deltaSeconds);
}
