/*
 * Asks a TextureCache rooted at Assets for paths that climb out of it, and expects texture id 0
 * and a logged warning each time.
 */
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.Services;

namespace Tidehop.App.Tests;

public sealed class TextureCacheTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string folder => temp.Path;

    public TextureCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Assets", "Sprites"));
        // This file exists outside Assets, so a lookup that did climb out would find something.
        File.WriteAllBytes(Path.Combine(folder, "secret.png"), new byte[] { 0x89, 0x50 });
        // "Sprites/.." leads back to the asset folder itself; with .png added, that becomes this
        // file beside it.
        File.WriteAllBytes(Path.Combine(folder, "Assets.png"), new byte[] { 0x89, 0x50 });
    }

    public void Dispose() => temp.Dispose();

    /// <summary>Refused before any file is opened (so before the window library is asked for anything).</summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.png")]
    [InlineData("Sprites/../../secret")]
    [InlineData("Sprites/..")]
    public void PicturesOutsideTheAssetFolderAreRefused(string path)
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        using var cache = new TextureCache(Path.Combine(folder, "Assets"), log);

        Assert.Equal(0u, cache.Get(path).Id);
        Assert.True(captured.Contains("Picture", LogLevel.Warning));
    }
}
