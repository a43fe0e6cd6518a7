/*
 * Paints the small sprites for coins, particles and obstacles, one private painter method per
 * picture. DrawAll is the entry point: it gives the ArtWriter a file name, a canvas size and a
 * callback, and the callback paints on the canvas it receives. Painters work back to front in
 * fixed pixel coordinates, so a later shape covers an earlier one and the order of statements is
 * part of the picture. Because the coordinates are literal, a canvas size in DrawAll and the
 * numbers in its painter have to change together. Coin is the exception, as it scales itself to
 * the size it is given.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>Coins, particles and the obstacles. Each is centred on its canvas.</summary>
public static class Items
{
    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/coin.png", 96, 96, c => Coin(c, 96));
        art.Draw("Sprites/coin_icon.png", 48, 48, c => Coin(c, 48));
        art.Draw("Sprites/bubble.png", 32, 32, Bubble);
        art.Draw("Sprites/sparkle.png", 48, 48, Sparkle);
        art.Draw("Sprites/splash_drop.png", 24, 32, Drop);
        art.Draw("Sprites/mine.png", 128, 128, Mine);
        art.Draw("Sprites/urchin.png", 112, 112, Urchin);
        art.Draw("Sprites/jellyfish.png", 96, 128, Jellyfish);
        art.Draw("Sprites/rock.png", 128, 96, Rock);
        art.Draw("Sprites/crab.png", 112, 80, Crab);
    }

    /// <summary>
    /// Draws a mirrored pair of eyes at cx - gap and cx + gap. Offsets multiplied by side flip
    /// between the two eyes, and sizes are fractions of r. The urchin's call (cx 56, gap 10, r 7)
    /// puts the eyes at x 46 and 66 with pupils of radius 3.5. Call it after the body is painted,
    /// or the body covers the eyes.
    /// </summary>
    private static void AngryEyes(SKCanvas c, float cx, float cy, float gap, float r, SKColor ink)
    {
        foreach (int side in new[] { -1, 1 })
        {
            float x = cx + side * gap;
            using var white = Circle(x, cy, r);
            Shape(c, white, Solid(SKColors.White), ink, r * 0.28f);
            // Subtracting side * r * 0.15 moves both pupils towards the middle, which gives a
            // slightly cross-eyed stare; for r 7 that is about 1 pixel inwards and 1.4 down.
            using (var pupil = Solid(ink)) c.DrawCircle(x - side * r * 0.15f, cy + r * 0.2f, r * 0.5f, pupil);
            // The r * 0.1 term is not mirrored, so the highlight sits right of centre in both
            // eyes, as if lit from one side.
            using (var hi = Solid(SKColors.White)) c.DrawCircle(x - side * r * 0.05f + r * 0.1f, cy, r * 0.16f, hi);
            // Frowning brow slanting down towards the middle.
            using var brow = Line(ink, r * 0.45f);
            // The outer end is 1.35 r above the eye's centre and the inner end only 0.8 r, which
            // makes the slant. Swapping those two heights would turn the frown into a worried
            // look.
            c.DrawLine(x + side * r * 1.1f, cy - r * 1.35f, x - side * r * 0.7f, cy - r * 0.8f, brow);
        }
    }

    /// <summary>
    /// All coordinates below are in a 96-unit square, and the scale maps it to the wanted size: 96
    /// gives a factor of 1, 48 gives 0.5. Stroke widths shrink along with the shapes.
    /// </summary>
    private static void Coin(SKCanvas c, float size)
    {
        c.Save();
        c.Scale(size / 96f);
        using var outer = Circle(48, 49, 42);
        Shadow(c, outer, 0, 3, 2.5f, 70);
        Shape(c, outer, Linear(14, 8, 82, 90, new[] { Hex("#fff3a0"), Hex("#ffc928"), Hex("#f08c00") }), Hex("#8a4b00"), 4);
        using var inner = Circle(48, 49, 31);
        // The gradient runs from bottom right to top left, the reverse of the outer disc, so the
        // inner disc looks pressed in.
        Shape(c, inner, Linear(82, 90, 14, 8, new[] { Hex("#ffe36e"), Hex("#ffb300"), Hex("#e58a00") }), Hex("#c06a00"), 2.5f);
        // Embossed star: dark offset below, light face on top.
        using (var shadowStar = Star(48, 52, 19, 8.5f, 5))
        using (var sp = Solid(new SKColor(170, 90, 0, 170)))
            c.DrawPath(shadowStar, sp);
        // The face is centred at y 49.5 and the dark star at 52, so 2.5 units of the dark one show
        // below it as depth.
        SoftStar(c, 48, 49.5f, 19, 8.5f, Linear(0, 30, 0, 68, new[] { Hex("#fffbe0"), Hex("#ffd54a") }), Hex("#d98a00"), 1.5f, 2.5f);
        Gloss(c, outer, new SKRect(18, 12, 58, 34), 150);
        using (var sparkle = Solid(new SKColor(255, 255, 255, 230)))
        using (var st = Star(70, 24, 7, 1.6f, 4, 0))
            c.DrawPath(st, sparkle);
        c.Restore();
    }

    private static void Bubble(SKCanvas c)
    {
        // Alpha climbs from 30 in the centre to 60 at 70% of the radius and 200 at the edge, so
        // the background shows through the middle and the bubble reads as hollow.
        using (var body = Radial(16, 16, 14, new[] { new SKColor(200, 240, 255, 30), new SKColor(200, 240, 255, 60), new SKColor(230, 250, 255, 200) }, new[] { 0f, 0.7f, 1f }))
            c.DrawCircle(16, 16, 13.5f, body);
        using (var rim = Line(new SKColor(255, 255, 255, 200), 1.5f)) c.DrawCircle(16, 16, 13.5f, rim);
        using (var hi = Solid(new SKColor(255, 255, 255, 235))) c.DrawOval(new SKRect(8, 7, 15, 12), hi);
        using (var hi2 = Solid(new SKColor(255, 255, 255, 150))) c.DrawCircle(22, 23, 1.6f, hi2);
    }

    private static void Sparkle(SKCanvas c)
    {
        // The gradient reaches alpha 0 at radius 22, the radius of the circle drawn with it, so
        // the glow ends without a visible edge.
        using (var glow = Radial(24, 24, 22, new[] { new SKColor(255, 250, 200, 200), new SKColor(255, 230, 120, 0) }))
            c.DrawCircle(24, 24, 22, glow);
        using var star = Svg("M 24 2 C 26 16 32 22 46 24 C 32 26 26 32 24 46 C 22 32 16 26 2 24 C 16 22 22 16 24 2 Z");
        using (var fill = Radial(24, 24, 18, new[] { SKColors.White, Hex("#fff59d"), Hex("#ffd54a") }, new[] { 0f, 0.4f, 1f }))
            c.DrawPath(star, fill);
    }

    private static void Drop(SKCanvas c)
    {
        using var drop = Svg("M 12 2 C 16 10 21 16 21 22 C 21 27 17 30 12 30 C 7 30 3 27 3 22 C 3 16 8 10 12 2 Z");
        Shape(c, drop, Linear(0, 2, 0, 30, new[] { Hex("#e0f7ff", 230), Hex("#4fc3f7", 230) }), Hex("#1e88c8", 230), 1.8f);
        using (var hi = Solid(new SKColor(255, 255, 255, 220))) c.DrawOval(new SKRect(7, 17, 11, 24), hi);
    }

    private static void Mine(SKCanvas c)
    {
        var ink = Hex("#1a0d0d");
        // Spikes with light caps around the sphere.
        for (int i = 0; i < 8; i++)
        {
            // Eight spikes stand 45 degrees apart, starting at 22.5, so none points straight up,
            // down or sideways.
            float a = (float)(i * Math.PI / 4 + Math.PI / 8);
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            c.Save();
            c.Translate(64, 64);
            // After the move to the ball's centre and this turn, each spike can be drawn lying
            // along +x. It starts at 30, inside the ball's radius of 36, so the ball painted later
            // hides its base; the cap ends at 57.
            c.RotateRadians(a);
            using var spike = Svg("M 30 -7 L 50 -4 L 50 4 L 30 7 Z");
            Shape(c, spike, Linear(30, -7, 30, 7, new[] { Hex("#6b6f78"), Hex("#2b2e35") }), ink, 3);
            using var cap = RoundRect(48, -7, 9, 14, 3.5f);
            Shape(c, cap, Linear(48, -7, 48, 7, new[] { Hex("#ffdf5e"), Hex("#e0a100") }), ink, 2.5f);
            c.Restore();
            _ = dx; _ = dy;
        }
        using var ball = Circle(64, 64, 36);
        Shadow(c, ball, 0, 3, 3, 80);
        Shape(c, ball, Radial(52, 50, 48, new[] { Hex("#d23a3a"), Hex("#8b1a1a"), Hex("#3a0a0a") }, new[] { 0f, 0.55f, 1f }), ink, 4);
        // Black and yellow warning band.
        c.Save();
        // The band's rectangle is wider than the ball (20 to 108 against 28 to 100), and this clip
        // gives it the ball's round ends.
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        using (var band = Solid(Hex("#1e1e22"))) c.DrawRect(20, 58, 88, 13, band);
        using (var stripe = Line(Hex("#ffd21f"), 5))
        {
            c.Save();
            // This clip adds to the ball's clip and trims the slanted stripes, which overshoot
            // from y 72 to 56, to the band's 58 to 71. The inner Restore drops only this clip.
            c.ClipRect(new SKRect(20, 58, 108, 71));
            for (int x = 10; x < 120; x += 12) c.DrawLine(x, 72, x + 12, 56, stripe);
            c.Restore();
        }
        c.Restore();
        using (var bandEdge = Line(ink, 2))
        {
            // No clip is active any more, so the ends are chosen to meet the ball: at y 58 it
            // spans about 28.5 to 99.5.
            c.DrawLine(29, 58, 99, 58, bandEdge);
            c.DrawLine(29, 71, 99, 71, bandEdge);
        }
        // Warning lights with glow.
        foreach (var (x, y) in new[] { (50f, 44f), (78f, 44f), (64f, 86f) })
        {
            using (var glow = Radial(x, y, 12, new[] { new SKColor(255, 80, 60, 200), new SKColor(255, 60, 40, 0) }))
                c.DrawCircle(x, y, 12, glow);
            using var bulb = Circle(x, y, 5);
            Shape(c, bulb, Radial(x - 1.5f, y - 1.5f, 6, new[] { Hex("#fff3e0"), Hex("#ff5a3c") }), ink, 2);
        }
        Gloss(c, ball, new SKRect(38, 32, 62, 46), 110);
    }

    private static void Urchin(SKCanvas c)
    {
        var ink = Hex("#2a0a3d");
        // The generator has a constant seed, and each spine takes two numbers from it, angle first
        // and then length. Adding or reordering calls changes every spine that follows.
        var rng = new Rng(77);
        // Many long spines, alternating length, then the round body.
        for (int i = 0; i < 28; i++)
        {
            // Spines are about 0.224 radians apart and shift by at most 0.05 each, so neighbours
            // cannot swap places.
            float a = (float)(i * Math.PI * 2 / 28) + rng.Range(-0.05f, 0.05f);
            // Even spines come out 49 to 55 long and odd ones 39 to 45, so the jitter never blurs
            // the long and short rhythm.
            float len = (i % 2 == 0 ? 52 : 42) + rng.Range(-3, 3);
            c.Save();
            c.Translate(56, 58);
            c.RotateRadians(a);
            // The base starts 22 from the centre, inside the body's radius of 28, so the body
            // covers where the spines meet.
            using var spine = Svg($"M 22 -4.5 L {len} -0.8 C {len + 1.5} 0 {len + 1.5} 0 {len} 0.8 L 22 4.5 Z");
            Shape(c, spine, Linear(22, 0, len, 0, new[] { Hex("#6a1b9a"), Hex("#e1bee7") }), ink, 2);
            c.Restore();
        }
        using var body = Circle(56, 58, 28);
        Shape(c, body, Radial(48, 50, 34, new[] { Hex("#c56be0"), Hex("#8e24aa"), Hex("#4a126b") }, new[] { 0f, 0.6f, 1f }), ink, 3.5f);
        using (var dots = Solid(new SKColor(240, 200, 255, 120)))
        {
            c.DrawCircle(42, 68, 2.5f, dots);
            c.DrawCircle(70, 72, 2.2f, dots);
            c.DrawCircle(60, 78, 1.8f, dots);
        }
        AngryEyes(c, 56, 58, 10, 7, ink);
        Gloss(c, body, new SKRect(40, 36, 58, 46), 100);
    }

    private static void Jellyfish(SKCanvas c)
    {
        var ink = Hex("#8a1f5c");
        // Wavy tentacles first, behind the bell.
        for (int i = 0; i < 5; i++)
        {
            float x = 24 + i * 12;
            // Alternating the sign makes neighbouring tentacles bend opposite ways instead of in
            // step.
            float sway = i % 2 == 0 ? 6 : -6;
            using var path = Svg($"M {x} 58 C {x + sway} 72 {x - sway} 86 {x + sway * 0.5f} 98 C {x + sway} 108 {x - sway * 0.5f} 116 {x} 124");
            // The same path is stroked twice, wide and then thin and pale, which leaves a light
            // core along each tentacle.
            using (var t = Line(new SKColor(255, 120, 190, 200), 4.5f)) c.DrawPath(path, t);
            using (var t2 = Line(new SKColor(255, 210, 235, 200), 1.6f)) c.DrawPath(path, t2);
        }
        // Frilly inner arms.
        using (var arm = Svg("M 38 58 C 34 72 44 80 40 94 C 48 84 46 72 50 58 Z M 58 58 C 62 72 52 80 56 94 C 48 84 50 72 46 58 Z"))
            Shape(c, arm, Solid(new SKColor(255, 140, 200, 190)), new SKColor(180, 40, 110, 200), 2);
        using var bell = Svg("M 10 58 C 8 28 26 8 48 8 C 70 8 88 28 86 58 C 80 64 74 56 68 62 C 62 56 54 64 48 58 C 42 64 34 56 28 62 C 22 56 16 64 10 58 Z");
        Shape(c, bell, Linear(0, 8, 0, 62, new[] { new SKColor(255, 170, 215, 235), new SKColor(240, 90, 170, 225) }), ink, 3.5f);
        using (var inner = Blurred(new SKColor(255, 230, 245, 150), 5)) c.DrawOval(new SKRect(26, 26, 70, 52), inner);
        using (var spots = Solid(new SKColor(255, 255, 255, 150)))
        {
            c.DrawCircle(30, 44, 3, spots);
            c.DrawCircle(66, 42, 2.5f, spots);
            c.DrawCircle(56, 22, 2f, spots);
        }
        AngryEyes(c, 48, 40, 11, 6.5f, Hex("#4a0d30"));
        Gloss(c, bell, new SKRect(20, 12, 46, 30), 150);
    }

    private static void Rock(SKCanvas c)
    {
        var ink = Hex("#2d2a33");
        using var rock = Svg("M 8 90 C 2 70 10 48 28 36 C 40 22 58 12 78 16 C 100 20 118 40 122 62 C 126 76 124 86 120 90 Z");
        Shadow(c, rock, 0, 2, 2, 60);
        Shape(c, rock, Linear(30, 10, 90, 92, new[] { Hex("#a59caf"), Hex("#7b7287"), Hex("#4f4859") }), ink, 4);
        c.Save();
        // Facet and moss are drawn larger than the rock, the facet even past the canvas edge, and
        // rely on this clip for their outer shape.
        c.ClipPath(rock, SKClipOperation.Intersect, true);
        using (var facet = Solid(new SKColor(40, 30, 50, 60)))
        using (var f = Svg("M 78 16 C 86 36 96 60 96 92 L 130 92 L 130 10 Z")) c.DrawPath(f, facet);
        using (var moss = Svg("M 20 46 C 36 30 56 16 80 16 C 96 18 108 28 116 44 C 104 38 96 44 86 36 C 74 30 66 40 56 34 C 44 30 36 44 20 46 Z"))
        using (var mp = Linear(0, 14, 0, 46, new[] { Hex("#9ccc65"), Hex("#558b2f") }))
            c.DrawPath(moss, mp);
        c.Restore();
        using (var crack = Line(new SKColor(45, 40, 55, 170), 2.5f))
        using (var cp = Svg("M 46 60 L 56 70 L 52 80 M 88 58 L 96 66")) c.DrawPath(cp, crack);
        Gloss(c, rock, new SKRect(28, 44, 62, 60), 70);
        // The facet and moss have covered the inner half of the first outline, so it is stroked
        // again in the same colour and width.
        using (var o = Line(ink, 4)) c.DrawPath(rock, o);
    }

    private static void Crab(SKCanvas c)
    {
        var ink = Hex("#5a1408");
        var shell = new[] { Hex("#ff8a65"), Hex("#f4511e"), Hex("#bf360c") };
        // Each leg is stroked 7 wide in ink and then 4 wide in orange, leaving 1.5 pixels of
        // outline on either side.
        using (var legs = Line(ink, 7))
        using (var legFill = Line(Hex("#f4511e"), 4))
        {
            foreach (int side in new[] { -1, 1 })
                for (int i = 0; i < 3; i++)
                {
                    // Side mirrors the leg about x 56 and i fans it out. On the right the feet
                    // land at (98, 72), (101, 74) and (104, 76), while the legs start at x 78,
                    // under the body.
                    using var leg = Svg($"M {56 + side * 22} {54 + i * 5} C {56 + side * 36} {52 + i * 6} {56 + side * 40} {62 + i * 5} {56 + side * (42 + i * 3)} {72 + i * 2}");
                    c.DrawPath(leg, legs);
                    c.DrawPath(leg, legFill);
                }
        }
        // Claws on arms.
        foreach (int side in new[] { -1, 1 })
        {
            using var arm = Line(ink, 7);
            using var armF = Line(Hex("#f4511e"), 4);
            using var ap = Svg($"M {56 + side * 20} 46 C {56 + side * 30} 40 {56 + side * 36} 34 {56 + side * 38} 26");
            c.DrawPath(ap, arm);
            c.DrawPath(ap, armF);
            // The two claws are written out separately and mirror each other about x 56 (x becomes
            // 112 - x, so 18 pairs with 94). Change both together; each starts where its arm ends.
            using var claw = Svg(side < 0
                ? "M 18 26 C 8 22 6 8 16 4 C 22 2 28 6 28 12 L 20 14 C 24 18 26 22 22 28 Z"
                : "M 94 26 C 104 22 106 8 96 4 C 90 2 84 6 84 12 L 92 14 C 88 18 86 22 90 28 Z");
            Shape(c, claw, Linear(0, 2, 0, 28, shell), ink, 3);
        }
        // Eye stalks.
        using (var stalk = Line(ink, 3.5f))
        {
            // The stalks end at x 46 and 66, the eye centres that AngryEyes gets from 56 and a gap
            // of 10. Their feet at y 40 vanish under the body, which is painted next.
            c.DrawLine(48, 40, 46, 26, stalk);
            c.DrawLine(64, 40, 66, 26, stalk);
        }
        using var body = Svg("M 30 54 C 28 38 42 30 56 30 C 70 30 84 38 82 54 C 80 64 68 68 56 68 C 44 68 32 64 30 54 Z");
        Shape(c, body, Linear(0, 30, 0, 68, shell), ink, 3.5f);
        AngryEyes(c, 56, 24, 10, 6, ink);
        using (var mouth = Line(ink, 2.5f))
        using (var m = Svg("M 48 56 C 52 52 60 52 64 56")) c.DrawPath(m, mouth);
        Gloss(c, body, new SKRect(38, 33, 60, 42), 120);
    }
}
