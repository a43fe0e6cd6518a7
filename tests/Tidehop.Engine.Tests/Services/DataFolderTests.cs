/*
 * Checks that a data folder is prepared or refused with a short reason, and that one holder at a
 * time can lock it.
 */
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class DataFolderTests
{
    [Theory]
    [InlineData("a file", "is a file")]
    [InlineData("/dev/null", "is a file")]
    [InlineData("/proc", "not writable")]
    [InlineData("very long", "cannot be created")]
    [InlineData("long name", "cannot be created")]
    public void AnUnusableFolderIsRefusedWithOneSentence(string kind, string expected)
    {
        // The /dev/null and /proc rows depend on Linux paths; elsewhere they return here and pass
        // without checking anything.
        if (!OperatingSystem.IsLinux() && kind.StartsWith('/')) return;
        using var folder = new TempFolder();
        // "very long" joins 1200 names of 4 letters with 1199 slashes, 5999 characters in all,
        // while each name stays short. "long name" is the reverse: one name of 300 letters, above
        // the 255 that common file systems allow.
        string path = kind switch
        {
            "a file" => folder.File("settings"),
            "very long" => Path.Combine(folder.Path, string.Join('/', Enumerable.Repeat("deep", 1200))),
            "long name" => Path.Combine(folder.Path, new string('n', 300)),
            _ => kind,
        };
        if (kind == "a file") File.WriteAllText(path, "not a folder");

        Assert.False(DataFolder.TryPrepare(path, out var problem));
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem!);
        // The 5999-character path cannot appear whole in a message this short, so the problem text
        // has to stay brief even for extreme input.
        Assert.True(problem!.Length < 400, problem);
    }

    [Fact]
    public void AMissingFolderIsMadeAndLeftWithoutTheProbe()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "a", "b");
        Assert.True(DataFolder.TryPrepare(path, out var problem), problem);
        Assert.True(Directory.Exists(path));
        // Testing whether the folder is writable must leave nothing behind.
        Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    [Fact]
    public void OnlyOneHolderAtATimeAndTheLockIsFreeAgainOnceReleased()
    {
        using var folder = new TempFolder();
        var first = DataFolderLock.TryAcquire(folder.Path, out var problem);
        Assert.NotNull(first);
        Assert.Null(problem);

        // The second attempt comes from the same process, so the lock must also exclude holders
        // within one program.
        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out problem));
        Assert.Contains("already using the data folder", problem);

        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(folder.Path, out problem);
        Assert.NotNull(again);
    }
}
