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

    /// <summary>The size at which the file rolls over unless told otherwise: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The suffix of the one previous file kept when the log rolls over ("tidehop.log.1").</summary>
    public const string PreviousSuffix = ".1";

    /// <summary>
    /// Opens (or creates) the file at <paramref name="path"/> for appending; its folder is created. Once the file
    /// would pass <paramref name="maxBytes"/> it is renamed to the previous file (path + <see cref="PreviousSuffix"/>,
    /// replacing the one before) and a new file is started, so the two together hold at most twice that size.
    /// </summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new BackgroundTextWriter(new RollingFile(FilePath, maxBytes), "log file writer", ownsTarget: true);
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

    /// <summary>
    /// The file under the background writer: counts the bytes it writes and, before a write that would pass the
    /// size, moves the file to the previous name and starts a new one. Runs on the writer's thread only.
    /// </summary>
    private sealed class RollingFile : TextWriter
    {
        private static readonly UTF8Encoding Utf8 = new(false);
        private readonly string path;
        private readonly long maxBytes;
        private StreamWriter file;
        private long written;

        public RollingFile(string path, long maxBytes)
        {
            this.path = path;
            this.maxBytes = maxBytes;
            if (File.Exists(path) && new FileInfo(path).Length >= maxBytes) MoveToPrevious();
            file = Open(FileMode.Append);
            written = file.BaseStream.Length;
        }

        public override Encoding Encoding => Utf8;

        public override void Write(char value) => Write(new ReadOnlySpan<char>(in value));

        public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

        // The background writer hands over many lines at once; each line is checked, so a roll falls between lines.
        public override void Write(ReadOnlySpan<char> text)
        {
            while (!text.IsEmpty)
            {
                int end = text.IndexOf('\n');
                var line = end < 0 ? text : text[..(end + 1)];
                long bytes = Utf8.GetByteCount(line);
                if (written > 0 && written + bytes > maxBytes) Roll();
                file.Write(line);
                written += bytes;
                text = text[line.Length..];
            }
        }

        public override void Flush() => file.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }

        private void Roll()
        {
            file.Dispose();
            // When the move fails (the previous file is held open elsewhere) the file starts over instead: the
            // log stays bounded either way.
            file = Open(MoveToPrevious() ? FileMode.Append : FileMode.Create);
            written = file.BaseStream.Length;
        }

        private bool MoveToPrevious()
        {
            try
            {
                File.Move(path, path + PreviousSuffix, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        private StreamWriter Open(FileMode mode) =>
            new(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite), Utf8);
    }
}
