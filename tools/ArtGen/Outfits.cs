using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>One outfit: how it is drawn over the dolphin canvas and as a 128x128 shop card picture.</summary>
public sealed record Outfit(string Name, string Slot, Action<SKCanvas> Local, SKRect LocalBounds, bool OnBody = false)
{
    /// <summary>The piece positioned on the 256x160 dolphin canvas.</summary>
    public void Overlay(SKCanvas c)
    {
        c.Save();
        Outfits.ToDolphin(c, Slot);
        Local(c);
        c.Restore();
    }

    /// <summary>Card picture: eyes and hats alone and enlarged; suits on a small dolphin.</summary>
    public void Card(SKCanvas c)
    {
        // Radius 62 around the centre leaves 2 pixels free on each side of the card, and the glow
        // has faded to nothing by then.
        using (var glow = Radial(64, 64, 62, new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }))
            c.DrawCircle(64, 64, 62, glow);
        // Suits must leave through this branch: their LocalBounds is empty, and the fit below
        // would divide by a zero width and height.
        if (OnBody)
        {
            c.Save();
            // 124 / 256 gives about 0.484, so the dolphin is 124 wide and 77.5 high. With the
            // translate below it covers x 2 to 126 and y 29.25 to 106.75, which is 4 pixels lower
            // than centred.
            float s = 124f / Creatures.DolphinW;
            c.Translate(2, 64 - Creatures.DolphinH * s / 2 + 4);
            c.Scale(s);
            Creatures.DrawDolphin(c);
            Overlay(c);
            c.Restore();
            return;
        }
        var b = LocalBounds;
        // The smaller ratio wins so that both sides fit in 104 pixels, leaving a margin of at
        // least 12. Sunglasses are 73x30: 104/73 = 1.42 and 104/30 = 3.47, so 1.42 is used and the
        // piece comes out 104 wide and about 43 high.
        float scale = Math.Min(104f / b.Width, 104f / b.Height);
        c.Save();
        // Canvas transforms apply to points in reverse order of the calls: the middle of the
        // bounds moves to the origin, is scaled there, then lands on the card's centre. Another
        // order would scale the offset too and push the piece off centre.
        c.Translate(64, 64);
        c.Scale(scale);
        c.Translate(-b.MidX, -b.MidY);
        Local(c);
        c.Restore();
    }
}

public static class Outfits
{
    /// <summary>
    /// Shared outline colour of most glasses and hats. The delegates in All read it only when they
    /// draw.
    /// </summary>
    private static readonly SKColor Ink = Hex("#1b2233");

    public static readonly Outfit[] All =
    {
        new("sunglasses", "eyes", Sunglasses, new SKRect(-40, -16, 33, 14)),
        new("star_glasses", "eyes", StarGlasses, new SKRect(-40, -20, 22, 20)),
        new("monocle", "eyes", Monocle, new SKRect(-16, -16, 16, 40)),
        new("goggles", "eyes", Goggles, new SKRect(-44, -18, 18, 18)),
        new("cap", "hat", Cap, new SKRect(-30, -34, 44, 6)),
        new("pirate_hat", "hat", PirateHat, new SKRect(-42, -40, 42, 6)),
        new("crown", "hat", Crown, new SKRect(-26, -38, 26, 6)),
        new("top_hat", "hat", TopHat, new SKRect(-30, -46, 30, 6)),
        new("party_hat", "hat", PartyHat, new SKRect(-22, -50, 22, 6)),
        new("life_vest", "suit", LifeVest, SKRect.Empty, true),
        new("cape", "suit", Cape, SKRect.Empty, true),
        new("tuxedo_bow", "suit", Tuxedo, SKRect.Empty, true),
    };

    /// <summary>Moves the canvas origin to the slot's anchor on the dolphin. Eyes: origin at the eye centre.
    /// Hats: origin on the forehead, rotated along its slope, local up is negative y. Suits: dolphin pixels.</summary>
    public static void ToDolphin(SKCanvas c, string slot)
    {
        // Any other slot, "suit" included, leaves the matrix alone, so the piece is drawn in plain
        // dolphin pixels.
        switch (slot)
        {
            case "eyes":
                c.Translate(Creatures.Eye.X, Creatures.Eye.Y);
                break;
            case "hat":
                c.Translate(Creatures.HeadTop.X, Creatures.HeadTop.Y);
                // Rotating after the translate turns the hat around the forehead point instead of
                // the canvas corner. Local (0, -10) lands near (188.9, 42.4), so hats lean towards
                // the snout.
                c.RotateDegrees(Creatures.HeadTilt);
                break;
        }
    }

