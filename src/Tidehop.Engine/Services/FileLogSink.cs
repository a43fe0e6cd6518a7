using System.Globalization;
using System.Text;

namespace Tidehop.Engine.Services;

/// <summary>
/// Appends every line to a log file, flushed line by line, so a crash loses nothing that was logged before it.
/// Lines carry a UTC time stamp and the level.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private bool disposed;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> for appending; its folder is created.</summary>
    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The full path of the log file.</summary>
    public string FilePath { get; }

    public void Write(LogLevel level, string text)
    {
        var prefix = level switch { LogLevel.Warning => " [warn] ", LogLevel.Error => " [error] ", _ => " [info] " };
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (gate)
        {
            if (disposed) return;
            writer.WriteLine(stamp + prefix + text);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
    }
}
