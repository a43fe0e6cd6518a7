using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class FileLogSinkTests
{
    [Fact]
    public void AppendsLinesFlushedAsTheyAreWritten()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "logs", "tidehop.log");
        using (var first = new FileLogSink(path))
        {
            var log = new Log();
            log.AddSink(first);
            log.Info("Loading Shop Items....");
            // Readable while still open: nothing waits in a buffer.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.EndsWith(" [info] Loading Shop Items....", reader.ReadLine());
        }
        using (var second = new FileLogSink(path))
        {
            second.Write(LogLevel.Warning, "w");
            second.Write(LogLevel.Error, "ERROR: HTTP/1.1 404 Not Found");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [warn] w", lines[1]);
        Assert.EndsWith(" [error] ERROR: HTTP/1.1 404 Not Found", lines[2]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z ", lines[0]);
    }
}
