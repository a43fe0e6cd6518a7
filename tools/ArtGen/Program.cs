// Draws the game's sprites, backgrounds, UI pieces and outfit pictures as PNG files.
// Everything is vector drawing with fixed numbers and seeded scatter, so runs are repeatable.
using SkiaSharp;
using Tidehop.Tools.ArtGen;

string root = args.Length > 0 ? args[0] : FindRepoRoot();
string assets = Path.Combine(root, "src", "Tidehop.Game", "Assets");
var art = new ArtWriter(assets);

Creatures.DrawAll(art);
Items.DrawAll(art);
Scenery.DrawAll(art);
Ui.DrawAll(art);

art.WriteContactSheet(Path.Combine(root, "tools", "ArtGen", "preview.png"));
return 0;

static string FindRepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidehop.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}

/// <summary>Renders drawings into PNG files under the assets folder and keeps them for the contact sheet.</summary>
public sealed class ArtWriter(string assetsRoot)
{
    private readonly List<(string Name, SKBitmap Bitmap)> _made = new();

    public SKBitmap Draw(string relPath, int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
        }
        Save(relPath, bmp);
        return bmp;
    }

    /// <summary>Adds a picture to the contact sheet only (not written as an asset).</summary>
    public void Preview(string name, int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
        }
        _made.Add(("(preview) " + name, bmp));
    }

    public void Save(string relPath, SKBitmap bmp)
    {
        string path = Path.Combine(assetsRoot, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using (var fs = File.Create(path)) data.SaveTo(fs);
        _made.Add((relPath, bmp));
        Console.WriteLine($"{relPath,-40} {bmp.Width}x{bmp.Height}  {new FileInfo(path).Length / 1024.0:0.0} KB");
    }

    /// <summary>All pictures on a checkerboard with their names, for reviewing the set at a glance.</summary>
    public void WriteContactSheet(string path)
    {
        const int cell = 200, label = 18, cols = 8;
        int rows = (_made.Count + cols - 1) / cols;
        using var sheet = new SKBitmap(cols * cell, rows * (cell + label));
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(new SKColor(60, 64, 72));
            using var light = Gfx.Solid(new SKColor(205, 210, 218));
            using var dark = Gfx.Solid(new SKColor(175, 180, 190));
            using var font = new SKFont(SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), 11);
            using var text = Gfx.Solid(SKColors.White);
            for (int i = 0; i < _made.Count; i++)
            {
                var (name, bmp) = _made[i];
                float x0 = i % cols * cell, y0 = i / cols * (cell + label);
                for (int cy = 0; cy < cell; cy += 10)
                    for (int cx = 0; cx < cell; cx += 10)
                        c.DrawRect(x0 + cx, y0 + cy, 10, 10, (cx + cy) / 10 % 2 == 0 ? light : dark);
                float scale = Math.Min(1f, Math.Min((cell - 8f) / bmp.Width, (cell - 8f) / bmp.Height));
                float w = bmp.Width * scale, h = bmp.Height * scale;
                var dst = SKRect.Create(x0 + (cell - w) / 2, y0 + (cell - h) / 2, w, h);
                using var img = SKImage.FromBitmap(bmp);
                c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                c.DrawText(Path.GetFileName(name), x0 + 4, y0 + cell + 13, font, text);
            }
        }
        using var image = SKImage.FromBitmap(sheet);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
