using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;

namespace Tidehop.Bench.Race;

/// <summary>
/// Swaps the headless host's captured log for the sinks the executable wires: the console sink and the log file
/// in a temporary data folder. The console's two streams go to the null device through auto-flushed writers, the
/// way the console's own writers work, so the run does not flood the terminal. Reports the lines that reached
/// the file when disposed.
/// </summary>
public sealed class ShippedLogSinks : IDisposable
{
    private readonly HeadlessHost host;
    private readonly string folder;
    private readonly ConsoleLogSink console;
    private readonly FileLogSink file;
    private readonly StreamWriter output, errors;

    public ShippedLogSinks(HeadlessHost host)
    {
        this.host = host;
        folder = Path.Combine(Path.GetTempPath(), "tidehop-bench-logs-" + Guid.NewGuid().ToString("N"));
        output = NullDeviceWriter();
        errors = NullDeviceWriter();
        console = new ConsoleLogSink(output, errors);
        file = new FileLogSink(Path.Combine(folder, "tidehop.log"));
        host.Log.RemoveSink(host.Logs);
        host.Log.AddSink(console);
        host.Log.AddSink(file);
    }

    private static StreamWriter NullDeviceWriter()
    {
        Stream stream = File.Exists("/dev/null") ? new FileStream("/dev/null", FileMode.Open, FileAccess.Write) : Stream.Null;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Lines in the log file once everything written has reached it.</summary>
    public int LinesInFile()
    {
        file.Flush();
        using var reader = new StreamReader(new FileStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        int n = 0;
        while (reader.ReadLine() != null) n++;
        return n;
    }

    public void Dispose()
    {
        host.Log.RemoveSink(console);
        host.Log.RemoveSink(file);
        host.Log.AddSink(host.Logs);
        console.Dispose();
        file.Dispose();
        output.Dispose();
        errors.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
