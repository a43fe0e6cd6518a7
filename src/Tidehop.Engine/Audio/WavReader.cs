/*
 * Turns WAVE bytes into an `AudioClip`, and float samples back into WAVE bytes. `Read` checks the
 * 12-byte file header, walks the chunks while keeping the format fields in locals, and hands the
 * first data chunk to `Decode`, so the format chunk has to come before it. `Decode` checks those
 * fields against each other before it sizes or scales anything. `Write` goes the other way with a
 * fixed 44-byte header that `Read` accepts. Neither class keeps state between calls.
 */
using System.Buffers.Binary;

namespace Tidehop.Engine.Audio;

/// <summary>
/// Decodes RIFF/WAVE files into clips: PCM of 8, 16, 24 or 32 bits and IEEE floats of 32 or 64 bits, plain or
/// in the extensible layout, any channel count. Damaged or unsupported files raise
/// <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class WavReader
{
    public static readonly IReadOnlyList<string> Extensions = Array.AsReadOnly(new[] { ".wav" });

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the file at <paramref name="path"/>; the clip is named after the file without its extension.</summary>
    public static AudioClip ReadFile(string path)
    {
        var clip = Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        // `SourcePath` can only be set while a clip is being constructed, so a second clip is
        // built around the same sample array; the samples are not copied.
        return new AudioClip(clip.Name, clip.Channels, clip.SampleRate, clip.SampleArray!) { SourcePath = path };
    }

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        // The length test must come first, because `Tag` indexes the bytes directly. The size
        // stored at bytes 4 to 7 is not consulted.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("Not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // A data chunk cut short by a truncated download still decodes what is there.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (Tag(data, pos, "fmt "))
            {
                // The fields read below end at byte 16; the extensible sub-format ends at byte 26,
                // hence the second check.
                if (available < 16) throw new InvalidDataException("Format chunk too short");
                var f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (available < 26) throw new InvalidDataException("Extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("Data chunk before the format chunk");
                return Decode(data.Slice(body, available), name, format, channels, sampleRate, bits, blockAlign);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next header
            // at 26. The sum is a long because size can be near 4 GB; the check after it keeps the
            // cast to int in range.
            long next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "No data chunk" : "No format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, string name, ushort format, ushort channels, int sampleRate, ushort bits, ushort blockAlign)
    {
        if (channels == 0) throw new InvalidDataException("Zero channels");
        if (sampleRate <= 0) throw new InvalidDataException($"Bad sample rate {sampleRate}");
        int bytes = bits / 8;
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32)
                         || (format == FormatFloat && bits is 32 or 64);
        if (!supported) throw new InvalidDataException($"Unsupported encoding (format {format}, {bits} bits)");
        // Past this check `blockAlign` is at least 1, since `bytes` and `channels` both are, so
        // the division below cannot be by zero.
        if (blockAlign != bytes * channels) throw new InvalidDataException($"Block size {blockAlign} does not match {channels} channels of {bits} bits");

        // Whole frames only: 10 bytes of 16-bit stereo (4 per frame) give 2 frames, and the last 2
        // bytes are dropped.
        int frames = pcm.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytes, bytes);
            // 8-bit PCM is unsigned with silence at 128, so 0 gives −1 and 255 about 0.992. The
            // 24-bit case shifts left then right by 8 to copy bit 23 into the top byte, so FF FF
            // FF becomes −1 rather than 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, channels, sampleRate, samples);
    }

    /// <summary>
    /// NaN and infinities become silence, not full scale; that includes doubles too large for a
    /// float.
    /// </summary>
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>
    /// Needs four bytes from `at`; the length checks in `Read` ensure that.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> data, int at, string tag) =>
        data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}

/// <summary>Writes clips as 16-bit PCM or 32-bit float WAVE files (sound generators and tests use it).</summary>
public static class WavWriter
{
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int sampleRate, bool asFloat = false)
    {
        int bytes = asFloat ? 4 : 2;
        int dataSize = samples.Length * bytes;
        var buffer = new byte[44 + dataSize];
        var b = buffer.AsSpan();
        "RIFF"u8.CopyTo(b);
        // Counts everything after the first 8 bytes, so 44 − 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], (ushort)(asFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)(bytes * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Full scale 1 rounds to 32768, which a short cannot hold, so it is stored as 32767;
            // −1 fits as −32768.
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(b[(44 + i * 4)..], v);
            else BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
        }
        return buffer;
    }
}
