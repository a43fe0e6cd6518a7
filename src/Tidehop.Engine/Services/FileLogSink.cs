using System.Text;

namespace Tidehop.Engine.Services;

/// <summary>
/// Appends every line to a log file, with a UTC time stamp and the level. The line is laid out in a reused buffer
/// on the logging thread and written to the file by a background writer, so logging (a coin pickup writes a
/// line) neither allocates nor waits for the disk on the frame thread. <see cref="Flush"/> waits until every line
/// so far is in the file; disposal, the end of the process and an unhandled exception flush as well.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly BackgroundTextWriter writer;
    private readonly LineFormatter formatter = new(stamped: true);
    private readonly object gate = new();
    private bool disposed;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending; its folder is created.</summary>
    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new BackgroundTextWriter(new StreamWriter(stream, new UTF8Encoding(false)), "log file writer", ownsTarget: true);
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (disposed) return;
            formatter.Write(writer, LineFormatter.Tag(level), text);
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/>, two seconds by default) until every line written so far is in the file.</summary>
    public bool Flush(TimeSpan? timeout = null) => writer.Flush(timeout ?? TimeSpan.FromSeconds(2));

    /// <summary>Writes out the lines still queued, then closes the file. Later lines are ignored.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        writer.Dispose();
    }
}
