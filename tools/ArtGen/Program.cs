// Draws the game's sprites, backgrounds, UI pieces and outfit pictures as PNG files.
// Everything is vector drawing with fixed numbers and seeded scatter, so runs are repeatable.
using SkiaSharp;
using Tidehop.Tools.ArtGen;

// Usage: ArtGen [repo root] [--icon]   (--icon draws only the app icon)
bool iconOnly = args.Contains("--icon");
// Arguments starting with "--" are removed before the root is read, so the flag may stand before
// or after the path.
var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
string root = positional.Length > 0 ? positional[0] : FindRepoRoot();
string assets = Path.Combine(root, "src", "Tidehop.Game", "Assets");
var art = new ArtWriter(assets);
if (iconOnly)
{
    // An icon run returns right after this, so the preview scene and the contact sheet on disk
    // stay as they were.
    Icon.DrawAll(art, root);
    return 0;
}

Creatures.DrawAll(art);
Items.DrawAll(art);
Scenery.DrawAll(art);
Ui.DrawAll(art);
Ads.DrawAll(art);
Lagoon.DrawAll(art);
Markers.DrawAll(art);
Waters.DrawAll(art);
Icon.DrawAll(art, root);

// This has to follow the DrawAll calls, because Put fetches finished pictures from art by their
// exact relative path.
art.Preview("scene", 1024, 800, c =>
{
    // Layer order as the race would draw it; the water line is at y = 400.
    void Put(string name, float x, float y) => c.DrawBitmap(art.Get(name), x, y);
    Put("Sprites/sky.png", 0, 0);
    Put("Sprites/clouds.png", 0, 30);
    // The picture is 256 tall, so a top at 400 - 256 = 144 rests its bottom edge on the water
    // line.
    Put("Sprites/far_islands.png", 0, 400 - 256);
    Put("Sprites/sea.png", 0, 400 + 16);
    Put("Sprites/seabed.png", 0, 800 - 256);
    // The mean crest is row 48 of this strip, so its top goes at 352. The sea starts at 416, which
    // is row 64 of the strip, and the waves are drawn later so their fading lower part covers that
    // join.
    Put("Sprites/waves.png", 0, 400 - 48);
    Put("Sprites/dolphin.png", 300, 230);
    Put("Outfits/overlay_crown.png", 300, 230);
    Put("Outfits/overlay_sunglasses.png", 300, 230);
    Put("Sprites/wing.png", 300 + 112, 230 + 4);
    Put("Sprites/coin.png", 620, 250);
    Put("Sprites/coin.png", 720, 230);
    Put("Sprites/mine.png", 600, 480);
    Put("Sprites/jellyfish.png", 820, 500);
    Put("Sprites/urchin.png", 160, 600);
    Put("Sprites/rock.png", 400, 640);
    Put("Sprites/bubble.png", 280, 520);
    Put("Sprites/sparkle.png", 700, 300);
    Put("Sprites/heart_full.png", 16, 16);
    Put("Sprites/heart_full.png", 76, 16);
    Put("Sprites/heart_empty.png", 136, 16);
    Put("Sprites/coin_icon.png", 860, 24);
    Put("Sprites/pause_icon.png", 940, 16);
});
// Written last so the sheet also includes the preview scene.
art.WriteContactSheet(Path.Combine(root, "tools", "ArtGen", "preview.png"));
return 0;

static string FindRepoRoot()
{
    // Climbs from the folder of the running program until a parent holds Tidehop.slnx. If the
    // climb passes the drive root, dir is null and the current directory is used.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidehop.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}

/// <summary>Renders drawings into PNG files under the assets folder and keeps them for the contact sheet.</summary>
public sealed class ArtWriter(string assetsRoot)
{
    /// <summary>
    /// Kept in drawing order, which is also the order on the contact sheet. The bitmaps stay alive
    /// for the whole run, so callers must not dispose what Draw or Get returns.
    /// </summary>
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

    /// <summary>
    /// The match is exact, forward slashes included, and First throws if nothing by that name has
    /// been drawn yet.
    /// </summary>
    public SKBitmap Get(string relPath) => _made.First(m => m.Name == relPath).Bitmap;

    /// <summary>Adds a picture to the contact sheet only (not written as an asset).</summary>
    public void Preview(string name, int w, int h, Action<SKCanvas> draw)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            draw(c);
        }
        // The prefix is part of the stored name, so Get finds this picture only as "(preview)
        // scene".
        _made.Add(("(preview) " + name, bmp));
        if (name == "scene")
        {
            using var img = SKImage.FromBitmap(bmp);
            using var data = img.Encode(SKEncodedImageFormat.Png, 100);
            // Climbs from src/Tidehop.Game, the parent of the assets folder, two levels to the
            // repo root. This relies on the assets folder keeping its depth.
            using var fs = File.Create(Path.Combine(Path.GetDirectoryName(assetsRoot)!, "..", "..", "tools", "ArtGen", "preview_scene.png"));
            data.SaveTo(fs);
        }
    }

    public void Save(string relPath, SKBitmap bmp)
    {
        string path = Path.Combine(assetsRoot, relPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        // The stream is closed before the log line below reads the file's length.
        using (var fs = File.Create(path)) data.SaveTo(fs);
        _made.Add((relPath, bmp));
        Console.WriteLine($"{relPath,-40} {bmp.Width}x{bmp.Height}  {new FileInfo(path).Length / 1024.0:0.0} KB");
    }

    /// <summary>All pictures on a checkerboard with their names, for reviewing the set at a glance.</summary>
    public void WriteContactSheet(string path)
    {
        const int cell = 200, label = 18, cols = 8;
        // Rounds up so a part-filled last row still gets space: 9 pictures give (9 + 7) / 8 = 2
        // rows.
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
                // Column first, then row: picture 10 lands in column 2 of row 1, at x = 400 and y
                // = 218.
                float x0 = i % cols * cell, y0 = i / cols * (cell + label);
                for (int cy = 0; cy < cell; cy += 10)
                    for (int cx = 0; cx < cell; cx += 10)
                        c.DrawRect(x0 + cx, y0 + cy, 10, 10, (cx + cy) / 10 % 2 == 0 ? light : dark);
                // Shrinks to leave a 4 pixel margin but never enlarges: a 1024x800 picture gets
                // 192 / 1024 = 0.1875 and is shown at 192x150.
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
