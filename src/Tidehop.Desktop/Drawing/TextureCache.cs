using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// Pictures by resource path ("Sprites/coin" is Assets/Sprites/coin.png), loaded once and kept until the window
/// closes. A missing picture is logged once and reads as an empty texture (Id 0), which the drawers skip or replace
/// with a plain rectangle. Like every loader of packaged files, it never leaves the asset folder: "../x" and
/// absolute paths are refused.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private static readonly string[] Extensions = { ".png", ".jpg", ".bmp", ".tga" };

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, bool> repeating = new();
    private readonly string root;
    private readonly Log log;

    public TextureCache(string assetsRoot, Log log)
    {
        root = assetsRoot;
        this.log = log;
    }

    /// <summary>Raised with the path and pixel size of every picture loaded.</summary>
    public event Action<string, int, int>? Loaded;

    /// <summary>The texture of <paramref name="resourcePath"/>; Id 0 when there is no such picture.</summary>
    public Texture2D Get(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return default;
        if (textures.TryGetValue(resourcePath, out var texture)) return texture;
        texture = Load(resourcePath);
        textures[resourcePath] = texture;
        if (texture.Id != 0) Loaded?.Invoke(resourcePath, texture.Width, texture.Height);
        return texture;
    }

    /// <summary>
    /// Makes the texture repeat outside 0..1 texture coordinates (tiling, scrolling texture offsets). A strip that
    /// repeats only sideways keeps its rows clamped: repeating them too would let bilinear filtering blend the
    /// picture's bottom row into its top edge, a one-pixel line along the strip. Once a texture repeats in both
    /// directions it stays so.
    /// </summary>
    public void MakeRepeating(Texture2D texture, bool vertically = true) => MakeRepeating(texture.Id, vertically);

    /// <summary><see cref="MakeRepeating(Texture2D, bool)"/> by the texture's id.</summary>
    public void MakeRepeating(uint textureId, bool vertically = true)
    {
        if (textureId == 0) return;
        if (repeating.TryGetValue(textureId, out var both) && (both || !vertically)) return;
        repeating[textureId] = vertically;
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_WRAP_T, vertically ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP);
    }

    private Texture2D Load(string resourcePath)
    {
        var relative = resourcePath.Replace('\\', '/').TrimStart('/');
        if (ResourceLoader.InsideFolder(root, relative) == null)
        {
            log.Warning("Picture path leaves the asset folder; refused: " + resourcePath);
            return default;
        }
        var file = FindFile(relative);
        if (file == null)
        {
            log.Warning("Picture not found: " + resourcePath);
            return default;
        }
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0)
        {
            log.Warning("Picture could not be loaded: " + file);
            return default;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamp by default: with repeat, bilinear filtering bleeds a picture's far edge into its near one.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private string? FindFile(string relative)
    {
        var direct = ResourceLoader.InsideFolder(root, relative);
        if (direct == null) return null;
        if (Path.HasExtension(relative) && File.Exists(direct)) return direct;
        foreach (var extension in Extensions)
        {
            // Checked again with the extension: "x/.." plus ".png" would name a file beside the folder.
            var candidate = ResourceLoader.InsideFolder(root, relative + extension);
            if (candidate != null && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values) if (texture.Id != 0) Raylib.UnloadTexture(texture);
        textures.Clear();
        repeating.Clear();
    }
}