    // ---- eyes (origin = eye centre; the arm runs back towards -x) ----

    private static void Sunglasses(SKCanvas c)
    {
        // Drawn first so that the near lens covers the arm's front end.
        using (var arm = Line(Ink, 4)) c.DrawLine(-8, -4, -38, -8, arm);
        // The far lens shows past the bridge, so the pair reads as sunglasses, not as a patch over one eye.
        using (var far = Svg("M 19 -11 C 24 -12 29 -11 31 -9 C 31 -2 28 5 23 6 C 19 6 18 0 19 -11 Z"))
            Shape(c, far, Linear(0, -12, 0, 6, new[] { Hex("#3a4660"), Hex("#0d1220") }), Ink, 3);
        using var lens = Svg("M -12 -10 C -4 -13 10 -13 16 -9 C 17 0 13 10 2 11 C -8 11 -13 3 -12 -10 Z");
        Shape(c, lens, Linear(0, -12, 0, 11, new[] { Hex("#3a4660"), Hex("#0d1220") }), Ink, 3);
        using (var shine = Line(new SKColor(255, 255, 255, 170), 2.5f))
        using (var s = Svg("M -6 -6 C -2 -8 4 -8 8 -7")) c.DrawPath(s, shine);
        using (var shine2 = Line(new SKColor(255, 255, 255, 110), 2f)) c.DrawLine(6, 4, 10, 0, shine2);
        // Drawn last, its ends lie on both frames and close the gap between them.
        using (var bridge = Line(Ink, 4)) c.DrawLine(14, -9, 20, -11, bridge);
    }

    private static void StarGlasses(SKCanvas c)
    {
        using (var arm = Line(Hex("#c2185b"), 4)) c.DrawLine(-10, -4, -38, -9, arm);
        SoftStar(c, 2, 0, 18, 8.5f, Linear(0, -18, 0, 18, new[] { Hex("#ff7ab8"), Hex("#e91e63") }), Hex("#8e0f3e"), 3f, 3f);
        // Smaller than the pink star beneath, which stays visible around it as the frame.
        using (var lens = Star(2, 0.5f, 11, 5, 5))
        using (var lp = Linear(0, -10, 0, 10, new[] { Hex("#fff59d"), Hex("#ffb300") }))
            c.DrawPath(lens, lp);
        using (var shine = Solid(new SKColor(255, 255, 255, 200))) c.DrawCircle(-1, -3, 2.2f, shine);
    }

