/*
 * Checks the log file sink against real files in a temporary folder and the background text writer
 * against in-memory targets. Written lines are queued, so the sink tests flush or dispose before
 * they read the file. Two of the writer tests use a ring far smaller than their text, so that
 * writers have to wait for room. Two nested TextWriter classes serve as targets: one can be polled
 * for what has arrived, the other throws on each write.
 */
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class FileLogSinkTests
{
    [Fact]
    public void AppendsStampedLinesThatAFlushPutsInTheFile()
    {
        using var folder = new TempFolder();
        // The test does not create the "logs" folder, so the sink has to.
        var path = Path.Combine(folder.Path, "logs", "tidehop.log");
        using (var first = new FileLogSink(path))
        {
            var log = new Log();
            log.AddSink(first);
            log.Info("Loading Shop Items....");
            // Readable while still open once flushed.
            Assert.True(first.Flush());
            // The sink still has the file open for writing, so the reader must permit shared
            // writing; where sharing is enforced, a stricter mode would be refused.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.EndsWith(" [info] Loading Shop Items....", reader.ReadLine());
        }
        // A second sink on the same path has to append: one line from the first and two from this
        // one give the three counted below.
        using (var second = new FileLogSink(path))
        {
            second.Write(LogLevel.Warning, "w");
            second.Write(LogLevel.Error, "ERROR: HTTP/1.1 404 Not Found");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [warn] w", lines[1]);
        Assert.EndsWith(" [error] ERROR: HTTP/1.1 404 Not Found", lines[2]);
        // The stamp has milliseconds and ends in Z, and a space separates it from the level tag.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z ", lines[0]);
    }

    /// <summary>
    /// The log stays bounded: past its size it becomes the one previous file (replacing the older one) and a new
    /// file starts, during a run and at the next start alike; the newest lines are always in the current file.
    /// </summary>
    [Fact]
    public void TheFileRollsOverAtItsSizeKeepingOnePreviousFile()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "tidehop.log");
        const int limit = 4096;
        using (var sink = new FileLogSink(path, limit))
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, "Collision " + i);
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("Collision 999", current[^1]);
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        // A line here takes under 50 bytes, so a file that rolls over only when the next line no
        // longer fits ends within 100 bytes of the limit.
        Assert.InRange(new FileInfo(path + ".1").Length, limit - 100, limit);
        // The last word of a line is its number. Consecutive numbers across the two files show
        // that the rollover neither lost nor repeated a line.
        Assert.Equal(int.Parse(previous[^1].Split(' ')[^1]) + 1, int.Parse(current[0].Split(' ')[^1]));
        // The 1000 lines would fill the limit more than ten times, yet only the current and one
        // previous file may remain.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);

        // A file left over the size by an earlier run (or another program) rolls over at the start.
        File.WriteAllText(path, new string('x', 3 * limit));
        // The 12288-byte file moves whole to ".1", replacing the one already there, and the
        // current file starts again with just this line.
        using (var sink = new FileLogSink(path, limit)) sink.Write(LogLevel.Info, "fresh");
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(3 * limit, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void DisposalWritesOutEverythingQueuedAndLaterLinesAreIgnored()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "tidehop.log");
        var sink = new FileLogSink(path);
        for (int i = 0; i < 5000; i++) sink.Write(LogLevel.Info, "Collision " + i);
        // Dispose has to wait until the queue is written, since the file is read right afterwards
        // without a flush. The write that follows must neither throw nor add to the 5000 lines.
        sink.Dispose();
        sink.Write(LogLevel.Info, "after");
        var lines = File.ReadAllLines(path);
        Assert.Equal(5000, lines.Length);
        Assert.EndsWith("Collision 4999", lines[^1]);
    }
}

public class BackgroundTextWriterTests
{
    [Theory]
    [InlineData(1, 10)]      // one writer, short lines
    [InlineData(4, 10)]      // several threads
    [InlineData(3, 500)]     // lines far longer than the ring: they wrap and wait for room
    public void Text_from_several_threads_arrives_whole_and_in_each_threads_order(int threads, int lineLength)
    {
        var target = new StringWriter();
        // A short line has about 15 characters, so a few fit in the ring; a line of over 500 has
        // to pass through it in pieces.
        var writer = new BackgroundTextWriter(target, "test writer", ownsTarget: false, capacity: 64);
        const int Lines = 200;
        var gate = new object();
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < Lines; i++)
            {
                var line = $"{t}:{i}:" + new string((char)('a' + t), lineLength) + "\n";
                // The gate lets one line go in completely before the next starts, so a line that
                // has to wait for room is not mixed with another thread's text.
                lock (gate) writer.Write(line);
            }
        });
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        writer.Dispose();

        var next = new int[threads];
        foreach (var line in target.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(':');
            int t = int.Parse(parts[0]);
            Assert.Equal(next[t]++, int.Parse(parts[1]));
            Assert.Equal(new string((char)('a' + t), lineLength), parts[2]);
        }
        Assert.All(next, n => Assert.Equal(Lines, n));
    }

    private sealed class WatchedWriter : TextWriter
    {
        private readonly System.Text.StringBuilder text = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The background thread appends while the test thread polls Text, so both lock the
        /// builder.
        /// </summary>
        public override void Write(char[] buffer, int index, int count) { lock (text) text.Append(buffer, index, count); }
        public string Text { get { lock (text) return text.ToString(); } }

        /// <summary>Waits (up to a generous limit, so a slow machine never fails it) until the text holds <paramref name="part"/>.</summary>
        public bool Shows(string part)
        {
            var limit = DateTime.UtcNow.AddSeconds(10);
            while (!Text.Contains(part, StringComparison.Ordinal))
            {
                if (DateTime.UtcNow > limit) return false;
                Thread.Sleep(5);
            }
            return true;
        }
    }

    [Fact]
    public void Lines_reach_the_target_without_a_flush_while_text_keeps_coming_and_after_a_quiet_spell()
    {
        var target = new WatchedWriter();
        using var writer = new BackgroundTextWriter(target, "test writer", ownsTarget: false);
        writer.Write("first\n");
        Assert.True(target.Shows("first\n"));
        writer.Write("second\n");
        Assert.True(target.Shows("second\n"));
        Thread.Sleep(700); // long enough for the thread to fall asleep: the next line has to wake it
        writer.Write("after the quiet\n");
        Assert.True(target.Shows("after the quiet\n"));
        Assert.Equal("first\nsecond\nafter the quiet\n", target.Text);
    }

    private sealed class BrokenWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char[] buffer, int index, int count) => throw new IOException("disk full");
    }

    [Fact]
    public void A_target_that_fails_does_not_block_the_writers()
    {
        var writer = new BackgroundTextWriter(new BrokenWriter(), "test writer", ownsTarget: false, capacity: 16);
        // Each line has 28 characters and the ring holds 16, so writers soon wait for room that a
        // failed target will not free. The loop can end only if the failure releases them.
        for (int i = 0; i < 1000; i++) writer.Write("a line longer than the ring\n");
        Assert.True(writer.Failed);
        writer.Dispose();
    }
}
