using System.Diagnostics;
using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// TrueType fonts rasterised at the pixel sizes they are drawn at, so text stays crisp at any size: the packaged
/// DejaVu fonts, else the system's sans-serif font (fontconfig), else Raylib's own font. One atlas per rounded
/// pixel size and weight, loaded on first use, bilinear filtered.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MinimumSize = 6;
    private const int MaximumSize = 200;


    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> regular = new();
    private readonly Dictionary<int, Font> bold = new();
    private readonly Dictionary<(int Size, bool Bold), GlyphOutlines?> outlines = new();
    // Each atlas's coverage (alpha, one byte a texel) kept from when the font was made, until its outlines are made
    // from it: the outlines never read the texture back.
    private readonly Dictionary<(int Size, bool Bold), byte[]> coverage = new();
    private int outlineAtlasesLeft;
    private readonly string? regularFile;
    private readonly string? boldFile;
    private readonly Log log;

    public FontCache(string assetsRoot, Log log)
    {
        this.log = log;
        var fonts = Path.Combine(assetsRoot, "Fonts");
        boldFile = FirstExisting(Path.Combine(fonts, "DejaVuSans-Bold.ttf")) ?? SystemFont("sans-serif:bold");
        regularFile = FirstExisting(Path.Combine(fonts, "DejaVuSans.ttf")) ?? SystemFont("sans-serif") ?? boldFile;
        boldFile ??= regularFile;
        if (regularFile == null) log.Warning("No TrueType font found; text uses Raylib's built-in font");
        else log.Debug("Fonts: " + regularFile + (boldFile != regularFile ? ", " + boldFile : ""));
    }

    /// <summary>True when text is drawn with Raylib's built-in bitmap font.</summary>
    public bool UsesFallback => regularFile == null;

    /// <summary>The font for text drawn <paramref name="pixelSize"/> pixels high. Allocates only on the first use of a size.</summary>
    public Font Get(float pixelSize, bool isBold)
    {
        int size = RoundSize(pixelSize);
        var table = isBold ? bold : regular;
        if (table.TryGetValue(size, out var font)) return font;
        font = Load(isBold ? boldFile : regularFile, size, isBold);
        table[size] = font;
        return font;
    }

    /// <summary>
    /// How many fonts may still be given their outline atlas until the next call: making the taller texture takes a
    /// few milliseconds, so the frame drawer allows one a frame and none in the first frame; outlined text of a font still waiting draws its outlines as copies meanwhile.
    /// </summary>
    public void AllowOutlineAtlases(int count) => outlineAtlasesLeft = count;

    /// <summary>
    /// The font for outlined text <paramref name="pixelSize"/> pixels high and its baked outlines (null where the
    /// atlas could not take them: Raylib's built-in font, an atlas that cannot grow; or not yet,
    /// see <see cref="AllowOutlineAtlases"/>). The call that makes them gives the font its taller texture, so text
    /// laid out for the old one is laid out again.
    /// </summary>
    public Font GetOutlined(float pixelSize, bool isBold, out GlyphOutlines? glyphOutlines)
    {
        var font = Get(pixelSize, isBold);
        int size = RoundSize(pixelSize);
        if (outlines.TryGetValue((size, isBold), out glyphOutlines)) return font;
        glyphOutlines = null;
        if (outlineAtlasesLeft <= 0) return font;
        outlineAtlasesLeft--;
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id && coverage.Remove((size, isBold), out var atlas))
        {
            glyphOutlines = GlyphOutlines.Create(ref font, atlas);
            if (glyphOutlines != null) (isBold ? bold : regular)[size] = font;
            else log.Debug("Font atlas " + size + (isBold ? " bold" : "") + " keeps drawing outlines as copies");
        }
        outlines[(size, isBold)] = glyphOutlines;
        return font;
    }

    /// <summary>The pixel size an atlas is made for when text is drawn <paramref name="pixelSize"/> high.</summary>
    public static int RoundSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinimumSize, MaximumSize);

    private Font Load(string? file, int size, bool isBold)
    {
        if (file == null) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log.Warning("Could not load font " + file + "; text uses Raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The atlas's alpha, kept until the font's outline cells are made. (Under Wine the Windows runtime died
        // when the collector freed a dynamic method with write-xor-execute memory on; the Windows build turns it
        // off in its runtime configuration, see Tidehop.csproj.)
        var atlasCoverage = AtlasCoverage(font);
        if (atlasCoverage != null) coverage[(size, isBold)] = atlasCoverage;
        return font;
    }

    /// <summary>
    /// The coverage (alpha, one byte a texel) of the atlas <paramref name="font"/>'s texture was made from, put
    /// together on the CPU from what Raylib keeps of it: each glyph's image is the atlas cut at the glyph's
    /// rectangle, the rest of the atlas is empty but for a 3 x 3 block of full texels in its bottom-right corner
    /// (Raylib's white texels for shapes), and the atlas is white throughout; so the outlines need no read-back of
    /// the texture from the GPU. Null where a glyph's image does not fit its rectangle.
    /// </summary>
    public static unsafe byte[]? AtlasCoverage(Font font)
    {
        int w = font.Texture.Width, h = font.Texture.Height;
        if (w < 3 || h < 3 || font.GlyphCount <= 0 || font.Glyphs == null || font.Recs == null) return null;
        var alpha = new byte[w * h];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            var rect = font.Recs[i];
            int x0 = (int)rect.X, y0 = (int)rect.Y, gw = image.Width, gh = image.Height;
            if (image.Data == null || gw <= 0 || gh <= 0) continue;
            if (image.Format != PixelFormat.UncompressedGrayAlpha || gw != (int)rect.Width || gh != (int)rect.Height ||
                x0 < 0 || y0 < 0 || x0 + gw > w || y0 + gh > h)
                return null;
            var texels = new ReadOnlySpan<byte>(image.Data, gw * gh * 2);
            for (int y = 0; y < gh; y++)
            for (int x = 0; x < gw; x++)
                alpha[(y0 + y) * w + x0 + x] = texels[(y * gw + x) * 2 + 1];
        }
        for (int y = h - 3; y < h; y++)
        for (int x = w - 3; x < w; x++)
            alpha[y * w + x] = 255;
        return alpha;
    }

    private static string? FirstExisting(string path) => File.Exists(path) ? path : null;

    /// <summary>Asks fontconfig for the system's font file of a pattern; null where fontconfig is missing.</summary>
    private static string? SystemFont(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.Length > 0 && File.Exists(output) &&
                   (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// The characters every atlas holds: printable ASCII and Latin-1 (German, French, Spanish and Brazilian
    /// Portuguese letters) with French's œ, Cyrillic (Russian, with ё), and the punctuation the texts use
    /// (dashes, the quotes of each language, bullet, ellipsis, euro, numero, arrows, star, tick).
    /// </summary>
    public static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // French's Œ œ Ÿ from Latin Extended-A (the rest of the block is left out: Ĵ is taller than the font size and
        // Raylib warns about it on every atlas).
        // Added one by one: AddRange over an array goes through the array's collection interface, whose code over
        // int is compiled just in time.
        foreach (int c in (ReadOnlySpan<int>)[0x152, 0x153, 0x178]) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        foreach (int c in (ReadOnlySpan<int>)[0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2116, 0x2190,
            0x2191, 0x2192, 0x2193, 0x2605, 0x2713]) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in regular.Values) if (font.Texture.Id != fallback) Raylib.UnloadFont(font);
        foreach (var font in bold.Values) if (font.Texture.Id != fallback) Raylib.UnloadFont(font);
        regular.Clear();
        bold.Clear();
        outlines.Clear();
        coverage.Clear();
    }
}
