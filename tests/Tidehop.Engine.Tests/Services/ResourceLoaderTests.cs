/*
 * Checks how resources are found, loaded and cached beneath one root folder. The constructor
 * builds a small asset tree, with decoy files outside the root, and registers a loader that turns
 * sound files into Clip objects. The tests then ask for text, bytes, typed objects or whole
 * folders by relative path and check both the result and the captured log. A missing or broken
 * resource must give null and a log entry, not an exception.
 */
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public sealed class ResourceLoaderTests : IDisposable
{
    private sealed class Clip { public string Name = ""; }

    private readonly TempFolder folder = new();
    private readonly CapturedLog captured = new();
    private readonly ResourceLoader resources;
    /// <summary>
    /// Counts loader calls, so a test can tell a cached object from a second read.
    /// </summary>
    private int clipLoads;

    public ResourceLoaderTests()
    {
        var root = Path.Combine(folder.Path, "Assets");
        File.WriteAllText(folder.File("Assets/data/items_db.json"), "{\"items\":[]}");
        File.WriteAllText(folder.File("Assets/data/notes.txt"), "notes");
        File.WriteAllText(folder.File("secret.json"), "outside");
        // Decoy for the path "data/..": it resolves to the root itself, and adding ".json" to that
        // would give Assets.json, just outside the root.
        File.WriteAllText(folder.File("Assets.json"), "beside the folder");
        File.WriteAllBytes(folder.File("Assets/Sounds/sfx/coin.wav"), new byte[] { 1, 2, 3 });
        File.WriteAllBytes(folder.File("Assets/Sounds/sfx/hit.ogg"), new byte[] { 4 });
        File.WriteAllBytes(folder.File("Assets/Sounds/sfx/broken.wav"), new byte[] { 9 });
        File.WriteAllText(folder.File("Assets/Sounds/sfx/readme.md"), "not a clip");
        File.WriteAllBytes(folder.File("Assets/Sounds/sfx/deep/splash.wav"), new byte[] { 5 });
        var log = new Log();
        log.AddSink(captured);
        resources = new ResourceLoader(root, log);
        // One extension has its dot and the other lacks it; both forms must register, as coin.wav
        // and hit.ogg are both loaded below.
        resources.AddLoader<Clip>(new[] { ".wav", "ogg" }, path =>
        {
            clipLoads++;
            if (Path.GetFileName(path) == "broken.wav") throw new InvalidDataException("bad header");
            return new Clip { Name = Path.GetFileNameWithoutExtension(path) };
        });
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("data/items_db", "{\"items\":[]}")]
    [InlineData("data/items_db.json", "{\"items\":[]}")]
    [InlineData("/data\\items_db", "{\"items\":[]}")]
    [InlineData("data/notes", "notes")]
    [InlineData("data/missing", null)]
    [InlineData("../secret", null)]
    [InlineData("data/../../secret", null)]
    [InlineData("data/..", null)]
    public void FindsTextByPathWithoutExtensionAndNeverOutsideTheRoot(string path, string? expected)
    {
        // A leading slash and backslashes are accepted, so "/data\items_db" finds the same file as
        // "data/items_db". The ".." rows must fail although their targets exist on disk.
        Assert.Equal(expected, resources.LoadText(path));
        Assert.Equal(expected != null, resources.Exists(path));
        Assert.Equal(expected == null, captured.Contains("Resource not found", LogLevel.Warning));
    }

    [Fact]
    public void TypedLoadsAreCachedAndRegisteredObjectsComeFirst()
    {
        var first = resources.Load<Clip>("Sounds/sfx/coin");
        Assert.Equal("coin", first!.Name);
        Assert.Same(first, resources.Load<Clip>("Sounds/sfx/coin"));
        Assert.Equal(1, clipLoads);

        var template = new Clip { Name = "template" };
        resources.Add("Prefabs/Outfits/hat_red", template);
        // No file exists at this path, so the object can only come from Add.
        Assert.Same(template, resources.Load<Clip>("Prefabs/Outfits/hat_red"));
        Assert.True(resources.Exists("Prefabs/Outfits/hat_red"));
        // A registered object of another type gives null and a warning that names both types,
        // rather than a cast exception.
        Assert.Null(resources.Load<string>("Prefabs/Outfits/hat_red"));
        Assert.True(captured.Contains("is a Clip, not a String", LogLevel.Warning));
    }

    [Fact]
    public void AFileThatFailsToLoadIsLoggedAndGivesNull()
    {
        Assert.Null(resources.Load<Clip>("Sounds/sfx/broken"));
        Assert.True(captured.Contains("Resource 'Sounds/sfx/broken' could not be read: bad header", LogLevel.Error));
        // The file exists, but no loader is registered for Uri. That is a warning, while a loader
        // that throws is logged as an error.
        Assert.Null(resources.Load<Uri>("data/items_db"));
        Assert.True(captured.Contains("No resource loader for Uri", LogLevel.Warning));
    }

    [Fact]
    public void ListsAndLoadsEveryClipUnderAFolder()
    {
        // Paths are relative to the root, use forward slashes, keep their extensions, include
        // subfolders and come in sorted order. Files without a loader are listed too.
        Assert.Equal(
            new[] { "Sounds/sfx/broken.wav", "Sounds/sfx/coin.wav", "Sounds/sfx/deep/splash.wav", "Sounds/sfx/hit.ogg", "Sounds/sfx/readme.md" },
            resources.ListFiles("Sounds/sfx"));
        Assert.Empty(resources.ListFiles("Sounds/none"));

        var clips = resources.LoadAll<Clip>("Sounds/sfx");
        // Of the five listed files, readme.md has no registered extension and broken.wav throws,
        // so three remain in listing order. Names drop folder and extension: deep/splash.wav
        // becomes "splash".
        Assert.Equal(new[] { "coin", "splash", "hit" }, clips.Select(c => c.Name));
        Assert.Equal(new[] { "coin", "splash", "hit" }, clips.Select(c => c.Value.Name));
        // LoadAll and Load share one cache, so both give the same object.
        Assert.Same(clips[0].Value, resources.Load<Clip>("Sounds/sfx/coin"));
        Assert.True(captured.Contains("Sounds/sfx/broken.wav", LogLevel.Error));
    }

    [Fact]
    public void LoadsRawBytesByPathWithOrWithoutExtension()
    {
        Assert.Equal(new byte[] { 1, 2, 3 }, resources.LoadBytes("Sounds/sfx/coin"));
        Assert.Equal(new byte[] { 4 }, resources.LoadBytes("Sounds/sfx/hit.ogg"));
        // A missing file gives null, not an empty array, so callers can tell it from an empty
        // file.
        Assert.Null(resources.LoadBytes("Sounds/sfx/none"));
        Assert.True(captured.Contains("Resource not found: Sounds/sfx/none", LogLevel.Warning));
    }
}