    private static void Monocle(SKCanvas c)
    {
        var gold = new[] { Hex("#fff1a8"), Hex("#f2b705"), Hex("#b07800") };
        // The chain starts about 12.8 from the centre, under the ring's band of 9 to 16, so
        // drawing it first hides its upper end.
        using (var chain = Line(Hex("#c99700"), 2f))
        {
            chain.PathEffect = SKPathEffect.CreateDash(new[] { 3f, 2.5f }, 0);
            using var cp = Svg("M -8 10 C -16 22 -10 32 -2 38");
            c.DrawPath(cp, chain);
        }
        using (var glass = Solid(new SKColor(200, 235, 255, 90))) c.DrawCircle(0, 0, 12, glass);
        // The brown stroke is 7 wide and the gold one on the same circle 4.5, which leaves a dark
        // border of 1.25 on either side.
        using (var ring = Line(Hex("#8a5d00"), 7)) c.DrawCircle(0, 0, 12.5f, ring);
        // Built by hand because it needs a stroke and a gradient in one paint. Null positions
        // spread the three golds evenly.
        using (var ringIn = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, Shader = SKShader.CreateLinearGradient(new SKPoint(-12, -12), new SKPoint(12, 12), gold, null, SKShaderTileMode.Clamp) })
            c.DrawCircle(0, 0, 12.5f, ringIn);
        using (var shine = Line(new SKColor(255, 255, 255, 200), 2f))
        using (var s = Svg("M -6 -5 C -4 -8 0 -9 3 -8")) c.DrawPath(s, shine);
    }

    private static void Goggles(SKCanvas c)
    {
        using (var strap = Line(Hex("#0b3d91"), 8)) c.DrawLine(-8, -2, -42, -6, strap);
        // Half as wide and one pixel higher than the dark strap, so about 1 pixel of dark shows
        // above it and 3 below.
        using (var strapHi = Line(Hex("#2f7bd9"), 4)) c.DrawLine(-8, -3, -42, -7, strapHi);
        using var rim = Svg("M -13 -12 C -2 -17 12 -15 17 -8 C 20 2 14 14 2 14 C -10 14 -16 4 -13 -12 Z");
        Shape(c, rim, Linear(0, -16, 0, 14, new[] { Hex("#ffd54a"), Hex("#ff9800") }), Ink, 3);
        using var lens = Svg("M -8 -8 C 0 -11 9 -10 12 -5 C 14 2 10 9 2 9 C -6 9 -10 3 -8 -8 Z");
        Shape(c, lens, Linear(0, -10, 0, 9, new[] { Hex("#b3ecff", 220), Hex("#29b6f6", 220) }), Hex("#c77700"), 1.5f);
        using (var shine = Line(new SKColor(255, 255, 255, 220), 2.5f)) c.DrawLine(-3, -5, 4, -7, shine);
    }

    // ---- hats (origin = forehead point, y up is negative; the dolphin faces +x) ----

    private static void Cap(SKCanvas c)
    {
        using var brim = Svg("M 6 -2 C 20 -6 34 -6 44 -1 C 40 4 24 6 6 4 Z");
        // The dome comes after the brim and covers its inner end, from x = 6 to about 28.
        Shape(c, brim, Linear(6, -6, 6, 6, new[] { Hex("#ff6b5b"), Hex("#c62828") }), Ink, 3);
        using var dome = Svg("M -28 4 C -30 -18 -14 -33 4 -33 C 20 -33 30 -20 28 2 Z");
        Shape(c, dome, Linear(0, -33, 0, 4, new[] { Hex("#ff7d6e"), Hex("#e53935") }), Ink, 3.5f);
        using (var panel = Line(new SKColor(140, 20, 20, 160), 2)) c.DrawLine(0, -32, 0, 2, panel);
        using (var band = Solid(Hex("#ffffff"))) c.DrawOval(new SKRect(-4, -36, 4, -31), band);
        using (var logo = Star(-10, -14, 8, 3.6f, 5))
        using (var lp = Solid(Hex("#ffeb3b")))
            c.DrawPath(logo, lp);
        Gloss(c, dome, new SKRect(-22, -30, 0, -18), 120);
    }

    private static void PirateHat(SKCanvas c)
    {
        using var hat = Svg("M -42 2 C -36 -8 -30 -22 -20 -30 C -10 -22 -4 -38 0 -40 C 4 -38 10 -22 20 -30 C 30 -22 36 -8 42 2 C 20 -6 -20 -6 -42 2 Z");
        Shape(c, hat, Linear(0, -40, 0, 2, new[] { Hex("#3b3f4a"), Hex("#15171c") }), Ink, 3.5f);
        using (var trim = Line(Hex("#f2b705"), 3))
        using (var tp = Svg("M -38 -2 C -16 -9 16 -9 38 -2")) c.DrawPath(tp, trim);
        // Skull badge.
        using (var skull = Solid(SKColors.White))
        {
            // The circle ends at y = -13 and the jaw rectangle runs from -16 to -11, so they
            // overlap and read as one shape.
            c.DrawCircle(0, -20, 7, skull);
            c.DrawRect(-4, -16, 8, 5, skull);
        }
        using (var eyes = Solid(Hex("#15171c")))
        {
            c.DrawCircle(-2.6f, -20.5f, 1.9f, eyes);
            c.DrawCircle(2.6f, -20.5f, 1.9f, eyes);
        }
        using (var bones = Line(SKColors.White, 2.2f))
        {
            c.DrawLine(-9, -8, 9, -1, bones);
            c.DrawLine(9, -8, -9, -1, bones);
        }
        Gloss(c, hat, new SKRect(-28, -30, -8, -18), 70);
    }

    private static void Crown(SKCanvas c)
    {
        using var crown = Svg("M -24 4 L -26 -30 L -13 -16 L 0 -36 L 13 -16 L 26 -30 L 24 4 Z");
        Shape(c, crown, Linear(0, -36, 0, 4, new[] { Hex("#fff59d"), Hex("#ffc107"), Hex("#e08e00") }), Hex("#7a4a00"), 3.5f);
        // Needs no clip: the crown is just over 24 wide on each side at this height.
        using (var band = Solid(new SKColor(200, 120, 0, 140))) c.DrawRect(-24, -6, 48, 6, band);
        using (var gem = Solid(Hex("#e53935"))) c.DrawCircle(0, -12, 4.2f, gem);
        using (var gem2 = Solid(Hex("#1e88e5")))
        {
            c.DrawCircle(-14, -8, 3, gem2);
            c.DrawCircle(14, -8, 3, gem2);
        }
        using (var pearl = Solid(SKColors.White))
        {
            // The pearls sit one pixel above the spike tips and hide the points, so move them
            // together with the path.
            c.DrawCircle(-26, -31, 3.2f, pearl);
            c.DrawCircle(0, -37, 3.5f, pearl);
            c.DrawCircle(26, -31, 3.2f, pearl);
        }
        Gloss(c, crown, new SKRect(-20, -26, -6, -8), 140);
    }

    private static void TopHat(SKCanvas c)
    {
        using var brim = Svg("M -30 2 C -30 -6 30 -6 30 2 C 30 8 -30 8 -30 2 Z");
        // The crown's foot at y = -1 falls inside the brim, so the brim has to be drawn first.
        Shape(c, brim, Solid(Hex("#1c1f26")), Ink, 3);
        using var crown = Svg("M -18 -1 L -20 -44 C -8 -47 8 -47 20 -44 L 18 -1 Z");
        Shape(c, crown, Linear(-20, 0, 20, 0, new[] { Hex("#2b2f3a"), Hex("#474d5c"), Hex("#1c1f26") }), Ink, 3.5f);
        // 18.6 is the crown's half width at y = -14, the ribbon's upper edge, so the ribbon meets
        // the slanted sides without a clip.
        using (var ribbon = Solid(Hex("#d81b60"))) c.DrawRect(-18.6f, -14, 37.2f, 8, ribbon);
        using (var shine = Line(new SKColor(255, 255, 255, 90), 3)) c.DrawLine(-12, -40, -11, -18, shine);
    }

    private static void PartyHat(SKCanvas c)
    {
        using var cone = Svg("M -20 2 L 0 -44 L 20 2 C 8 6 -8 6 -20 2 Z");
        c.Save();
        using (var fill = Linear(-20, 0, 20, 0, new[] { Hex("#7c4dff"), Hex("#b388ff") }))
            c.DrawPath(cone, fill);
        c.ClipPath(cone, SKClipOperation.Intersect, true);
        // Stripes cross x = 0 at i * 12 - 2, from -26 to 34. They overrun the cone at the sides,
        // and the last two pass below its base, where the clip drops them.
        using (var stripe = Line(Hex("#ffeb3b"), 5))
            for (int i = -2; i <= 3; i++) c.DrawLine(-30, i * 12 + 6, 30, i * 12 - 10, stripe);
        using (var dots = Solid(Hex("#ff4081")))
        {
            c.DrawCircle(-6, -10, 2.5f, dots);
            c.DrawCircle(6, -22, 2.5f, dots);
            c.DrawCircle(8, -4, 2.5f, dots);
        }
        c.Restore();
        // Stroked after the Restore, since the cone clip would cut away the outer half of the line
        // and the stripes would otherwise cover the inner half.
        using (var o = Line(Ink, 3.5f)) c.DrawPath(cone, o);
        using var pom = Circle(0, -45, 6.5f);
        Shape(c, pom, Radial(-2, -47, 7, new[] { Hex("#fff59d"), Hex("#ff9800") }), Ink, 2.5f);
    }

    // ---- suits (dolphin canvas pixels) ----

    private static void LifeVest(SKCanvas c)
    {
        using var body = Creatures.BodyPath();
        using var vest = Svg("M 128 40 C 140 38 156 38 170 40 L 178 130 L 122 130 Z");
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // The vest path reaches above and below the body on purpose: the body clip trims it, so
        // its top and bottom follow the dolphin's silhouette.
        using (var fill = Linear(0, 40, 0, 125, new[] { Hex("#ffa94d"), Hex("#ff6d00") })) c.DrawPath(vest, fill);
        using (var stripe = Solid(Hex("#e8f1f8")))
        {
            // The reflective bands stay on the vest, never on the bare body beside it.
            c.Save();
            c.ClipPath(vest, SKClipOperation.Intersect, true);
            // The band spans x 122 to 182, but the vest at y = 70 only about 126 to 173; the
            // nested clip removes the rest.
            c.DrawRect(122, 70, 60, 6, stripe);
            c.DrawRect(122, 98, 60, 6, stripe);
            c.Restore();
        }
        using (var edge = Line(Hex("#a33c00"), 3)) c.DrawPath(vest, edge);
        c.Restore();
        // Called after the body clip is restored, because that clip would remove the outer half of
        // the outline.
        SuitOutline(c, body, vest);
        using var buckle = RoundRect(140, 96, 16, 10, 3);
        Shape(c, buckle, Solid(Hex("#263238")), Hex("#111111"), 1.5f);
        using (var collar = Svg("M 170 44 C 176 48 180 52 182 58"))
        using (var cl = Line(Hex("#a33c00"), 3)) c.DrawPath(collar, cl);
    }

    /// <summary>Redraws the body outline only where a suit covers the body, so the suit's edge is crisp.</summary>
    private static void SuitOutline(SKCanvas c, SKPath body, SKPath region)
    {
        c.Save();
        c.ClipPath(region, SKClipOperation.Intersect, true);
        // Colour and width repeat the body outline in Creatures.DrawDolphin; change them together
        // or the line will visibly jump at the suit's edge.
        using (var o = Line(Hex("#173a63"), 4.5f)) c.DrawPath(body, o);
        c.Restore();
    }

    private static void Cape(SKCanvas c)
    {
        // Flowing back and up from a clasp at the neck, over the back, fluttering behind.
        using var cape = Svg("M 176 56 C 150 40 112 36 78 44 C 60 48 44 40 30 32 C 40 46 40 54 56 60 C 44 66 40 74 46 80 C 80 70 128 68 170 70 Z");
        // Unlike the other suits, the cape is not clipped to the body, so it can flutter above the
        // back and needs no SuitOutline.
        Shape(c, cape, Linear(30, 32, 176, 70, new[] { Hex("#b71c1c"), Hex("#e53935"), Hex("#ff5252") }), Hex("#5d0a0a"), 3.5f);
        using (var fold = Line(new SKColor(120, 10, 10, 170), 2.5f))
        {
            using var f1 = Svg("M 150 60 C 120 54 92 56 66 62");
            c.DrawPath(f1, fold);
        }
        using (var hi = Line(new SKColor(255, 255, 255, 90), 3))
        using (var h = Svg("M 160 52 C 130 44 104 44 82 48")) c.DrawPath(h, hi);
        // Covers the cape's front upper corner at (176, 56).
        using var clasp = Circle(176, 60, 6);
        Shape(c, clasp, Radial(174, 58, 7, new[] { Hex("#fff59d"), Hex("#f2b705") }), Hex("#7a4a00"), 2);
    }

    private static void Tuxedo(SKCanvas c)
    {
        using var body = Creatures.BodyPath();
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var jacket = Svg("M 132 40 C 150 38 172 42 186 50 L 196 130 L 126 130 Z"))
        using (var jp = Linear(0, 40, 0, 125, new[] { Hex("#3a3f4b"), Hex("#15171c") }))
            c.DrawPath(jacket, jp);
        // Drawn over the jacket, whose front it overlaps, and trimmed below by the body clip.
        using (var shirt = Svg("M 198 96 C 188 104 176 112 160 130 L 210 130 L 212 100 Z"))
        using (var sp = Solid(Hex("#fafafa")))
            c.DrawPath(shirt, sp);
        using (var lapel = Line(Hex("#5b6170"), 3))
        using (var lp = Svg("M 186 58 C 184 80 178 100 168 124")) c.DrawPath(lp, lapel);
        using (var btn = Solid(Hex("#c9a227")))
        {
            c.DrawCircle(176, 114, 2.5f, btn);
        }
        c.Restore();
        // The same path data as the jacket above; edit both together so the redrawn outline
        // matches the cloth.
        using (var region = Svg("M 132 40 C 150 38 172 42 186 50 L 196 130 L 126 130 Z")) SuitOutline(c, body, region);
        // Bow tie at the throat.
        using var bow = Svg("M 200 104 L 188 96 C 185 102 185 108 188 113 Z M 200 104 L 212 97 C 215 103 215 109 211 114 Z");
        // Both loops meet in a point at (200, 104). The 8x8 knot is centred there and drawn
        // afterwards to cover it.
        Shape(c, bow, Linear(185, 96, 215, 114, new[] { Hex("#ff4d6d"), Hex("#c2185b") }), Hex("#5a0b24"), 2.5f);
        using var knot = RoundRect(196, 100, 8, 8, 2.5f);
        Shape(c, knot, Solid(Hex("#ad1457")), Hex("#5a0b24"), 2);
    }
}
