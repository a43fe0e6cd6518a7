/*
 * Plays clips as numbered voices on Raylib. Play takes a voice object from a pool, gives it a
 * music stream or a sound alias, and files it under a new id that the other calls look up. Update
 * must run every frame: it feeds streams, restarts looping sounds and retires voices that ran out.
 * Stop and Update both retire through Release, which returns the voice object, and a sound's
 * alias, for reuse. Calls with an id that is no longer filed do nothing or return a default.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Audio;

/// <summary>
/// Plays clips through Raylib's mixer. Decoded clips become one Raylib sound each; every voice plays on an alias
/// of it (aliases share the samples and are reused once their play ends), so one-shots of the same clip overlap.
/// Streamed clips (long music) play as Raylib music streams fed every frame, looping without a gap.
/// Open it only after the audio device is ready.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// The mixer's side of one decoded clip, kept until Dispose. Valid stays false when loading
    /// failed, so later plays of that clip give up without another attempt or warning.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Base;
        public bool Valid;
        public readonly Stack<Sound> FreeAliases = new();
        /// <summary>
        /// Holds busy and free aliases alike, so Dispose can unload those still playing;
        /// FreeAliases holds just the idle ones.
        /// </summary>
        public readonly List<Sound> AllAliases = new();
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public ClipSounds? Sounds;
        public Sound Sound;
        public bool IsMusic;
        public Music Music;
        /// <summary>
        /// Keeps the pinned bytes reachable while Raylib reads them; null when the music was opened
        /// from a file.
        /// </summary>
        public byte[]? MusicData;
        public bool Loop, Paused;
        public float Pitch = 1f;
        public double Time;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    /// <summary>
    /// Holds playing and paused voices. Leaving this table is what makes a voice count as ended.
    /// </summary>
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Stack<Voice> spareVoices = new();
    private readonly List<int> ended = new();
    private readonly Log log;
    /// <summary>
    /// Ids start at 1 and are not reused, though Voice objects are, so an old handle cannot reach a
    /// newer sound.
    /// </summary>
    private int nextId = 1;

    public RaylibAudioDevice(Log log) => this.log = log;

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        var voice = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Paused = false;
        voice.Pitch = pitch;
        voice.Time = 0;
        voice.Sounds = null;
        voice.MusicData = null;
        voice.IsMusic = clip.IsStream;
        if (voice.IsMusic)
        {
            // A failed open returns before an id is taken, and the voice object goes back to the
            // pool.
            if (!OpenMusic(voice)) { spareVoices.Push(voice); return AudioVoice.None; }
            voice.Music.Looping = loop;
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            var sounds = GetSounds(clip);
            if (!sounds.Valid) { spareVoices.Push(voice); return AudioVoice.None; }
            voice.Sounds = sounds;
            voice.Sound = TakeAlias(sounds);
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
            Raylib.PlaySound(voice.Sound);
        }
        voice.Id = nextId++;
        voices[voice.Id] = voice;
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        if (voices.Remove(voice.Id, out var v)) Release(v);
    }

    public void Pause(AudioVoice voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(AudioVoice voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        v.Pitch = pitch;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        v.Loop = loop;
        // Music is a struct, so the flag must be set on the voice's own copy, the one handed to
        // UpdateMusicStream. For sounds, Update reads Loop when the alias runs out.
        if (v.IsMusic) v.Music.Looping = loop;
    }

    public bool IsPlaying(AudioVoice voice) => voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    /// <summary>
    /// The id must have been issued and since removed. With nextId at 4, a removed voice 2 has
    /// ended, while 4 has not been issued and gives false. Paused voices give false here and in
    /// IsPlaying.
    /// </summary>
    public bool HasEnded(AudioVoice voice) => !voice.IsNone && voice.Id < nextId && !voices.ContainsKey(voice.Id);

    public float GetTime(AudioVoice voice)
    {
        if (!voices.TryGetValue(voice.Id, out var v)) return 0f;
        return v.IsMusic ? Raylib.GetMusicTimePlayed(v.Music) : (float)v.Time;
    }

    public void Update(float deltaSeconds)
    {
        ended.Clear();
        foreach (var pair in voices)
        {
            var v = pair.Value;
            // Raylib reports a paused sound as not playing, so without this skip it would be
            // retired or restarted.
            if (v.Paused) continue;
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                if (!Raylib.IsMusicStreamPlaying(v.Music)) ended.Add(v.Id);
                continue;
            }
            // Position in the clip is estimated from frame time: half a second at pitch 2 advances
            // it by one second.
            v.Time += deltaSeconds * v.Pitch;
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                // Raylib sounds do not loop by themselves: start the alias again where it ran out.
                v.Time = 0;
                Raylib.PlaySound(v.Sound);
            }
            else ended.Add(v.Id);
        }
        // Removal waits until the walk over the voices is done.
        for (int i = 0; i < ended.Count; i++)
            if (voices.Remove(ended[i], out var v)) Release(v);
    }

    private void Release(Voice v)
    {
        if (v.IsMusic)
        {
            // The stream is unloaded before its bytes are let go, since Raylib may decode from
            // them until then.
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            v.MusicData = null;
        }
        else if (v.Sounds != null)
        {
            // Stopped before it goes back on the stack, so the next play gets an idle alias.
            Raylib.StopSound(v.Sound);
            v.Sounds.FreeAliases.Push(v.Sound);
        }
        v.Sounds = null;
        v.Clip = null!;
        spareVoices.Push(v);
    }

    private static Sound TakeAlias(ClipSounds sounds)
    {
        // A new alias is made only when none is free, so a clip has as many as its largest overlap
        // so far.
        if (sounds.FreeAliases.Count > 0) return sounds.FreeAliases.Pop();
        var alias = Raylib.LoadSoundAlias(sounds.Base);
        sounds.AllAliases.Add(alias);
        return alias;
    }

    private unsafe ClipSounds GetSounds(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = new ClipSounds();
        // Stored before the checks below, so a clip that fails is remembered as invalid.
        clips[clip] = sounds;
        var samples = clip.SampleArray;
        // Fewer values than channels means not even one whole frame.
        if (samples == null || samples.Length < clip.Channels)
        {
            log.Warning("Audio clip has no samples: " + clip.Name);
            return sounds;
        }
        fixed (float* data = samples)
        {
            // Samples are interleaved 32-bit floats: 88,200 values in stereo make 44,100 frames.
            // The array is pinned just for the load.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sounds.Base = Raylib.LoadSoundFromWave(wave); // copies the samples into the mixer's format
        }
        sounds.Valid = Raylib.IsSoundValid(sounds.Base);
        if (!sounds.Valid) log.Warning("Audio clip could not be loaded: " + clip.Name);
        return sounds;
    }

    /// <summary>
    /// Opens from the source file when it exists, otherwise reads the clip's whole stream into
    /// memory. Returns false, with a warning, if Raylib rejects the result.
    /// </summary>
    private unsafe bool OpenMusic(Voice voice)
    {
        var clip = voice.Clip;
        if (clip.SourcePath != null && File.Exists(clip.SourcePath))
        {
            voice.Music = Raylib.LoadMusicStream(clip.SourcePath);
        }
        else
        {
            using var stream = clip.OpenStream();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // Raylib decodes from this memory while the music plays: keep it pinned for the voice's life.
            var data = GC.AllocateArray<byte>((int)copy.Length, pinned: true);
            // GetBuffer can return an array longer than what was written, hence the slice to the
            // real length.
            copy.GetBuffer().AsSpan(0, data.Length).CopyTo(data);
            voice.MusicData = data;
            var type = "." + (clip.StreamFormat ?? "wav");
            fixed (byte* p = data)
            {
                // Raylib picks the decoder from a zero-terminated extension with its dot, such as
                // ".ogg".
                var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
                fixed (byte* t = typeBytes) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, p, data.Length);
            }
        }
        if (Raylib.IsMusicValid(voice.Music)) return true;
        log.Warning("Music could not be opened: " + clip.Name);
        voice.MusicData = null;
        return false;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
            else Raylib.StopSound(v.Sound);
        }
        voices.Clear();
        foreach (var sounds in clips.Values)
        {
            // Aliases go before their base sound because they share its samples; the voices were
            // stopped above.
            foreach (var alias in sounds.AllAliases) Raylib.UnloadSoundAlias(alias);
            if (sounds.Valid) Raylib.UnloadSound(sounds.Base);
        }
        clips.Clear();
    }
}
