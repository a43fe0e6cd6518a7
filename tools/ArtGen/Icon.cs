using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>
/// The game's icon: the dolphin leaping out of a sunny sea on a rounded tile, drawn once at 512 pixels and scaled
/// down for the sizes desktops ask for. Written to src/Tidehop/Icons: a PNG per size (Linux, macOS, the window)
/// and tidehop.ico holding the Windows sizes as PNG entries.
/// </summary>
public static class Icon
{
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    private const int Master = 512;

    public static void DrawAll(ArtWriter art, string repoRoot)
    {
        string folder = Path.Combine(repoRoot, "src", "Tidehop", "Icons");
        Directory.CreateDirectory(folder);
        using var master = DrawMaster();
        var entries = new List<(int Size, byte[] Png)>();
        foreach (int size in PngSizes)
        {
            using var scaled = size == Master ? master.Copy() : Scale(master, size);
            byte[] png = Encode(scaled);
            File.WriteAllBytes(Path.Combine(folder, $"tidehop-{size}.png"), png);
            if (Array.IndexOf(IcoSizes, size) >= 0) entries.Add((size, png));
        }
        File.WriteAllBytes(Path.Combine(folder, "tidehop.ico"), Ico(entries));
        art.Preview("icon", Master, Master, c => c.DrawBitmap(master, 0, 0));
    }

    private static SKBitmap DrawMaster()
    {
        var bmp = new SKBitmap(new SKImageInfo(Master, Master, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var navy = Hex("#173a63");
        using var tile = RoundRect(16, 16, Master - 32, Master - 32, 108);
        Shadow(c, tile, 0, 8, 10, 90);
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        // Sky, sun and sea split by a wave line a little below the middle.
        using (var sky = Linear(0, 16, 0, 300, new[] { Hex("#7fd3ff"), Hex("#c9f0ff") })) c.DrawRect(0, 0, Master, 320, sky);
        using (var glow = Radial(112, 106, 110, new[] { Hex("#fff6c0", 220), Hex("#fff6c0", 0) })) c.DrawCircle(112, 106, 110, glow);
        using (var sun = Circle(112, 106, 46)) Shape(c, sun, Radial(104, 98, 52, new[] { Hex("#fff3a0"), Hex("#ffc93c") }), Hex("#e59a1e"), 5);
        using (var sea = Svg("M 0 300 C 64 282 128 318 192 300 C 256 282 320 318 384 300 C 448 282 496 310 512 300 L 512 512 L 0 512 Z"))
        {
            using var water = Linear(0, 290, 0, 512, new[] { Hex("#2bb3d9"), Hex("#137ab8"), Hex("#0b4f8c") }, new[] { 0f, 0.5f, 1f });
            c.DrawPath(sea, water);
            using var foam = Line(Hex("#ffffff", 230), 10);
            c.DrawPath(Svg("M 0 300 C 64 282 128 318 192 300 C 256 282 320 318 384 300 C 448 282 496 310 512 300"), foam);
        }
        // A splash under the leap.
        using (var drops = Solid(Hex("#e8fbff")))
        {
            c.DrawCircle(120, 318, 16, drops);
            c.DrawCircle(150, 296, 11, drops);
            c.DrawCircle(92, 300, 9, drops);
        }
        // The dolphin itself, as the race draws it, leaping up to the right.
        c.Save();
        c.Translate(250, 236);
        c.RotateDegrees(-24);
        c.Scale(1.55f);
        c.Translate(-Creatures.DolphinW / 2f, -Creatures.DolphinH / 2f);
        Creatures.DrawDolphin(c);
        c.Restore();
        // A coin ahead of it.
        using (var coin = Circle(436, 132, 30)) Shape(c, coin, Radial(428, 124, 36, new[] { Hex("#ffe680"), Hex("#f5b21b") }), Hex("#b9770e"), 6);
        using (var shine = Line(Hex("#fff8d0"), 6)) c.DrawLine(436, 114, 436, 150, shine);
        c.Restore();
        using (var rim = Line(navy, 14)) c.DrawPath(tile, rim);
        using (var gloss = Line(Hex("#ffffff", 70), 6))
        using (var inner = RoundRect(30, 30, Master - 60, Master - 60, 96))
            c.DrawPath(inner, gloss);
        return bmp;
    }

    private static SKBitmap Scale(SKBitmap source, int size)
    {
        // Halve step by step, then the last step: small sizes stay crisp instead of aliasing.
        var current = source.Copy();
        while (current.Width / 2 >= size)
        {
            var half = current.Resize(new SKImageInfo(current.Width / 2, current.Height / 2, SKColorType.Rgba8888, SKAlphaType.Premul),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            current.Dispose();
            current = half;
        }
        if (current.Width == size) return current;
        var last = current.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKCubicResampler.Mitchell));
        current.Dispose();
        return last;
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico file whose entries are PNG images (read by Windows since Vista and by the SDK's resource step).</summary>
    private static byte[] Ico(List<(int Size, byte[] Png)> entries)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)entries.Count);
        int offset = 6 + 16 * entries.Count;
        foreach (var (size, png) in entries)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in entries) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }
}
