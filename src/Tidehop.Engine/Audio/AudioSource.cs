using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Audio;

/// <summary>
/// Plays clips on the world's audio device: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>). Volume and pitch changes reach every voice of the source
/// at once. Disabling, deactivating or destroying the source stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<OneShot> oneShots = new();
    private AudioVoice mainVoice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool paused;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not touch a clip already sounding.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume 0..1 (clamped); one-shots sound at this volume times their scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed factor (1: normal). Applies to the main clip and every one-shot of this source.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            pitch = value;
            var device = Device;
            if (device == null) return;
            if (!mainVoice.IsNone) device.SetPitch(mainVoice, pitch);
            for (int i = 0; i < oneShots.Count; i++) device.SetPitch(oneShots[i].Voice, pitch);
        }
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (!mainVoice.IsNone) Device?.SetLoop(mainVoice, value);
        }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>Starts <see cref="Clip"/> when the source becomes enabled in a live object.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip sounds (one-shots are not counted; see <see cref="PlayingOneShots"/>).</summary>
    public bool IsPlaying => !mainVoice.IsNone && Device is { } d && d.IsPlaying(mainVoice);

    /// <summary>One-shots of this source that have not ended.</summary>
    public int PlayingOneShots
    {
        get
        {
            var d = Device;
            if (d == null) return 0;
            int n = 0;
            for (int i = 0; i < oneShots.Count; i++) if (!d.HasEnded(oneShots[i].Voice)) n++;
            return n;
        }
    }

    /// <summary>Seconds into the main clip; 0 when nothing plays.</summary>
    public float Time => !mainVoice.IsNone && Device is { } d ? d.GetTime(mainVoice) : 0f;

    private IAudioDevice? Device => World?.GetService<AudioSystem>()?.Device;

    private float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it sounds; one-shots go on.</summary>
    public void Play()
    {
        var device = RequireDevice("play");
        if (device == null) return;
        if (!IsActiveAndEnabled)
        {
            Log?.Warning($"Audio source on '{SceneObject?.Name}' is disabled; clip not played");
            return;
        }
        if (!mainVoice.IsNone) device.Stop(mainVoice);
        mainVoice = AudioVoice.None;
        paused = false;
        if (Clip == null) return;
        mainVoice = device.Play(Clip, EffectiveVolume, pitch, loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>, on top of anything this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log?.Warning($"Audio source on '{SceneObject?.Name}' was asked to play no clip");
            return;
        }
        var device = RequireDevice("play one-shot");
        if (device == null) return;
        if (!IsActiveAndEnabled)
        {
            Log?.Warning($"Audio source on '{SceneObject?.Name}' is disabled; clip {clip.Name} not played");
            return;
        }
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        PruneOneShots(device);
        var voice = device.Play(clip, EffectiveVolume * volumeScale, pitch, loop: false, oneShot: true);
        oneShots.Add(new OneShot(voice, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var device = Device;
        if (device != null)
        {
            if (!mainVoice.IsNone) device.Stop(mainVoice);
            for (int i = 0; i < oneShots.Count; i++) device.Stop(oneShots[i].Voice);
        }
        mainVoice = AudioVoice.None;
        oneShots.Clear();
        paused = false;
    }

    /// <summary>Holds the main clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (mainVoice.IsNone || paused) return;
        Device?.Pause(mainVoice);
        paused = true;
    }

    public void UnPause()
    {
        if (mainVoice.IsNone || !paused) return;
        Device?.Resume(mainVoice);
        paused = false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    /// <summary>Forgets one-shots that have ended, so the list stays short; the audio system calls it every frame.</summary>
    internal void PruneOneShots(IAudioDevice device)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (device.HasEnded(oneShots[i].Voice)) oneShots.RemoveAt(i);
        if (!mainVoice.IsNone && device.HasEnded(mainVoice)) mainVoice = AudioVoice.None;
    }

    private void ApplyVolume()
    {
        var device = Device;
        if (device == null) return;
        if (!mainVoice.IsNone) device.SetVolume(mainVoice, EffectiveVolume);
        for (int i = 0; i < oneShots.Count; i++) device.SetVolume(oneShots[i].Voice, EffectiveVolume * oneShots[i].Scale);
    }

    private IAudioDevice? RequireDevice(string what)
    {
        var device = Device;
        if (device == null && World != null && !warnedNoSystem)
        {
            warnedNoSystem = true;
            World.Log.Warning($"No audio system on this world; cannot {what} on '{SceneObject?.Name}'");
        }
        return device;
    }

    private bool warnedNoSystem;

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
