/*
 * Draws the reef's background layers, with DrawAll handing each drawing method to ArtWriter as a
 * callback that paints one blank canvas. Scattered or edge-crossing shapes go through Wrapped,
 * which runs its callback three times, so random numbers are seeded inside the callback. SandTop
 * and Crest give the height of the sand and of the water at any x, and whatever sits on those
 * lines asks them for its y. Waters builds on W, Wrapped, SandTop, Crest and Coral, so a change to
 * one of these also alters the sunset and night pictures.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>Background layers. All are 1024 wide and tile horizontally: every shape that crosses an edge is
/// drawn again one width to the left and right, and wavy edges use whole periods over 1024 pixels.</summary>
public static class Scenery
{
    public const int W = 1024;
    /// <summary>
    /// The sea gradient starts with this colour and the wave strip fades out from it, so the two
    /// layers match where they overlap.
    /// </summary>
    public static readonly SKColor SeaTop = Hex("#2cc7dc");

    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/sky.png", W, 512, Sky);
        // Colour changes only from top to bottom here, so 16 columns are enough.
        art.Draw("Sprites/sky_gradient.png", 16, 512, SkyGradient);
        art.Draw("Sprites/sun.png", 600, 600, Sun);
        art.Draw("Sprites/clouds.png", W, 256, Clouds);
        art.Draw("Sprites/far_islands.png", W, 256, Islands);
        art.Draw("Sprites/sea.png", W, 512, Sea);
        art.Draw("Sprites/seabed.png", W, 256, Seabed);
        art.Draw("Sprites/waves.png", W, 128, Waves);
    }

    /// <summary>
    /// Runs draw at offsets -1024, 0 and +1024. A circle of radius 30 at x = 1010 spills 16 pixels
    /// over the right edge, and the copy at -1024 paints those same 16 pixels at the left. The
    /// callback must draw exactly the same thing each time, or the two edges no longer meet.
    /// </summary>
    internal static void Wrapped(SKCanvas c, Action<SKCanvas> draw)
    {
        for (int k = -1; k <= 1; k++)
        {
            c.Save();
            c.Translate(k * W, 0);
            draw(c);
            c.Restore();
        }
    }

    private static void Sky(SKCanvas c)
    {
        SkyBands(c, W);
        // The glow's radius of 300 around x = 740 reaches x = 1040, 16 pixels past the edge, so
        // even the sun has to be wrapped.
        Wrapped(c, k => SunAt(k, 740, 150));
        SkyHaze(c, W);
    }

    /// <summary>The sky without its sun, for a backdrop that stretches to any window: a gradient only, so
    /// stretching changes nothing a player can see.</summary>
    private static void SkyGradient(SKCanvas c)
    {
        SkyBands(c, 16);
        SkyHaze(c, 16);
    }

    /// <summary>The sun with its glow on its own, kept round wherever it is drawn.</summary>
    private static void Sun(SKCanvas c) => SunAt(c, 300, 300);

    private static void SkyBands(SKCanvas c, int width)
    {
        using var g = Linear(0, 0, 0, 512, new[] { Hex("#3f9ee8"), Hex("#74c3f2"), Hex("#bfe9fb"), Hex("#e9faff") }, new[] { 0f, 0.45f, 0.85f, 1f });
        c.DrawRect(0, 0, width, 512, g);
    }

    private static void SkyHaze(SKCanvas c, int width)
    {
        // Starts fully transparent at y = 400, so the haze has no visible upper edge. Sky draws it
        // after the sun, which lets it veil the lower end of the glow.
        using var haze = Linear(0, 400, 0, 512, new[] { new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 110) });
        c.DrawRect(0, 400, width, 112, haze);
    }

    /// <summary>
    /// The glow goes first so the disc stays crisp on top. The disc's gradient is 2 pixels wider
    /// than the disc, so the rim stops just short of the last colour.
    /// </summary>
    private static void SunAt(SKCanvas c, float x, float y)
    {
        using (var glow = Radial(x, y, 300, new[] { new SKColor(255, 248, 210, 170), new SKColor(255, 240, 190, 60), new SKColor(255, 240, 190, 0) }, new[] { 0f, 0.45f, 1f }))
            c.DrawCircle(x, y, 300, glow);
        using (var sun = Radial(x, y, 52, new[] { Hex("#fffef2"), Hex("#fff3b0"), Hex("#ffe27a") }, new[] { 0f, 0.7f, 1f }))
            c.DrawCircle(x, y, 50, sun);
    }

    /// <summary>
    /// All sizes are multiples of s around (x, y). Each call takes one number from rng, for the
    /// sideways shift of the top puff, so adding or reordering clouds changes the puffs of those
    /// that follow.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s, Rng rng)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(x - 70 * s, y - 10 * s, x + 70 * s, y + 22 * s), 16 * s, 16 * s);
        path.AddCircle(x - 38 * s, y - 6 * s, 26 * s);
        path.AddCircle(x - 4 * s, y - 22 * s, 36 * s);
        path.AddCircle(x + 34 * s, y - 10 * s, 28 * s);
        path.AddCircle(x + rng.Range(-20, 20) * s, y - 30 * s, 22 * s);
        // Joins the round rectangle and the four circles into one outline, which serves both the
        // shadow and the fill.
        using var merged = path.Simplify();
        using (var shadow = Blurred(new SKColor(90, 150, 200, 70), 6 * s))
        {
            c.Save();
            // The shadow sits 6 * s lower and is painted before the fill, so it shows mainly below
            // the cloud.
            c.Translate(0, 6 * s);
            c.DrawPath(merged, shadow);
            c.Restore();
        }
        using (var fill = Linear(0, y - 60 * s, 0, y + 22 * s, new[] { Hex("#ffffff"), Hex("#f4fbff"), Hex("#d6ecfa") }, new[] { 0f, 0.6f, 1f }))
        {
            fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.DrawPath(merged, fill);
        }
    }

    private static void Clouds(SKCanvas c)
    {
        // Each entry is x, y and scale.
        var spots = new[] { (90f, 90f, 0.9f), (330f, 170f, 0.6f), (520f, 80f, 1.1f), (760f, 180f, 0.7f), (930f, 110f, 0.85f) };
        Wrapped(c, k =>
        {
            // Seeded inside the callback so all three copies get the same puffs. One generator
            // shared by the copies would give each a different shape.
            var rng = new Rng(4711);
            foreach (var (x, y, s) in spots) Cloud(k, x, y, s, rng);
        });
    }

    private static void Islands(SKCanvas c)
    {
        // Far, paler layer then a nearer, more saturated one; bottom edge is the horizon.
        Wrapped(c, k =>
        {
            // Both island layers stand on y = 256, the bottom edge of the picture.
            using (var far = Svg("M 40 256 C 90 200 150 180 210 196 C 260 170 330 190 380 256 Z M 560 256 C 600 214 660 200 700 210 C 740 190 800 200 860 256 Z"))
            using (var fp = Linear(0, 170, 0, 256, new[] { Hex("#a7cfe0"), Hex("#c7e6f0") }))
                k.DrawPath(far, fp);
            using var near = Svg("M 150 256 C 190 226 230 214 270 220 C 300 206 340 212 372 236 C 390 244 400 250 410 256 Z M 700 256 C 730 234 770 226 800 232 C 830 226 870 236 900 256 Z");
            using (var np = Linear(0, 200, 0, 256, new[] { Hex("#6fb3c7"), Hex("#9ccfdc") }))
                k.DrawPath(near, np);
            using (var rim = Line(new SKColor(255, 255, 255, 90), 2)) k.DrawPath(near, rim);
            // The palms' feet are set by hand on the near outline, such as (800, 232), which is a
            // point of that path. They have to move with it.
            Palm(k, 268, 220, 1f);
            Palm(k, 296, 214, 0.8f);
            Palm(k, 800, 232, 0.9f);
            // Tiny lighthouse on the far right island.
            using (var tower = Svg("M 846 240 L 850 206 L 858 206 L 862 240 Z"))
            using (var tp = Solid(Hex("#8fbccb"))) k.DrawPath(tower, tp);
            using (var lamp = Solid(Hex("#fff3c4"))) k.DrawCircle(854, 203, 3.5f, lamp);
        });
        using (var haze = Linear(0, 220, 0, 256, new[] { new SKColor(233, 250, 255, 0), new SKColor(233, 250, 255, 160) }))
            c.DrawRect(0, 220, W, 36, haze);
    }

    /// <summary>
    /// The trunk rises 46 * s and leans 8 * s to the right, so a palm at (268, 220) with s = 1 has
    /// its crown at (276, 174). Waters has its own Palm with the same shape and a colour parameter,
    /// and the two match only while edited together.
    /// </summary>
    internal static void Palm(SKCanvas c, float x, float y, float s)
    {
        var col = Hex("#5d9fb2");
        using (var trunk = Line(col, 4 * s))
        using (var tp = Svg($"M {x} {y} C {x + 3 * s} {y - 18 * s} {x + 2 * s} {y - 34 * s} {x + 8 * s} {y - 46 * s}"))
            c.DrawPath(tp, trunk);
        float tx = x + 8 * s, ty = y - 46 * s;
        using var leaf = Line(col, 5 * s);
        foreach (var (dx, dy) in new[] { (-22f, 6f), (-14f, -8f), (4f, -12f), (20f, -2f), (24f, 10f) })
        {
            // Each frond arches and then droops: for (20, -2) at s = 1 the control point is 12
            // right and 12 up from the crown, and the tip is 20 right and 4 down.
            using var lp = Svg($"M {tx} {ty} Q {tx + dx * 0.6f * s} {ty + (dy - 10) * s} {tx + dx * s} {ty + (dy + 6) * s}");
            c.DrawPath(lp, leaf);
        }
    }

    private static void Sea(SKCanvas c)
    {
        using (var g = Linear(0, 0, 0, 512, new[] { SeaTop, Hex("#1b9dd4"), Hex("#1366b8"), Hex("#0c3f86") }, new[] { 0f, 0.3f, 0.7f, 1f }))
            c.DrawRect(0, 0, W, 512, g);
        // Slanted light shafts from the surface.
        Wrapped(c, k =>
        {
            var rng = new Rng(99);
            for (int i = 0; i < 7; i++)
            {
                // One shaft per seventh of the width, about 146 pixels, plus up to 60 of jitter,
                // which keeps them spread out without looking regular.
                float x = i * (W / 7f) + rng.Range(0, 60);
                float w = rng.Range(30, 70);
                // The foot is shifted 110 pixels on the left side and 150 on the right, so each
                // shaft slants and widens by 40. The last ones cross the right edge and depend on
                // the wrapped copy.
                using var ray = Svg($"M {x} 0 L {x + w} 0 L {x + w + 150} 460 L {x + 110} 460 Z");
                using var rp = Linear(0, 0, 0, 460, new[] { new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0) });
                rp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
                k.DrawPath(ray, rp);
            }
            // Faint drifting specks.
            using var speck = Solid(new SKColor(255, 255, 255, 45));
            // The specks go on with the same random sequence after two draws per shaft, so
            // changing the number of shafts also moves every speck.
            for (int i = 0; i < 60; i++)
            {
                k.DrawCircle(rng.Range(0, W), rng.Range(20, 500), rng.Range(1, 2.6f), speck);
            }
        });
        // Soft caustic shimmer near the top, built from periodic sine bands.
        using var caustic = Line(new SKColor(255, 255, 255, 36), 3);
        caustic.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        for (int row = 0; row < 4; row++)
        {
            using var p = new SKPath();
            for (int x = 0; x <= W; x += 4)
            {
                // Both sines make whole cycles over W (6 + row and 13), so y is the same at x = 0
                // and x = 1024 and the lines need no wrapping. A fractional count would leave a
                // step at the seam.
                float y = 24 + row * 22 + 6 * MathF.Sin(2 * MathF.PI * (x * (6 + row) / (float)W) + row) + 4 * MathF.Sin(2 * MathF.PI * x * 13 / W);
                if (x == 0) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            c.DrawPath(p, caustic);
        }
    }

    /// <summary>
    /// Whole cycles, 2 and 5, make this periodic over W, so x may lie outside the picture. The
    /// result stays within 19 of row 128, between 109 and 147.
    /// </summary>
    internal static float SandTop(float x) =>
        128 + 12 * MathF.Sin(2 * MathF.PI * 2 * x / W) + 7 * MathF.Sin(2 * MathF.PI * 5 * x / W + 1.3f);

    private static void Seabed(SKCanvas c)
    {
        // Seaweed and coral behind the sand line.
        Wrapped(c, k =>
        {
            var rng = new Rng(321);
            for (int i = 0; i < 14; i++)
            {
                float x = i * (W / 14f) + rng.Range(0, 40);
                float h = rng.Range(70, 120);
                // Rooted 8 pixels under the sand line, so the sand painted later hides the foot.
                float baseY = SandTop(x) + 8;
                var green = i % 3 == 0 ? Hex("#2e9d5b") : Hex("#43b86c");
                using var weed = Svg($"M {x} {baseY} C {x - 16} {baseY - h * 0.3f} {x + 16} {baseY - h * 0.6f} {x - 4} {baseY - h} ");
                // The same path is stroked at widths 10, 6 and 2. The wide dark stroke leaves a 2
                // pixel outline on each side, and the thin one is a highlight down the middle.
                using (var wo = Line(Hex("#1b5e3a"), 10)) k.DrawPath(weed, wo);
                using (var wf = Line(green, 6)) k.DrawPath(weed, wf);
                using (var wh = Line(new SKColor(200, 255, 200, 90), 2)) k.DrawPath(weed, wh);
            }
            foreach (var (x, col) in new[] { (180f, "#ff7aa2"), (610f, "#ff9e5e"), (880f, "#c58cff") })
                Coral(k, x, SandTop(x) + 10, Hex(col));
        });
        // The sand runs past both sides and the bottom, so its outline shows only along the top: tiles meet
        // without a seam, and the bottom row is the plain deep-sand colour the race continues below it.
        using var sand = new SKPath();
        sand.MoveTo(-8, 264);
        for (int x = -8; x <= W + 8; x += 4) sand.LineTo(x, SandTop(x));
        sand.LineTo(W + 8, 264);
        sand.Close();
        using (var sp = Linear(0, 110, 0, 250, new[] { Hex("#fbe3a4"), Hex("#eec07a"), Hex("#c8935a") }, new[] { 0f, 0.4f, 1f }))
            c.DrawPath(sand, sp);
        using (var edge = Line(Hex("#b07a45"), 3)) c.DrawPath(sand, edge);
        using (var lip = Line(new SKColor(255, 250, 225, 170), 3))
        {
            using var top = new SKPath();
            // The lip runs 4 pixels below the sand line, clear of the 3 pixel edge stroke. Steps
            // of 4 land exactly on W, so it reaches both sides.
            for (int x = 0; x <= W; x += 4) { if (x == 0) top.MoveTo(x, SandTop(x) + 4); else top.LineTo(x, SandTop(x) + 4); }
            c.DrawPath(top, lip);
        }
        c.Save();
        // Pebbles are scattered from y = 140, but the sand line can dip to about 147. The clip
        // keeps those pebbles from floating in the water.
        c.ClipPath(sand, SKClipOperation.Intersect, true);
        Wrapped(c, k =>
        {
            var rng = new Rng(555);
            using var pebble = Solid(new SKColor(170, 120, 70, 110));
            using var bright = Solid(new SKColor(255, 245, 215, 130));
            for (int i = 0; i < 90; i++)
            {
                // The lowest pebble reaches y = 250 + 4 = 254, which keeps the bottom row free of
                // them.
                float x = rng.Range(0, W), y = rng.Range(140, 250), r = rng.Range(1.5f, 4f);
                k.DrawOval(new SKRect(x - r * 1.4f, y - r, x + r * 1.4f, y + r), i % 3 == 0 ? bright : pebble);
            }
            Shell(k, 330, SandTop(330) + 30);
            Starfish(k, 720, SandTop(720) + 34);
        });
        c.Restore();
    }

    internal static void Coral(SKCanvas c, float x, float y, SKColor col)
    {
        // The outline is a darker shade of the coral's own colour: #ff7aa2 (255, 122, 162) becomes
        // (153, 61, 97).
        var dark = new SKColor((byte)(col.Red * 0.6), (byte)(col.Green * 0.5), (byte)(col.Blue * 0.6));
        using var o = Line(dark, 11);
        using var f = Line(col, 7);
        // Four strokes in one path: the stem with its left branch, the right branch, and a twig
        // from the middle of each branch. As one path, all outlines are painted before any fill,
        // so no dark line crosses a joint.
        string d = $"M {x} {y} L {x} {y - 30} L {x - 16} {y - 50} M {x} {y - 30} L {x + 14} {y - 56} M {x + 7} {y - 43} L {x + 22} {y - 44} M {x - 8} {y - 40} L {x - 20} {y - 30}";
        using var p = Svg(d);
        c.DrawPath(p, o);
        c.DrawPath(p, f);
    }

    private static void Shell(SKCanvas c, float x, float y)
    {
        using var shell = Svg($"M {x - 14} {y + 6} C {x - 14} {y - 10} {x + 14} {y - 10} {x + 14} {y + 6} Z");
        Shape(c, shell, Linear(0, y - 10, 0, y + 6, new[] { Hex("#fff0f3"), Hex("#f8a5b8") }), Hex("#b85c74"), 2);
        using var ridge = Line(Hex("#d97a92"), 1.5f);
        // Five ridges fan out from one point at the base to tops 5 pixels apart.
        for (int i = -2; i <= 2; i++) c.DrawLine(x, y + 5, x + i * 5, y - 5, ridge);
    }

    private static void Starfish(SKCanvas c, float x, float y)
    {
        SoftStar(c, x, y, 15, 7, Linear(0, y - 15, 0, y + 15, new[] { Hex("#ffb26b"), Hex("#ff7043") }), Hex("#a3401b"), 2, 3);
        using var dots = Solid(new SKColor(255, 240, 220, 200));
        c.DrawCircle(x, y, 1.6f, dots);
        c.DrawCircle(x, y - 7, 1.2f, dots);
    }

    /// <summary>Crest of the water surface. Mean crest height is y = 48 (lowest trough about y = 59); the water
    /// below is opaque down to y = 77 and fades out by the bottom, so sea.png placed with its top at
    /// row 64 of this strip blends in without a seam.</summary>
    internal static float Crest(float x) =>
        48 + 7 * MathF.Sin(2 * MathF.PI * 4 * x / W) + 3.5f * MathF.Sin(2 * MathF.PI * 11 * x / W + 0.7f);

    private static void Waves(SKCanvas c)
    {
        // A faint back wave peeking above the main crest gives depth.
        using (var back = new SKPath())
        {
            back.MoveTo(0, 128);
            // The crest is reused 64 pixels further along and 9 higher, so its peaks do not line
            // up with the main ones. Shifting a periodic curve keeps it periodic, so it still
            // tiles.
            for (int x = 0; x <= W; x += 4) back.LineTo(x, Crest(x + 64) - 9);
            back.LineTo(W, 128);
            back.Close();
            using var bp = Linear(0, 30, 0, 90, new[] { new SKColor(120, 225, 240, 150), new SKColor(120, 225, 240, 0) });
            c.DrawPath(back, bp);
        }
        using var water = new SKPath();
        water.MoveTo(0, 128);
        for (int x = 0; x <= W; x += 4) water.LineTo(x, Crest(x));
        water.LineTo(W, 128);
        water.Close();
        // SeaTop is reached at 36 + 0.45 * 92, about y = 77, and only alpha changes from there to
        // the bottom.
        using (var wp = Linear(0, 36, 0, 128, new[] { Hex("#9ff0f5"), Hex("#5fdcea"), SeaTop, SeaTop.WithAlpha(0) }, new[] { 0f, 0.2f, 0.45f, 1f }))
            c.DrawPath(water, wp);
        using var crest = new SKPath();
        for (int x = 0; x <= W; x += 4) { if (x == 0) crest.MoveTo(x, Crest(x)); else crest.LineTo(x, Crest(x)); }
        using (var foam = Line(SKColors.White, 6)) c.DrawPath(crest, foam);
        using (var soft = Line(new SKColor(255, 255, 255, 120), 4))
        {
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.Save();
            c.Translate(0, 7);
            c.DrawPath(crest, soft);
            c.Restore();
        }
        Wrapped(c, k =>
        {
            var rng = new Rng(2468);
            using var blob = Solid(new SKColor(255, 255, 255, 200));
            for (int i = 0; i < 40; i++)
            {
                float x = rng.Range(0, W);
                // Measured from the crest at the blob's own x, so the foam follows the wave.
                k.DrawCircle(x, Crest(x) + rng.Range(3, 14), rng.Range(1.5f, 3.5f), blob);
            }
            using var glint = Line(new SKColor(255, 255, 255, 110), 2.5f);
            for (int i = 0; i < 14; i++)
            {
                // A glint may run up to 30 pixels past the right edge, and the wrapped copy
                // carries on the rest at the left.
                float x = rng.Range(0, W), y = Crest(x) + rng.Range(22, 50);
                k.DrawLine(x, y, x + rng.Range(14, 30), y, glint);
            }
        });
    }
}
