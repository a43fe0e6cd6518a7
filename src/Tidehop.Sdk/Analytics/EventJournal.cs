using System.Text;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>One event waiting for the server: its id, its JSON line and the line's size on disk.</summary>
internal sealed record JournalEntry(string EventId, string Line, long Bytes, long ArrivedMs);

/// <summary>
/// The events not yet accepted by the server, one JSON object per line. New events are appended and flushed to
/// the disk at once, so they survive a crash or a kill; accepted or dropped events are removed by writing a
/// fresh file beside it and renaming it over the old one, so a crash mid-rewrite leaves one whole file. The ids
/// of accepted events are first appended to a small file beside it (<see cref="RecordAccepted"/>), which
/// <see cref="Load"/> honours, so only a lost answer can make a batch go twice. Used only from the client's worker
/// thread.
/// </summary>
internal sealed class EventJournal : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Log log;
    private FileStream? appendStream;

    public EventJournal(string path, Log log)
    {
        Path = path;
        AcceptedPath = AnalyticsClient.AcceptedPathOf(path);
        this.log = log;
    }

    public string Path { get; }

    /// <summary>The record of accepted event ids (see <see cref="AnalyticsClient.AcceptedPathOf"/>).</summary>
    public string AcceptedPath { get; }

    public static long SizeOf(string line) => Utf8.GetByteCount(line) + 1;

    /// <summary>
    /// Reads the pending events. Lines that are not whole events (a line cut short by a kill, garbage) are skipped
    /// with a warning, and the file is rewritten without them so new lines are not glued to a torn one.
    /// </summary>
    public List<JournalEntry> Load(long nowMs)
    {
        var entries = new List<JournalEntry>();
        var accepted = ReadAccepted();
        if (!File.Exists(Path))
        {
            ClearAccepted();
            return entries;
        }

        string text = File.ReadAllText(Path, Utf8);
        int skipped = 0, alreadyAccepted = 0;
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
            if (accepted.Contains(parsed.EventId))
            {
                alreadyAccepted++;
                continue;
            }
            entries.Add(new JournalEntry(parsed.EventId, line, SizeOf(line), nowMs));
        }

        if (skipped > 0)
            log.Warning($"Analytics: skipped {skipped} unreadable line(s) in {Path} ({firstError})");
        if (skipped > 0 || alreadyAccepted > 0 || (text.Length > 0 && text[^1] != '\n'))
            Rewrite(entries);
        ClearAccepted();
        return entries;
    }

    /// <summary>
    /// Appends the ids of events the server accepted to the record beside the journal and flushes them to the
    /// disk; call it before the journal is rewritten without them, and <see cref="ClearAccepted"/> after.
    /// </summary>
    public void RecordAccepted(List<string> ids)
    {
        if (ids.Count == 0) return;
        using var stream = new FileStream(AcceptedPath, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
        using (var writer = new StreamWriter(stream, Utf8, bufferSize: 4096, leaveOpen: true))
            for (int i = 0; i < ids.Count; i++) { writer.Write(ids[i]); writer.Write('\n'); }
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Removes the record of accepted ids once the journal no longer holds them.</summary>
    public void ClearAccepted()
    {
        try { File.Delete(AcceptedPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: could not remove {AcceptedPath} ({e.Message}); it is read again at the next start");
        }
    }

    // Ids in the record; a line cut short by a kill names no whole id and matches nothing.
    private HashSet<string> ReadAccepted()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(AcceptedPath)) return ids;
            foreach (var line in File.ReadLines(AcceptedPath, Utf8))
                if (line.Length > 0) ids.Add(line.Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: could not read {AcceptedPath} ({e.Message}); events it names may be sent again");
        }
        return ids;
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

    /// <summary>Replaces the file with exactly these entries. The lines are streamed out through small buffers, so a
    /// rewrite of the whole journal allocates no more than one of a few lines.</summary>
    public void Rewrite(List<JournalEntry> entries)
    {
        CloseStream();
        string temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            using (var writer = new StreamWriter(stream, Utf8, bufferSize: 16 * 1024, leaveOpen: true))
                for (int i = 0; i < entries.Count; i++) { writer.Write(entries[i].Line); writer.Write('\n'); }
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
