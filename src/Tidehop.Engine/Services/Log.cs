namespace Tidehop.Engine.Services;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>One recorded log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Receives every log line; the console, a log file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The host's logger. Game code writes through it; sinks decide where lines go. Thread-safe, so SDK threads may
/// log too.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Lets <see cref="Debug"/> lines through to the sinks; off unless a host or a test turns it on.</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>A line only a developer needs (operands of a comparison and the like); dropped unless <see cref="DebugEnabled"/>.</summary>
    public void Debug(string text)
    {
        if (DebugEnabled) Write(LogLevel.Debug, text);
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
        }
    }
}

/// <summary>Keeps every line in memory, for tests and for a host that wants to show recent lines.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();

    public void Write(LogLevel level, string text) { lock (gate) lines.Add(new LogLine(level, text)); }

    /// <summary>A snapshot of the lines written so far.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var line in lines)
                if (line.Text.Contains(text, StringComparison.Ordinal) && (level == null || line.Level == level)) return true;
            return false;
        }
    }

    public void Clear() { lock (gate) lines.Clear(); }
}

/// <summary>
/// Writes lines to standard output (information) and standard error (warnings and errors), tagged with the level.
/// Lines are laid out in a reused buffer and written by a background writer per stream, so logging neither
/// allocates nor waits for the terminal on the frame thread; disposal and the end of the process flush them.
/// </summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly BackgroundTextWriter output;
    private readonly BackgroundTextWriter errors;
    private readonly LineFormatter formatter = new(stamped: false);
    private readonly object gate = new();
    private bool disposed;

    /// <summary>A sink over the process's console, or over the given writers (which stay the caller's).</summary>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null)
    {
        this.output = new BackgroundTextWriter(output ?? Console.Out, "console writer", ownsTarget: false);
        this.errors = new BackgroundTextWriter(errors ?? Console.Error, "console error writer", ownsTarget: false);
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (disposed) return;
            formatter.Write(level is LogLevel.Info or LogLevel.Debug ? output : errors, LineFormatter.Tag(level), text);
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/>, two seconds by default) until every line so far is written.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var wait = timeout ?? TimeSpan.FromSeconds(2);
        return output.Flush(wait) & errors.Flush(wait);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        output.Dispose();
        errors.Dispose();
    }
}
