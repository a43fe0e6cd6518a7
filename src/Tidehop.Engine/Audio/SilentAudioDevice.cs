namespace Tidehop.Engine.Audio;

/// <summary>One play request as the <see cref="SilentAudioDevice"/> recorded it.</summary>
public readonly record struct AudioPlayRecord(AudioVoice Voice, string ClipName, float Volume, float Pitch, bool Loop, bool OneShot, int Frame);

/// <summary>
/// A device that sounds nothing: it records every play and simulates play time, so a voice ends after its clip's
/// length divided by its pitch, unless it loops. The headless host and tests use it.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, VoiceState> voices = new();
    private readonly List<int> ended = new();
    private readonly Stack<VoiceState> free = new();
    private readonly List<AudioPlayRecord> played = new();
    private readonly Func<int>? frameCounter;
    private int nextId = 1;
    private int updates;

    /// <param name="frameCounter">Gives the frame number recorded with a play; without it, the device's update count is used.</param>
    public SilentAudioDevice(Func<int>? frameCounter = null) => this.frameCounter = frameCounter;

    /// <summary>Every play, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    /// <summary>Voices that have not ended.</summary>
    public int ActiveVoiceCount => voices.Count;

    public void ClearRecords() => played.Clear();

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        var voice = new AudioVoice(nextId++);
        var state = free.Count > 0 ? free.Pop() : new VoiceState();
        state.Clip = clip;
        state.Volume = volume;
        state.Pitch = pitch;
        state.Loop = loop;
        state.OneShot = oneShot;
        state.Paused = false;
        state.Time = 0;
        voices[voice.Id] = state;
        played.Add(new AudioPlayRecord(voice, clip.Name, volume, pitch, loop, oneShot, frameCounter?.Invoke() ?? updates));
        return voice;
    }

    public void Stop(AudioVoice voice) => Release(voice.Id);

    public void Pause(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Paused = false;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Volume = volume;
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    public bool HasEnded(AudioVoice voice) => !voices.ContainsKey(voice.Id);

    public float GetTime(AudioVoice voice) => voices.TryGetValue(voice.Id, out var v) ? (float)v.Time : 0f;

    /// <summary>Current volume, pitch and loop flag of a voice that has not ended.</summary>
    public bool TryGetVoice(AudioVoice voice, out float volume, out float pitch, out bool loop)
    {
        if (voices.TryGetValue(voice.Id, out var v))
        {
            (volume, pitch, loop) = (v.Volume, v.Pitch, v.Loop);
            return true;
        }
        (volume, pitch, loop) = (0f, 0f, false);
        return false;
    }

    public void Update(float deltaSeconds)
    {
        updates++;
        if (!(deltaSeconds > 0f)) return;
        ended.Clear();
        foreach (var pair in voices)
        {
            var v = pair.Value;
            if (v.Paused) continue;
            double length = v.Clip.Length;
            v.Time += deltaSeconds * Math.Abs(v.Pitch);
            if (v.Time < length) continue;
            if (v.Loop && length > 0) v.Time %= length;
            else ended.Add(pair.Key);
        }
        for (int i = 0; i < ended.Count; i++) Release(ended[i]);
    }

    /// <summary>Ends a voice; its state is kept for the next play, so one-shot effects allocate nothing.</summary>
    private void Release(int id)
    {
        if (!voices.Remove(id, out var state)) return;
        state.Clip = null!;
        free.Push(state);
    }

    private sealed class VoiceState
    {
        public AudioClip Clip = null!;
        public float Volume, Pitch;
        public bool Loop, OneShot, Paused;
        public double Time;
    }
}
