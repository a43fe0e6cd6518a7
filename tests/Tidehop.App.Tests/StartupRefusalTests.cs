using System.Diagnostics;
using Tidehop.Engine.Services;

namespace Tidehop.App.Tests;

/// <summary>
/// The real program, started as a child process, against each bad start: it must end with a non-zero status and
/// a short message that says what is wrong, never a stack trace, and touch nothing of the player's.
/// No display is given, so a start that got past every check would stop at the display check (status 69).
/// </summary>
public sealed class StartupRefusalTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string folder => temp.Path;

    public void Dispose() => temp.Dispose();

    private static (int status, string output, string error) RunProgram(params string[] arguments) =>
        RunProgramWith(null, arguments);

    private static (int status, string output, string error) RunProgramWith(Dictionary<string, string>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidehop.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + string.Join(' ', arguments));
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static void AssertClearRefusal((int status, string output, string error) run, int status, string message)
    {
        Assert.Equal(status, run.status);
        Assert.Contains(message, run.error);
        Assert.DoesNotContain("   at ", run.error + run.output);
        Assert.DoesNotContain("Exception", run.error + run.output);
        Assert.True(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 2, run.error);
    }

    public static TheoryData<string, string> BadDataFolders => new()
    {
        { "a file", "is a file, not a folder" },
        { "/dev/null", "is a file, not a folder" },
        { "/proc", "is not writable" },
        { "very long", "the path is too long" },
    };

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void AnUnusableDataFolderIsOneLineAndStatus73(string kind, string message)
    {
        string dir = kind switch
        {
            "a file" => Path.Combine(folder, "settings"),
            "very long" => Path.Combine(folder, string.Join('/', Enumerable.Repeat(new string('d', 200), 30))),
            _ => kind,
        };
        if (kind == "a file") File.WriteAllText(dir, "x");
        AssertClearRefusal(RunProgram("--data-dir", dir, "--frames", "1"), 73, message);
    }

    [Theory]
    [InlineData("--scene Nope", "Unknown scene 'Nope'; the scenes are Boot, Menu, Shop")]
    [InlineData("--width 99999", "from 320 to 7680")]
    [InlineData("--height 1", "from 240 to 4320")]
    [InlineData("--frames", "--frames needs")]
    public void ABadOptionIsOneLineAndStatus64(string arguments, string message) =>
        AssertClearRefusal(RunProgram(arguments.Split(' ')), 64, message);

    [Fact]
    public void WithoutADisplayTheMessageSaysHowToRunUnderXvfb()
    {
        var run = RunProgram("--data-dir", Path.Combine(folder, "data"), "--frames", "1");
        AssertClearRefusal(run, 69, "no display");
        Assert.Contains("xvfb-run", run.error);
        // Nothing was started, so nothing was written beyond the folder and its lock.
        Assert.False(File.Exists(Path.Combine(folder, "data", StoredSettings.FileName)));
        Assert.False(Directory.Exists(Path.Combine(folder, "data", "screenshots")));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderStopsAndLeavesTheStoreAlone()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var log = new Log();
        using (var store = StoredSettings.Open(Path.Combine(data, StoredSettings.FileName), log))
            store.SetString("playerData", "{\"bestScore\":9,\"totalCoins\":1365,\"cohort\":2}");
        var before = File.ReadAllBytes(Path.Combine(data, StoredSettings.FileName));

        // This test process plays the first copy: it holds the folder as the game does.
        using (var first = DataFolderLock.TryAcquire(data, out var problem))
        {
            Assert.NotNull(first);
            var run = RunProgram("--data-dir", data, "--frames", "1");
            AssertClearRefusal(run, 75, "another copy of the game is already using the data folder");
        }
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, StoredSettings.FileName)));

        // Once the first copy is gone the folder is free again (here it goes on to the display check).
        Assert.Equal(69, RunProgram("--data-dir", data, "--frames", "1").status);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// A file of the data folder that is not a regular file (a pipe would block the open for ever, a folder cannot
    /// be a lock) is named and refused with status 73 before anything opens it.
    /// </summary>
    [Theory]
    [InlineData("settings.db", "fifo")]
    [InlineData("settings.db-wal", "fifo")]
    [InlineData("tidehop.log", "fifo")]
    [InlineData("tidehop.lock", "fifo")]
    [InlineData("tidehop.lock", "folder")]
    [InlineData("tidehop.log", "folder")]
    public void AFileOfTheDataFolderThatIsNotARegularFileIsRefusedWith73(string name, string kind)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, name);
        if (kind == "fifo") MakeFifo(path); else Directory.CreateDirectory(path);
        var run = RunProgram("--data-dir", data, "--frames", "1");
        AssertClearRefusal(run, 73, kind == "fifo" ? "'" + path + "' is not a regular file" : "'" + path + "' is a folder, not a file");
        Assert.DoesNotContain("another copy", run.error);
    }

    /// <summary>
    /// The lock comes before every other check of the folder, so a second copy started at the same instant as the
    /// first is told the folder is in use (75), never that a check the first copy was making in it failed (73).
    /// The lock holds with the runtime's file-locking switch set, too.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLockIsTakenFirstAndTheRuntimeSwitchCannotTurnItOff(bool lockingSwitchedOff)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // What the first copy's write check leaves for a moment: a name that cannot be written.
        Directory.CreateDirectory(Path.Combine(data, ".tidehop-write-check"));
        using var first = DataFolderLock.TryAcquire(data, out var problem);
        Assert.NotNull(first);
        var environment = lockingSwitchedOff ? new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" } : null;
        AssertClearRefusal(RunProgramWith(environment, "--data-dir", data, "--frames", "1"), 75, "another copy of the game is already using the data folder");
    }

    [Fact]
    public void HelpListsTheScenesAndEndsWell()
    {
        var run = RunProgram("--help");
        Assert.Equal(0, run.status);
        Assert.Contains("Scenes: Boot, Menu, Shop", run.output);
    }
}
