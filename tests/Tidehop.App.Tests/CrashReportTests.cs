/*
 * Covers what the player is told when the program crashes or finds no display. The crash test
 * sends one report to a captured console and a real log file and compares the two. The display
 * tests give DisplayCheck a made-up environment through a lookup function, and return early where
 * Linux or its X library is absent.
 */
using Tidehop.Desktop.Platform;
using Tidehop.Engine.Services;

namespace Tidehop.App.Tests;

public sealed class CrashReportTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheConsoleGetsTheMessageAndOnlyTheLogFileTheStack()
    {
        // Thrown and caught, not just constructed, because an exception gets its stack trace when
        // it is thrown.
        Exception thrown;
        try { throw new InvalidOperationException("the window went away"); }
        catch (Exception e) { thrown = e; }
        var log = new Log();
        var console = new CapturedLog();
        log.AddSink(console);
        // The sink is closed before the file is read back below, so the read does not depend on
        // what it still holds.
        using (var file = new FileLogSink(Path.Combine(folder, "tidehop.log")))
        {
            log.AddSink(file);
            Program.ReportCrash(thrown, log, file);
        }

        var line = Assert.Single(console.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Tidehop stopped with an error: the window went away (details in ", line.Text);
        Assert.DoesNotContain(" at ", line.Text);
        var written = File.ReadAllText(Path.Combine(folder, "tidehop.log"));
        Assert.Contains("System.InvalidOperationException: the window went away", written);
        // The test's own name gets into the file through the stack frame of the throw, which
        // proves the trace was written.
        Assert.Contains(nameof(TheConsoleGetsTheMessageAndOnlyTheLogFileTheStack), written);
    }

    [Theory]
    [InlineData(null, null, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "  ", "no display")]
    [InlineData(null, "wayland-nowhere", "the display 'wayland-nowhere' (WAYLAND_DISPLAY) cannot be opened")]
    [InlineData(null, "socket", null)]
    public void TheDisplayIsLookedForBeforeTheWindowOpens(string? x11, string? wayland, string? problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        // An ordinary file under XDG_RUNTIME_DIR is enough for this row to count as a display.
        if (wayland == "socket") File.WriteAllText(Path.Combine(folder, "socket"), "");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = folder };

        bool found = DisplayCheck.TryFind(out var said, name => environment.GetValueOrDefault(name));

        Assert.Equal(problem == null, found);
        if (problem != null) Assert.StartsWith(problem, said);
    }

    [Fact]
    public void AnXDisplayThatCannotBeOpenedIsSaidSo()
    {
        // && binds tighter than ||: the test is skipped off Linux, or when libX11 is at neither
        // path.
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/lib/x86_64-linux-gnu/libX11.so.6") && !File.Exists("/lib/x86_64-linux-gnu/libX11.so.6")) return;
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = ":4711" };
        Assert.False(DisplayCheck.TryFind(out var said, name => environment.GetValueOrDefault(name)));
        Assert.Equal("the display ':4711' (DISPLAY) cannot be opened", said);
    }
}
