/*
 * Paints the sprites of a lagoon seen from above: water, islands, creatures and set pieces.
 * DrawAll walks through them and gives the ArtWriter a path, a canvas size and a painter for each;
 * island sizes, seeds and palm counts come from the Islands table, and Fish and Jelly are reused
 * with other colours. Painters use fixed coordinates and work back to front, so canvas sizes,
 * numbers and statement order belong together. Blob builds the wobbly outlines, Palm the trees and
 * EyesFromAbove the eyes of the swimmers. Random details come from generators with constant seeds,
 * where the number and order of draws decide the result.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>
/// The "Kits" lagoon seen from above: a seamless water tile, sandy islands whose shallows fill the ellipse the
/// scene uses as the island's hole in the walkable area, the sea creatures and the dolphin from above (all
/// facing +x, the way they swim), the clam with its pearl, whirlpools, buoys, a boat and a wooden sign.
/// </summary>
public static class Lagoon
{
    /// <summary>
    /// Shared outline colour that ties the sprites together; a few pieces, such as the clam, the
    /// boat's hull and the sign, use their own.
    /// </summary>
    private static readonly SKColor Ink = Hex("#173a63");

    /// <summary>Island pictures: canvas size and the hole ellipse's half-axes in pixels (the scene uses 64 pixels a unit).</summary>
    public static readonly (string Name, int W, int H, float Rx, float Ry, uint Seed, int Palms)[] Islands =
    {
        ("island_big", 336, 224, 147.2f, 96f, 11, 3),
        ("island_round", 192, 192, 83.2f, 76.8f, 23, 1),
        ("island_long", 256, 144, 115.2f, 57.6f, 37, 2),
    };

    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/Kits/water.png", 256, 256, Water);
        // Rx and Ry must agree with the hole the scene cuts out. At 64 pixels a unit, island_big's
        // 147.2 by 96 is 2.3 by 1.5 units. The canvas has to be larger than twice the half-axes,
        // because Island paints its shallows 4% beyond them.
        foreach (var island in Islands)
            art.Draw($"Sprites/Kits/{island.Name}.png", island.W, island.H, c => Island(c, island.W, island.H, island.Rx, island.Ry, island.Seed, island.Palms));
        // Both fish share one painter and differ only in colours: body light and dark, fin light
        // and dark, then the stripes.
        art.Draw("Sprites/Kits/fish.png", 96, 64, c => Fish(c, "#ffa94d", "#ff7b00", "#ff922b", "#e8590c", SKColors.White));
        art.Draw("Sprites/Kits/fish_purple.png", 96, 64, c => Fish(c, "#b197fc", "#7048e8", "#ffd43b", "#f59f00", Hex("#fff3bf")));
        art.Draw("Sprites/Kits/puffer.png", 96, 96, Puffer);
        art.Draw("Sprites/Kits/crab.png", 96, 96, Crab);
        art.Draw("Sprites/Kits/jelly.png", 112, 96, c => Jelly(c, "#ffe3f1", "#ff9ccf", "#e64980", "#a61e4d", new SKColor(255, 140, 200, 170), new SKColor(230, 70, 140, 150)));
        art.Draw("Sprites/Kits/jelly_lime.png", 112, 96, c => Jelly(c, "#f4fce3", "#b2f2bb", "#51cf66", "#2b8a3e", new SKColor(140, 230, 120, 170), new SKColor(55, 178, 77, 150)));
        art.Draw("Sprites/Kits/dolphin_top.png", 224, 112, DolphinTop);
        art.Draw("Sprites/Kits/clam.png", 160, 144, Clam);
        art.Draw("Sprites/Kits/whirlpool.png", 128, 128, Whirlpool);
        art.Draw("Sprites/Kits/buoy.png", 56, 56, Buoy);
        art.Draw("Sprites/Kits/boat.png", 160, 80, Boat);
        art.Draw("Sprites/Kits/sign.png", 320, 150, Sign);
        art.Draw("Sprites/Kits/shadow.png", 64, 32, ShadowBlob);
        art.Draw("Sprites/Kits/dot.png", 32, 32, Dot);
    }

    // ---- water ------------------------------------------------------------------------------------------------

    /// <summary>Turquoise water with a web of caustic light. Every wave has a whole number of periods across the tile, so it repeats seamlessly.</summary>
    private static void Water(SKCanvas c)
    {
        // Must equal the canvas size given in DrawAll, since the bitmap is drawn unscaled at the
        // corner.
        const int n = 256;
        var bmp = new SKBitmap(n, n);
        var baseDeep = Hex("#24aacd");
        var baseLight = Hex("#3cc2dc");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The tile maps to one full turn in each direction, so x 64 gives u = π/2 and x
                // 256 would equal x 0. Multiples of u and v inside the sines have to stay whole
                // numbers; a factor of 1.5 would show as a seam.
                double u = x * 2 * Math.PI / n, v = y * 2 * Math.PI / n;
                // The three weights add up to 0.5 around a middle of 0.5, which keeps the shade
                // between 0 and 1. The phase constants only shift the waves and may be any number.
                double shade = 0.5 + 0.25 * Math.Sin(u + 2 * v + 0.7) + 0.15 * Math.Sin(3 * u - v + 1.9) + 0.1 * Math.Sin(-2 * u + 3 * v + 4.1);
                // The inner sine bends the wave's crests so that the light lines wander instead of
                // forming a straight grid. It uses whole multiples too, so it still tiles.
                double f1 = Math.Sin(3 * u + Math.Sin(2 * v + 1.3) * 1.6 + 0.4);
                double f2 = Math.Sin(4 * v + Math.Sin(3 * u + 2.2) * 1.4 + 2.1);
                double f3 = Math.Sin(2 * u + 3 * v + Math.Sin(u - 2 * v) * 1.2);
                // One minus the absolute value is 1 where a wave crosses zero, and the high power
                // narrows that to a thin line: 0.1 away from zero gives 0.9^10, about 0.35, and
                // 0.5 away gives about 0.001. The two nets can add up to 1.15 where they cross,
                // hence the cap that follows.
                double caustic = Math.Pow(1 - Math.Abs(f1 * 0.5 + f2 * 0.5), 10) * 0.7 + Math.Pow(1 - Math.Abs(f3), 14) * 0.45;
                caustic = Math.Min(1, caustic);
                double t = Math.Clamp(shade, 0, 1);
                // Blends from the deep to the light colour. Red goes from 36 to 60, so t 0.5 gives
                // 48. The byte values are widened to int before subtracting, so a negative
                // difference would work as well.
                byte r = (byte)(baseDeep.Red + (baseLight.Red - baseDeep.Red) * t);
                byte g = (byte)(baseDeep.Green + (baseLight.Green - baseDeep.Green) * t);
                byte b = (byte)(baseDeep.Blue + (baseLight.Blue - baseDeep.Blue) * t);
                // Moves the colour part of the way to white, so it cannot pass 255. With full
                // caustic light a red of 48 becomes 48 + 207 * 0.3, or 110. Red gets a slightly
                // smaller share, which keeps the light a little blue.
                r = (byte)(r + (255 - r) * caustic * 0.3);
                g = (byte)(g + (255 - g) * caustic * 0.34);
                b = (byte)(b + (255 - b) * caustic * 0.34);
                bmp.SetPixel(x, y, new SKColor(r, g, b));
            }
        c.DrawBitmap(bmp, 0, 0);
        // A few glints, repeated across the tile edges so they wrap.
        var rng = new Rng(5);
        using var glint = Solid(new SKColor(255, 255, 255, 90));
        for (int i = 0; i < 8; i++)
        {
            float gx = rng.Range(0, n), gy = rng.Range(0, n), w = rng.Range(6, 14);
            // Draws nine copies, each shifted by a whole tile. A glint 10 wide at x 254 runs from
            // 249 to 259, and its copy one tile to the left fills in the missing part from -7 to
            // 3.
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                    c.DrawRoundRect(gx + ox * n - w / 2, gy + oy * n - 1.2f, w, 2.4f, 1.2f, 1.2f, glint);
        }
    }

    // ---- islands ----------------------------------------------------------------------------------------------

    private static SKPath Blob(float cx, float cy, float rx, float ry, Rng rng, float wobble, int points = 48)
    {
        // Takes exactly three numbers from the generator, so two generators with the same seed
        // give outlines of the same shape at any size. The caller owns the returned path and
        // disposes it.
        var phases = new[] { rng.Range(0, 6.28f), rng.Range(0, 6.28f), rng.Range(0, 6.28f) };
        var p = new SKPath();
        for (int i = 0; i <= points; i++)
        {
            double a = i * 2 * Math.PI / points;
            // The weights add up to 1, so the radius stays within the wobble: 0.06 gives a factor
            // from 0.94 to 1.06. The whole multiples 2, 3 and 5 make the end of the turn meet its
            // start.
            double k = 1 + wobble * (0.5 * Math.Sin(2 * a + phases[0]) + 0.3 * Math.Sin(3 * a + phases[1]) + 0.2 * Math.Sin(5 * a + phases[2]));
            float x = cx + (float)(Math.Cos(a) * rx * k), y = cy + (float)(Math.Sin(a) * ry * k);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Layers an island from the outside in: shallows, foam, wet sand, dry sand, speckles, rocks,
    /// palms. Each layer is a fraction of rx and ry, so one recipe serves every size.
    /// </summary>
    private static void Island(SKCanvas c, int w, int h, float rx, float ry, uint seed, int palms)
    {
        float cx = w / 2f, cy = h / 2f;
        var rng = new Rng(seed);
        // Shallows: pale water that fades out to the edge of the hole ellipse.
        using (var shallow = Radial(cx, cy, 1f, new[] { Hex("#b9f1ef", 230), Hex("#8fe3e8", 170), Hex("#6fd6e6", 0) }, new[] { 0f, 0.72f, 1f }))
        {
            c.Save();
            c.Translate(cx, cy);
            // Stretches a unit circle, and its gradient with it, into the island's ellipse. The
            // colour holds until about 0.75 of the half-axes and is gone at 1.04, which for
            // island_big is 153 pixels of the 168 available.
            c.Scale(rx * 1.04f, ry * 1.04f);
            c.DrawCircle(0, 0, 1f, shallow);
            c.Restore();
        }
        // Foam, wet sand and dry sand each get a fresh generator with the same seed, so the three
        // outlines share their bumps and run parallel. Passing the shared rng instead would give
        // each its own shape and let them cross.
        using var foamBlob = Blob(cx, cy, rx * 0.84f, ry * 0.84f, new Rng(seed), 0.06f);
        using (var foam = Line(new SKColor(255, 255, 255, 200), 5f)) c.DrawPath(foamBlob, foam);
        using var wet = Blob(cx, cy, rx * 0.8f, ry * 0.8f, new Rng(seed), 0.06f);
        using (var wetPaint = Solid(Hex("#d9b778"))) c.DrawPath(wet, wetPaint);
        // Raised by 2 pixels, so the wet sand shows more on the lower side than on the upper.
        using var sand = Blob(cx, cy - 2, rx * 0.74f, ry * 0.72f, new Rng(seed), 0.06f);
        Shape(c, sand, Radial(cx - rx * 0.2f, cy - ry * 0.3f, Math.Max(rx, ry) * 0.9f, new[] { Hex("#fff1c4"), Hex("#f4d592"), Hex("#e6bd6d") }, new[] { 0f, 0.6f, 1f }), Hex("#c79a4e"), 3f);
        // Speckles in the sand.
        c.Save();
        c.ClipPath(sand, SKClipOperation.Intersect, true);
        // The number of speckles grows with the area: 147.2 * 96 / 60 gives 235 for island_big.
        // They are scattered over the whole bounding rectangle, and the clip drops those that miss
        // the sand, so fewer are seen.
        using (var speck = Solid(new SKColor(190, 150, 80, 110)))
            for (int i = 0; i < (int)(rx * ry / 60); i++)
                c.DrawCircle(cx + rng.Range(-rx, rx), cy + rng.Range(-ry, ry), rng.Range(0.8f, 1.8f), speck);
        c.Restore();
        // A couple of rocks at the water's edge.
        for (int i = 0; i < 2; i++)
        {
            double a = rng.Range(0, 6.28f);
            // 0.72 and 0.7 of the half-axes lie just inside the sand's 0.74 and 0.72, so the rocks
            // straddle the shoreline.
            float x = cx + (float)Math.Cos(a) * rx * 0.72f, y = cy + (float)Math.Sin(a) * ry * 0.7f, r = rng.Range(6, 10);
            // This one continues the shared rng, so each rock gets its own shape. Sixteen points
            // are enough at a radius of 6 to 10 and leave it slightly angular.
            using var rock = Blob(x, y, r * 1.2f, r, rng, 0.12f, 16);
            Shape(c, rock, Linear(x - r, y - r, x + r, y + r, new[] { Hex("#b7c3cc"), Hex("#7d8d9b") }), Ink, 2.5f);
        }
        // Palms seen from above: a shadow, then fronds around a crown.
        var spots = palms switch
        {
            1 => new[] { (0f, -0.05f) },
            2 => new[] { (-0.35f, -0.1f), (0.3f, 0.05f) },
            _ => new[] { (-0.4f, -0.05f), (0.05f, -0.25f), (0.38f, 0.12f) },
        };
        // The spots are fractions of the half-axes, measured from the centre. A palm count other
        // than 1 or 2 falls through to the three-palm layout. Size follows the shorter half-axis,
        // about 48 for the lone palm on island_round and 53 on island_big.
        foreach (var (sx, sy) in spots) Palm(c, cx + sx * rx, cy + sy * ry, Math.Min(rx, ry) * (palms == 1 ? 0.62f : 0.55f), rng);
    }

    /// <summary>
    /// Draws shadow, fronds, crown and nuts in that order, with lengths as fractions of size. It
    /// uses up 15 numbers of the island's generator (one start angle, then an angle and a length
    /// for each of 7 fronds), so an earlier palm affects the later ones.
    /// </summary>
    private static void Palm(SKCanvas c, float x, float y, float size, Rng rng)
    {
        float start = rng.Range(0, 60);
        using (var shade = Blurred(new SKColor(20, 60, 40, 70), size * 0.12f))
            c.DrawOval(new SKRect(x - size * 0.8f + size * 0.25f, y - size * 0.7f + size * 0.3f, x + size * 0.8f + size * 0.25f, y + size * 0.7f + size * 0.3f), shade);
        for (int i = 0; i < 7; i++)
        {
            // Angles are in degrees. Fronds stand about 51 apart and shift by up to 8 each, so at
            // least 35 degrees remain between neighbours.
            float a = start + i * 360f / 7 + rng.Range(-8, 8);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            float len = size * rng.Range(0.85f, 1f), wid = size * 0.26f;
            // Two mirrored curves run from the trunk to the tip and back along +x; the rotation
            // above turns the leaf into place.
            using var frond = Svg($"M 0 0 C {len * 0.3f} {-wid} {len * 0.75f} {-wid * 0.8f} {len} 0 C {len * 0.75f} {wid * 0.8f} {len * 0.3f} {wid} 0 0 Z");
            Shape(c, frond, Linear(0, 0, len, 0, new[] { Hex("#2f9e44"), Hex("#69db7c") }), Hex("#1b5e3a"), 2.5f);
            using var rib = Line(new SKColor(20, 90, 50, 170), 1.6f);
            c.DrawLine(size * 0.08f, 0, len * 0.92f, 0, rib);
            c.Restore();
        }
        // Painted after the fronds to cover the point where they all meet.
        using var crown = Circle(x, y, size * 0.16f);
        Shape(c, crown, Radial(x - 2, y - 2, size * 0.18f, new[] { Hex("#a77b4f"), Hex("#6f4a2c") }), Hex("#4a2f1a"), 2f);
        using (var nut = Solid(Hex("#6b4f2a")))
        {
            c.DrawCircle(x + size * 0.12f, y + size * 0.06f, size * 0.07f, nut);
            c.DrawCircle(x - size * 0.04f, y + size * 0.13f, size * 0.07f, nut);
        }
    }

    // ---- creatures (from above, facing +x) --------------------------------------------------------------------

    private static void EyesFromAbove(SKCanvas c, float x, float y, float gap, float r)
    {
        foreach (int side in new[] { -1, 1 })
        {
            // The creatures face +x, so their eyes sit apart along y. The fish's call with y 32
            // and gap 9 gives 23 and 41.
            float ey = y + side * gap;
            using var white = Circle(x, ey, r);
            Shape(c, white, Solid(SKColors.White), Ink, r * 0.3f);
            // Pupils move forward by 0.3 r and a little outwards, so the animal looks where it
            // swims. The highlight below is offset upwards for both eyes, which keeps the light on
            // one side.
            using (var pupil = Solid(Hex("#120c08"))) c.DrawCircle(x + r * 0.3f, ey + side * r * 0.15f, r * 0.55f, pupil);
            using (var hi = Solid(SKColors.White)) c.DrawCircle(x + r * 0.45f, ey - r * 0.2f, r * 0.2f, hi);
        }
    }

    /// <summary>
    /// Tail and fins go first so that the body covers their roots. The body is filled with a zero
    /// outline width and gets its real outline only after the stripes and gloss, which would
    /// otherwise cover the inner half of it.
    /// </summary>
    private static void Fish(SKCanvas c, string light, string dark, string finLight, string finDark, SKColor stripes)
    {
        using (var tail = Svg("M 26 32 C 18 24 10 14 4 10 C 8 22 8 42 4 54 C 10 50 18 40 26 32 Z"))
            Shape(c, tail, Linear(4, 10, 26, 54, new[] { Hex(finLight), Hex(finDark) }), Ink, 3f);
        using (var fins = Svg("M 50 18 C 44 8 36 6 30 8 C 36 14 40 18 44 22 Z M 50 46 C 44 56 36 58 30 56 C 36 50 40 46 44 42 Z"))
            Shape(c, fins, Solid(Hex(finLight)), Ink, 2.5f);
        using var body = Svg("M 22 32 C 30 16 52 12 70 16 C 84 19 92 26 92 32 C 92 38 84 45 70 48 C 52 52 30 48 22 32 Z");
        Shape(c, body, Linear(0, 14, 0, 50, new[] { Hex(light), Hex(dark), Hex(light) }), Ink, 0f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var stripe = Solid(stripes))
        using (var edge = Line(Ink, 2.5f))
        {
            foreach (var (x, wdt) in new[] { (38f, 8f), (62f, 9f) })
            {
                // A band of constant width, 1.6 times wdt, whose sides bow towards the head. For x
                // 38 and wdt 8 the left side bulges from 38 to 44 and the right from 50.8 to 56.8.
                // It runs the full canvas height and the clip cuts it to the body.
                using var s = Svg($"M {x} 0 C {x + wdt} 20 {x + wdt} 44 {x} 64 L {x + wdt * 1.6f} 64 C {x + wdt * 2.6f} 44 {x + wdt * 2.6f} 20 {x + wdt * 1.6f} 0 Z");
                c.DrawPath(s, stripe);
                c.DrawPath(s, edge);
            }
        }
        Gloss(c, body, new SKRect(44, 17, 84, 27), 120);
        c.Restore();
        using (var outline = Line(Ink, 3.5f)) c.DrawPath(body, outline);
        EyesFromAbove(c, 80, 32, 9, 5.2f);
    }

    private static void Puffer(SKCanvas c)
    {
        // The star's inner radius of 34 equals the body's radius, so the body painted over it
        // leaves just the points showing as spikes.
        using (var spikes = Star(48, 48, 44, 34, 16, 0))
            Shape(c, spikes, Solid(Hex("#e6a700")), Ink, 2.5f);
        using (var tail = Svg("M 14 48 C 8 40 4 36 2 34 C 4 42 4 54 2 62 C 4 60 8 56 14 48 Z"))
            Shape(c, tail, Solid(Hex("#ffcc33")), Ink, 2.5f);
        using var body = Circle(48, 48, 34);
        Shape(c, body, Radial(40, 40, 40, new[] { Hex("#fff3a3"), Hex("#ffd43b"), Hex("#f2a900") }, new[] { 0f, 0.55f, 1f }), Ink, 3.5f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var spot = Solid(new SKColor(190, 120, 0, 120)))
            foreach (var (x, y) in new[] { (34f, 30f), (26f, 52f), (44f, 66f), (38f, 44f), (56f, 28f), (52f, 72f) })
                c.DrawCircle(x, y, 3.5f, spot);
        Gloss(c, body, new SKRect(26, 20, 58, 36), 130);
        c.Restore();
        // Unlike the tail, these come after the body and lie on top of its edge.
        using (var fins = Svg("M 52 16 C 48 8 40 6 36 10 C 40 14 44 16 48 20 Z M 52 80 C 48 88 40 90 36 86 C 40 82 44 80 48 76 Z"))
            Shape(c, fins, Solid(Hex("#ffcc33")), Ink, 2.5f);
        EyesFromAbove(c, 66, 48, 14, 7.5f);
        using (var mouth = Line(Ink, 3f)) c.DrawLine(80, 44, 80, 52, mouth);
    }

    private static void Crab(SKCanvas c)
    {
        using (var legs = Line(Hex("#b02a1f"), 5f))
        using (var legEdge = Line(Ink, 8f))
            foreach (int side in new[] { -1, 1 })
                for (int i = 0; i < 3; i++)
                {
                    float bx = 36 + i * 12, by = 48 + side * 18;
                    // Side mirrors the legs about y 48. For side 1 they start at y 66 under the
                    // shell and end at 92, swept back 14 pixels, away from the direction the crab
                    // faces.
                    using var leg = Svg($"M {bx} {by} L {bx - 8} {by + side * 16} L {bx - 14} {by + side * 26}");
                    c.DrawPath(leg, legEdge);
                    c.DrawPath(leg, legs);
                }
        foreach (int side in new[] { -1, 1 })
        {
            using var arm = Line(Ink, 8f);
            using var armFill = Line(Hex("#e03131"), 5f);
            // One template serves both arms, as each y is 48 plus side times an offset. The claw
            // below uses the same scheme, so an edit to either changes both sides at once.
            using var armPath = Svg($"M 60 {48 + side * 16} C 68 {48 + side * 26} 74 {48 + side * 28} 78 {48 + side * 24}");
            c.DrawPath(armPath, arm);
            c.DrawPath(armPath, armFill);
            using var claw = Svg($"M 74 {48 + side * 24} C 80 {48 + side * 36} 94 {48 + side * 32} 94 {48 + side * 22} L 84 {48 + side * 22} L 92 {48 + side * 16} C 86 {48 + side * 10} 76 {48 + side * 14} 74 {48 + side * 24} Z");
            Shape(c, claw, Linear(74, 48, 94, 48 + side * 34, new[] { Hex("#ff6b6b"), Hex("#c92a2a") }), Ink, 3f);
        }
        using var shell = Svg("M 24 48 C 24 28 40 22 54 24 C 68 26 74 36 74 48 C 74 60 68 70 54 72 C 40 74 24 68 24 48 Z");
        Shape(c, shell, Radial(44, 40, 40, new[] { Hex("#ff8787"), Hex("#f03e3e"), Hex("#c92a2a") }, new[] { 0f, 0.6f, 1f }), Ink, 3.5f);
        c.Save();
        c.ClipPath(shell, SKClipOperation.Intersect, true);
        Gloss(c, shell, new SKRect(32, 28, 62, 40), 120);
        c.Restore();
        // Eyes on stalks at the front.
        foreach (int side in new[] { -1, 1 })
        {
            using var stalk = Line(Ink, 3f);
            // The stalks end at y 40 and 56, the eye centres that follow from 48 and a gap of 8.
            // The eyes are drawn afterwards and cover the tips.
            c.DrawLine(70, 48 + side * 6, 78, 48 + side * 8, stalk);
        }
        EyesFromAbove(c, 79, 48, 8, 5f);
    }

    /// <summary>
    /// The colours go from the bell's centre outwards, then its rim, the tentacles and the leaf
    /// pattern. Everything else is fixed, including the seed, so the variants have the same shape.
    /// </summary>
    private static void Jelly(SKCanvas c, string inner, string mid, string outer, string rim, SKColor tentacles, SKColor pattern)
    {
        // Tentacles trailing behind (to the left).
        var rng = new Rng(3);
        using (var tent = Line(tentacles, 3.5f))
            for (int i = 0; i < 6; i++)
            {
                float y = 26 + i * 9f;
                // Each tentacle starts at x 44, under the bell whose left edge is at 30, so no gap
                // opens between them. Just the point at x 12 is random.
                using var t = Svg($"M 44 {y} C 32 {y - 6} 22 {y + 6} 12 {y + rng.Range(-4, 4)} C 8 {y - 2} 4 {y + 3} 2 {y}");
                c.DrawPath(t, tent);
            }
        using var bell = Circle(66, 48, 36);
        // Has to come before the bell: it is 4 pixels larger, so what shows outside the bell is a
        // soft halo in the tentacles' colour.
        using (var glow = Blurred(tentacles.WithAlpha(90), 6)) c.DrawCircle(66, 48, 40, glow);
        Shape(c, bell, Radial(60, 42, 40, new[] { Hex(inner, 240), Hex(mid, 225), Hex(outer, 220) }, new[] { 0f, 0.6f, 1f }), Hex(rim), 3.5f);
        // Frilled rim and the four-leaf pattern of the bell's top.
        using (var frill = Line(new SKColor(255, 255, 255, 150), 2.5f))
        {
            for (int i = 0; i < 16; i++)
            {
                double a = i * Math.PI / 8;
                // Sixteen small rings stand 22.5 degrees apart on a radius of 30. With their own
                // radius of 4 and half the stroke they reach 35.25, just inside the bell's 36.
                c.DrawCircle(66 + (float)Math.Cos(a) * 30, 48 + (float)Math.Sin(a) * 30, 4f, frill);
            }
        }
        using (var leaf = Solid(pattern))
            for (int i = 0; i < 4; i++)
            {
                c.Save();
                c.Translate(66, 48);
                // Starting at 45 degrees puts the four leaves on the diagonals. Each oval starts 4
                // pixels from the centre, so they do not touch.
                c.RotateDegrees(45 + i * 90);
                c.DrawOval(new SKRect(4, -5, 18, 5), leaf);
                c.Restore();
            }
        Gloss(c, bell, new SKRect(44, 20, 78, 38), 150);
    }

    /// <summary>
    /// Shapes mirror about y 56, the line of the spine, so a change to one flank needs its
    /// counterpart at 112 - y. Flukes and flippers are painted first and disappear under the body,
    /// which gets its outline after the sheen.
    /// </summary>
    private static void DolphinTop(SKCanvas c)
    {
        var top = Hex("#2f6fb5");
        var mid = Hex("#5aa2dc");
        // Flukes.
        using (var flukes = Svg("M 40 56 C 30 44 18 30 4 26 C 10 40 12 48 14 56 C 12 64 10 72 4 86 C 18 82 30 68 40 56 Z"))
            Shape(c, flukes, Linear(4, 26, 40, 86, new[] { Hex("#2a62a3"), mid, Hex("#2a62a3") }), Ink, 3.5f);
        // Flippers.
        using (var flippers = Svg("M 130 38 C 124 22 110 12 96 10 C 102 22 108 32 114 42 Z M 130 74 C 124 90 110 100 96 102 C 102 90 108 80 114 70 Z"))
            Shape(c, flippers, Linear(96, 10, 130, 100, new[] { mid, Hex("#24558f"), mid }), Ink, 3.5f);
        using var body = Svg("M 34 56 C 60 40 100 30 150 32 C 180 33 198 42 206 50 C 214 53 220 55 222 56 C 220 57 214 59 206 62 C 198 70 180 79 150 80 C 100 82 60 72 34 56 Z");
        Shape(c, body, Linear(0, 30, 0, 82, new[] { mid, top, mid }, new[] { 0f, 0.5f, 1f }), Ink, 0f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var sheen = Line(new SKColor(255, 255, 255, 110), 6))
        using (var path = Svg("M 70 46 C 110 38 150 38 190 46"))
        {
            // The blur turns the hard 6-pixel stroke into a soft streak, and the clip set above
            // keeps any spill inside the body.
            sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(path, sheen);
        }
        c.Restore();
        using (var outline = Line(Ink, 4f)) c.DrawPath(body, outline);
        // Dorsal fin along the back, seen from above.
        using (var dorsal = Svg("M 118 56 C 104 52 92 53 80 56 C 92 59 104 60 118 56 Z"))
            Shape(c, dorsal, Solid(Hex("#24558f")), Ink, 2.5f);
        using (var hole = Line(Hex("#1f4e82"), 3f)) c.DrawLine(168, 53, 168, 59, hole);
        EyesFromAbove(c, 190, 56, 15, 4.5f);
    }

    // ---- set pieces -------------------------------------------------------------------------------------------

    private static void Clam(SKCanvas c)
    {
        float cx = 80, cy = 78;
        using (var glow = Radial(cx, cy - 6, 70, new[] { new SKColor(255, 255, 230, 170), new SKColor(255, 240, 200, 0) }))
            c.DrawCircle(cx, cy - 6, 70, glow);
        // Lower and upper shells: fans of ridges.
        foreach (var (dy, flip, shade) in new[] { (14f, 1f, "#d0a2f7"), (-8f, -1f, "#f3d9fa") })
        {
            // Flip chooses which way the fan bulges from its base line. With y growing downwards,
            // the first shell (dy 14, flip 1) rises from y 92 to 47, and the second (dy -8, flip
            // -1) hangs from 70 to 115 and overlaps it. A cubic curve reaches three quarters of
            // its control points' offset, so 60 gives 45.
            using var shell = new SKPath();
            shell.MoveTo(cx - 60, cy + dy);
            shell.CubicTo(cx - 58, cy + dy - flip * 60, cx + 58, cy + dy - flip * 60, cx + 60, cy + dy);
            shell.CubicTo(cx + 30, cy + dy + flip * 14, cx - 30, cy + dy + flip * 14, cx - 60, cy + dy);
            shell.Close();
            Shape(c, shell, Linear(cx, cy + dy - flip * 50, cx, cy + dy, new[] { Hex(shade), Hex("#b67be6") }), Hex("#5f3dc4"), 3.5f);
            c.Save();
            c.ClipPath(shell, SKClipOperation.Intersect, true);
            using var ridge = Line(new SKColor(120, 70, 190, 120), 2.5f);
            // Nine ridges fan out from one point beyond the base line and overshoot the shell; the
            // clip trims them to its edge.
            for (int i = -4; i <= 4; i++) c.DrawLine(cx, cy + dy + flip * 10, cx + i * 16, cy + dy - flip * 60, ridge);
            c.Restore();
        }
        // Painted after both shells, so the pearl lies in front of them.
        using var pearl = Circle(cx, cy + 2, 17);
        Shape(c, pearl, Radial(cx - 5, cy - 4, 22, new[] { SKColors.White, Hex("#f1f3f5"), Hex("#c5d0e6") }, new[] { 0f, 0.5f, 1f }), Hex("#748ffc"), 2.5f);
        using (var hi = Solid(new SKColor(255, 255, 255, 240))) c.DrawCircle(cx - 6, cy - 4, 5, hi);
        using (var sparkle = Solid(new SKColor(255, 255, 255, 230)))
        using (var st = Star(cx + 12, cy - 12, 9, 2, 4, 0))
            c.DrawPath(st, sparkle);
    }

    private static void Whirlpool(SKCanvas c)
    {
        using (var dark = Radial(64, 64, 60, new[] { Hex("#0b3d66", 230), Hex("#1467a0", 160), Hex("#1fa7cc", 0) }, new[] { 0f, 0.5f, 1f }))
            c.DrawCircle(64, 64, 60, dark);
        for (int arm = 0; arm < 4; arm++)
        {
            using var spiral = new SKPath();
            for (int i = 0; i <= 60; i++)
            {
                // Dividing by 60.0 keeps t a fraction from 0 to 1. Along the arm the angle grows
                // by 4.2 radians, about 240 degrees, while the radius grows from 6 to 58. The four
                // arms start a quarter turn apart.
                double t = i / 60.0, a = arm * Math.PI / 2 + t * 4.2, r = 6 + t * 52;
                float x = 64 + (float)(Math.Cos(a) * r), y = 64 + (float)(Math.Sin(a) * r);
                if (i == 0) spiral.MoveTo(x, y); else spiral.LineTo(x, y);
            }
            // Each arm is fainter and thinner than the one before, from alpha 200 and width 5 down
            // to 140 and 3.2, which keeps the swirl from looking like a regular wheel.
            using var line = Line(new SKColor(220, 250, 255, (byte)(200 - arm * 20)), 5f - arm * 0.6f);
            c.DrawPath(spiral, line);
        }
        // A radius of 8 covers the arms' inner ends, which start at 6.
        using (var eye = Solid(Hex("#06182c", 200))) c.DrawCircle(64, 64, 8, eye);
    }

    private static void Buoy(SKCanvas c)
    {
        using (var ripple = Line(new SKColor(255, 255, 255, 120), 2.5f)) c.DrawCircle(28, 28, 25, ripple);
        using var ring = new SKPath();
        ring.AddCircle(28, 28, 19);
        ring.AddCircle(28, 28, 9, SKPathDirection.CounterClockwise);
        // With the even-odd rule the area inside both circles counts as outside, so the middle of
        // the ring stays open and shows the water.
        ring.FillType = SKPathFillType.EvenOdd;
        Shape(c, ring, Solid(SKColors.White), Ink, 3f);
        // The stroke of 9 is centred on radius 14 and covers 9.5 to 18.5, within the ring's 9 to
        // 19. Each arc spans 40 degrees out of 90, which leaves 50 of white between them.
        using (var red = new SKPaint { IsAntialias = true, Color = Hex("#f03e3e"), Style = SKPaintStyle.Stroke, StrokeWidth = 9f })
            for (int i = 0; i < 4; i++)
                c.DrawArc(new SKRect(14, 14, 42, 42), i * 90 + 10, 40, false, red);
        // The red arcs have painted over part of the first outline, so both edges are drawn again.
        using (var edge = Line(Ink, 2.5f)) { c.DrawCircle(28, 28, 19, edge); c.DrawCircle(28, 28, 9, edge); }
        using (var hi = Line(new SKColor(255, 255, 255, 180), 2f)) c.DrawArc(new SKRect(13, 13, 43, 43), 200, 50, false, hi);
    }

    /// <summary>
    /// The bow points to +x, at (154, 40), and the wake trails off the stern to the left. Hull,
    /// deck, planks, sail, mast and flag are stacked from the bottom up; sail and flag both start
    /// next to the mast at x 86.
    /// </summary>
    private static void Boat(SKCanvas c)
    {
        using (var wake = Line(new SKColor(255, 255, 255, 140), 4f))
        {
            c.DrawLine(30, 30, 4, 22, wake);
            c.DrawLine(30, 50, 4, 58, wake);
        }
        using var hull = Svg("M 22 40 C 22 24 40 18 90 18 C 120 18 142 28 154 40 C 142 52 120 62 90 62 C 40 62 22 56 22 40 Z");
        Shape(c, hull, Linear(0, 18, 0, 62, new[] { Hex("#e8c28f"), Hex("#b07a45"), Hex("#e8c28f") }), Hex("#5c3b1e"), 3.5f);
        using var deck = Svg("M 32 40 C 32 30 46 26 88 26 C 112 26 130 32 140 40 C 130 48 112 54 88 54 C 46 54 32 50 32 40 Z");
        Shape(c, deck, Solid(Hex("#f5deb3")), Hex("#8a5a2b"), 2f);
        using (var planks = Line(new SKColor(160, 110, 60, 120), 1.5f))
            for (int i = 0; i < 3; i++) c.DrawLine(36, 34 + i * 6, 132, 34 + i * 6, planks);
        // Furled sail along the boom, mast seen from above.
        using var sail = Svg("M 84 40 C 70 30 52 28 40 32 C 52 36 66 40 84 40 Z");
        Shape(c, sail, Linear(40, 30, 84, 40, new[] { SKColors.White, Hex("#dee2e6") }), Ink, 2.5f);
        using var mast = Circle(86, 40, 5);
        Shape(c, mast, Solid(Hex("#8a5a2b")), Hex("#5c3b1e"), 2f);
        using (var flag = Svg("M 86 40 L 100 34 L 98 44 Z")) Shape(c, flag, Solid(Hex("#ff6f5e")), Ink, 1.5f);
    }

    /// <summary>
    /// The ropes are painted before the board, which starts at y 34 and hides their last 4 pixels.
    /// The nails at x 80 and 240 mark where they end. The board stops at y 138 of 150, leaving room
    /// below for its shadow.
    /// </summary>
    private static void Sign(SKCanvas c)
    {
        // Two ropes from the top edge, then a wooden board.
        using (var rope = Line(Hex("#8a6a3d"), 4f))
        {
            c.DrawLine(70, 0, 80, 38, rope);
            c.DrawLine(250, 0, 240, 38, rope);
        }
        using var board = RoundRect(12, 34, 296, 104, 18);
        Shadow(c, board, 0, 5, 4, 90);
        Shape(c, board, Linear(0, 34, 0, 138, new[] { Hex("#d9a066"), Hex("#b97a3d"), Hex("#9c6230") }), Hex("#5c3b1e"), 4f);
        c.Save();
        c.ClipPath(board, SKClipOperation.Intersect, true);
        using (var grain = Line(new SKColor(110, 70, 30, 90), 2f))
            for (int i = 0; i < 4; i++)
            {
                using var g = Svg($"M 12 {56 + i * 22} C 90 {50 + i * 22} 200 {62 + i * 22} 308 {54 + i * 22}");
                c.DrawPath(g, grain);
            }
        Gloss(c, board, new SKRect(30, 38, 200, 58), 90);
        c.Restore();
        using (var nail = Solid(Hex("#5c3b1e")))
        {
            c.DrawCircle(80, 44, 4, nail);
            c.DrawCircle(240, 44, 4, nail);
        }
    }

    private static void ShadowBlob(SKCanvas c)
    {
        using var p = Blurred(new SKColor(6, 40, 70, 110), 5);
        // The oval stays 6 pixels away from every edge so that the blur has room to fade before
        // the canvas ends.
        c.DrawOval(new SKRect(6, 6, 58, 26), p);
    }

    private static void Dot(SKCanvas c)
    {
        using var dot = Circle(16, 16, 12);
        // The circle leaves 4 pixels of margin, enough for the half of the 3-pixel outline that
        // falls outside it.
        Shape(c, dot, Radial(12, 12, 14, new[] { SKColors.White, Hex("#e9ecef") }), Ink, 3f);
    }
}
