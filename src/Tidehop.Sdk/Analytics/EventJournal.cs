using System.Text;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>One event waiting for the server: its id, its JSON line and the line's size on disk.</summary>
internal sealed record JournalEntry(string EventId, string Line, long Bytes, long ArrivedMs);

/// <summary>
/// The events not yet accepted by the server, one JSON object per line. New events are appended and flushed to
/// the disk at once, so they survive a crash or a kill; accepted or dropped events are removed by writing a
/// fresh file beside it and renaming it over the old one, so a crash mid-rewrite leaves one whole file.
/// Used only from the client's worker thread.
/// </summary>
internal sealed class EventJournal : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Log log;
    private FileStream? appendStream;

    public EventJournal(string path, Log log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    public static long SizeOf(string line) => Utf8.GetByteCount(line) + 1;

    /// <summary>
    /// Reads the pending events. Lines that are not whole events (a line cut short by a kill, garbage) are skipped
    /// with a warning, and the file is rewritten without them so new lines are not glued to a torn one.
    /// </summary>
    public List<JournalEntry> Load(long nowMs)
    {
        var entries = new List<JournalEntry>();
        if (!File.Exists(Path)) return entries;

        string text = File.ReadAllText(Path, Utf8);
        int skipped = 0;
        string? firstError = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var parsed = AnalyticsEvent.TryParse(line, out var error);
            if (parsed == null)
            {
                skipped++;
                firstError ??= error;
                continue;
            }
            if (!seen.Add(parsed.EventId)) continue;
            entries.Add(new JournalEntry(parsed.EventId, line, SizeOf(line), nowMs));
        }

        if (skipped > 0)
            log.Warning($"Analytics: skipped {skipped} unreadable line(s) in {Path} ({firstError})");
        if (skipped > 0 || (text.Length > 0 && text[^1] != '\n'))
            Rewrite(entries);
        return entries;
    }

    /// <summary>Appends entries[start..] and flushes them to the disk.</summary>
    public void Append(List<JournalEntry> entries, int start)
    {
        if (start >= entries.Count) return;
        var builder = new StringBuilder();
        for (int i = start; i < entries.Count; i++) builder.Append(entries[i].Line).Append('\n');
        byte[] bytes = Utf8.GetBytes(builder.ToString());

        try
        {
            appendStream ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
            appendStream.Write(bytes, 0, bytes.Length);
            appendStream.Flush(flushToDisk: true);
        }
        catch
        {
            // A half-written line is repaired by the caller's rewrite; a fresh stream is opened for it.
            CloseStream();
            throw;
        }
    }

    /// <summary>Replaces the file with exactly these entries.</summary>
    public void Rewrite(List<JournalEntry> entries)
    {
        CloseStream();
        string temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var builder = new StringBuilder();
            for (int i = 0; i < entries.Count; i++) builder.Append(entries[i].Line).Append('\n');
            byte[] bytes = Utf8.GetBytes(builder.ToString());
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, Path, overwrite: true);
    }

    private void CloseStream()
    {
        appendStream?.Dispose();
        appendStream = null;
    }

    public void Dispose() => CloseStream();
}
