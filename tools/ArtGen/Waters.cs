/*
 * Draws two sets of six background layers, one at sunset and one at night. DrawAll binds each
 * picture to a drawing method, and the shared methods take a Palette, so the sets differ mostly in
 * colour. SunsetSky, NightSky, KelpSea and NightSea paint a shared base first and add their own
 * features over it, while Seabed receives its plants as a callback. Tiling, the sand line, the
 * crest line and the coral come from Scenery, so these layers line up with the reef's. Random
 * generators are created inside each Wrapped callback, which makes the three copies identical.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>
/// The race's later waters, layer for layer in the sizes and placement of the reef's (see <see cref="Scenery"/>):
/// a kelp forest at sunset and the open sea at night with glowing jellies. Each set
/// keeps the reef's finish (soft gradients, blurred shafts and glows, white foam, seeded scatter) in its own light.
/// </summary>
public static class Waters
{
    private const int W = Scenery.W;

    /// <summary>The colours that differ between the waters; shapes are shared.</summary>
    private sealed record Palette(
        SKColor[] Sky, SKColor SunCore, SKColor SunGlow, SKColor Haze,
        SKColor[] Cloud, SKColor CloudShadow, byte CloudAlpha,
        SKColor[] FarIsland, SKColor[] NearIsland, SKColor Palm, SKColor Rim,
        SKColor[] Sea, SKColor Shaft, SKColor Speck,
        SKColor[] Sand, SKColor SandEdge, SKColor SandLip, SKColor Pebble,
        SKColor WaveLight, SKColor WaveMid, SKColor SeaTop, SKColor Foam);

    /// <summary>
    /// SeaTop repeats the first Sea colour, here and in Night. Waves fades out through SeaTop over
    /// the top of the sea picture, so the two values must be changed together or a band shows at
    /// the join. The arrays also have fixed lengths: four colours for Sky and Sea, three for Cloud
    /// and Sand, to go with the stop positions listed where they are drawn.
    /// </summary>
    private static readonly Palette Sunset = new(
        Sky: [Hex("#3b2d72"), Hex("#b44d83"), Hex("#ff8752"), Hex("#ffd28c")],
        SunCore: Hex("#fff0c0"), SunGlow: new SKColor(255, 170, 90), Haze: new SKColor(255, 210, 160),
        Cloud: [Hex("#ffe0b8"), Hex("#f7a488"), Hex("#9a5686")], CloudShadow: new SKColor(90, 40, 90, 70), CloudAlpha: 255,
        FarIsland: [Hex("#a0618a"), Hex("#c77f8f")], NearIsland: [Hex("#6e3f70"), Hex("#8d557c")], Palm: Hex("#5a3464"), Rim: new SKColor(255, 200, 150, 110),
        Sea: [Hex("#3fb3a2"), Hex("#2a8f8a"), Hex("#1a6470"), Hex("#0d3a4c")], Shaft: new SKColor(255, 214, 150), Speck: new SKColor(255, 240, 200, 45),
        Sand: [Hex("#e9c38e"), Hex("#c48a58"), Hex("#8a5a3a")], SandEdge: Hex("#7a4a2c"), SandLip: new SKColor(255, 225, 180, 150), Pebble: new SKColor(110, 70, 40, 110),
        WaveLight: Hex("#ffd9b0"), WaveMid: Hex("#f2a98a"), SeaTop: Hex("#3fb3a2"), Foam: Hex("#fff1de"));

    /// <summary>
    /// CloudAlpha is 190 here against 255 at sunset, so the night clouds let the sky behind them
    /// show through.
    /// </summary>
    private static readonly Palette Night = new(
        Sky: [Hex("#040a22"), Hex("#0a1a44"), Hex("#163465"), Hex("#24507e")],
        SunCore: Hex("#f4f6ff"), SunGlow: new SKColor(170, 200, 255), Haze: new SKColor(90, 130, 190),
        Cloud: [Hex("#6a7ca8"), Hex("#3d4c78"), Hex("#222d52")], CloudShadow: new SKColor(5, 10, 30, 80), CloudAlpha: 190,
        FarIsland: [Hex("#16284e"), Hex("#1d335c")], NearIsland: [Hex("#0b1836"), Hex("#112247")], Palm: Hex("#081430"), Rim: new SKColor(160, 190, 255, 90),
        Sea: [Hex("#12487a"), Hex("#0b2d5c"), Hex("#071c40"), Hex("#030b22")], Shaft: new SKColor(170, 200, 255), Speck: new SKColor(140, 255, 240, 70),
        Sand: [Hex("#5a6a8c"), Hex("#34446a"), Hex("#1a2640")], SandEdge: Hex("#141d33"), SandLip: new SKColor(170, 200, 240, 110), Pebble: new SKColor(20, 30, 55, 120),
        WaveLight: Hex("#b6d2f5"), WaveMid: Hex("#5c86c2"), SeaTop: Hex("#12487a"), Foam: Hex("#dfeaff"));

    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/sky_sunset.png", W, 512, c => SunsetSky(c));
        art.Draw("Sprites/clouds_sunset.png", W, 256, c => Clouds(c, Sunset));
        // With lamp false the lighthouse keeps its small light but has no beam or glow.
        art.Draw("Sprites/far_islands_sunset.png", W, 256, c => Islands(c, Sunset, lamp: false));
        art.Draw("Sprites/sea_kelp.png", W, 512, KelpSea);
        // KelpForest is passed as the plants to paint before the sand. The night seabed uses the
        // same method with GlowWeeds.
        art.Draw("Sprites/seabed_kelp.png", W, 256, c => Seabed(c, Sunset, KelpForest));
        art.Draw("Sprites/waves_sunset.png", W, 128, c => Waves(c, Sunset));

        art.Draw("Sprites/sky_night.png", W, 512, NightSky);
        art.Draw("Sprites/clouds_night.png", W, 256, c => Clouds(c, Night));
        art.Draw("Sprites/far_islands_night.png", W, 256, c => Islands(c, Night, lamp: true));
        art.Draw("Sprites/sea_night.png", W, 512, NightSea);
        art.Draw("Sprites/seabed_night.png", W, 256, c => Seabed(c, Night, GlowWeeds));
        art.Draw("Sprites/waves_night.png", W, 128, c => Waves(c, Night));

    }

    // ---- skies ------------------------------------------------------------------------------------------------

    private static void SkyBands(SKCanvas c, Palette p)
    {
        // The third colour falls at 0.78 * 512, about y = 399, just where the haze below begins.
        using var g = Linear(0, 0, 0, 512, p.Sky, [0f, 0.4f, 0.78f, 1f]);
        c.DrawRect(0, 0, W, 512, g);
        // Both ends use the same haze colour and differ only in alpha, so the band fades in
        // without a tint of its own.
        using var haze = Linear(0, 400, 0, 512, [p.Haze.WithAlpha(0), p.Haze.WithAlpha(110)]);
        c.DrawRect(0, 400, W, 112, haze);
    }

    private static void SunsetSky(SKCanvas c)
    {
        SkyBands(c, Sunset);
        // A big low sun, its lower part already behind the horizon's haze.
        Scenery.Wrapped(c, k =>
        {
            float x = 700, y = 430;
            // The glow reaches 360 pixels from x = 700, which is 36 past the right edge, so the
            // sun is drawn inside Wrapped.
            using (var glow = Radial(x, y, 360, [Sunset.SunGlow.WithAlpha(190), Sunset.SunGlow.WithAlpha(70), Sunset.SunGlow.WithAlpha(0)], [0f, 0.4f, 1f]))
                k.DrawCircle(x, y, 360, glow);
            using (var sun = Radial(x, y, 78, [Sunset.SunCore, Hex("#ffd27a"), Hex("#ff9f4a")], [0f, 0.6f, 1f]))
                k.DrawCircle(x, y, 76, sun);
            // Thin streaks of cloud across the sun's face.
            using var streak = Line(new SKColor(190, 90, 120, 120), 5);
            streak.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            // Drawn after the disc so the streaks cross its face. They stick out well beyond its
            // radius of 76 on both sides.
            k.DrawLine(x - 150, y - 24, x + 120, y - 28, streak);
            k.DrawLine(x - 90, y + 4, x + 170, y + 2, streak);
        });
        // Painted over the finished sun, whose disc ends at y = 506, so the lowest 46 pixels of
        // the disc sink into the warm band.
        using var low = Linear(0, 460, 0, 512, [new SKColor(255, 220, 170, 0), new SKColor(255, 220, 170, 150)]);
        c.DrawRect(0, 460, W, 52, low);
    }

    private static void NightSky(SKCanvas c)
    {
        SkyBands(c, Night);
        Scenery.Wrapped(c, k =>
        {
            var rng = new Rng(8080);
            using var star = Solid(new SKColor(255, 255, 255, 220));
            using var dim = Solid(new SKColor(200, 215, 255, 140));
            for (int i = 0; i < 150; i++)
            {
                // The height is the product of two draws, at most 380, which gathers the stars
                // towards the top of the sky. Each star takes four numbers in the order x, the two
                // for y, then r, and changing that order rearranges the whole sky.
                float x = rng.Range(0, W), y = rng.Range(0, 380) * rng.Range(0.4f, 1f), r = rng.Range(0.8f, 2.2f);
                // Every fourth star is bright, 38 of the 150.
                k.DrawCircle(x, y, r, i % 4 == 0 ? star : dim);
            }
            // A few bright stars with a soft cross.
            using var glow = Blurred(new SKColor(220, 230, 255, 150), 4);
            using var ray = Line(new SKColor(230, 240, 255, 150), 1.5f);
            foreach (var (x, y) in new[] { (120f, 70f), (470f, 40f), (610f, 150f), (900f, 90f) })
            {
                // Blurred glow, solid core, then a thin cross reaching 9 pixels each way, painted
                // from back to front.
                k.DrawCircle(x, y, 5, glow);
                k.DrawCircle(x, y, 2.6f, star);
                k.DrawLine(x - 9, y, x + 9, y, ray);
                k.DrawLine(x, y - 9, x, y + 9, ray);
            }
            // The moon, pale and cratered, with a wide cold halo.
            float mx = 300, my = 130;
            // The halo and disc come after the stars, so the disc covers any star that falls
            // behind it, while stars under the halo still shine through.
            using (var halo = Radial(mx, my, 240, [Night.SunGlow.WithAlpha(120), Night.SunGlow.WithAlpha(40), Night.SunGlow.WithAlpha(0)], [0f, 0.35f, 1f]))
                k.DrawCircle(mx, my, 240, halo);
            using var disc = Circle(mx, my, 46);
            // The gradient's centre is moved 14 up and 14 left to light the moon from that side.
            // The far rim is then about 46 + 20 = 66 pixels from the centre, still inside the
            // gradient's radius of 70.
            Shape(k, disc, Radial(mx - 14, my - 14, 70, [Hex("#ffffff"), Hex("#e4eaff"), Hex("#b9c4e8")], [0f, 0.55f, 1f]), new SKColor(150, 165, 210), 2);
            using var crater = Solid(new SKColor(160, 175, 215, 120));
            k.DrawCircle(mx + 12, my + 8, 9, crater);
            k.DrawCircle(mx - 16, my + 16, 6, crater);
            k.DrawCircle(mx + 4, my - 20, 5, crater);
        });
    }

    // ---- clouds and islands -----------------------------------------------------------------------------------

    private static void Cloud(SKCanvas c, float x, float y, float s, Rng rng, Palette p)
    {
        // Same outline as the reef's cloud, including the single random draw for the top puff, but
        // coloured from the palette.
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(x - 70 * s, y - 10 * s, x + 70 * s, y + 22 * s), 16 * s, 16 * s);
        path.AddCircle(x - 38 * s, y - 6 * s, 26 * s);
        path.AddCircle(x - 4 * s, y - 22 * s, 36 * s);
        path.AddCircle(x + 34 * s, y - 10 * s, 28 * s);
        path.AddCircle(x + rng.Range(-20, 20) * s, y - 30 * s, 22 * s);
        using var merged = path.Simplify();
        using (var shadow = Blurred(p.CloudShadow, 6 * s))
        {
            c.Save();
            c.Translate(0, 6 * s);
            c.DrawPath(merged, shadow);
            c.Restore();
        }
        // CloudAlpha replaces the alpha of all three colours. Below 255 the shadow painted
        // underneath also shows through the cloud.
        using var fill = Linear(0, y - 60 * s, 0, y + 22 * s, [p.Cloud[0].WithAlpha(p.CloudAlpha), p.Cloud[1].WithAlpha(p.CloudAlpha), p.Cloud[2].WithAlpha(p.CloudAlpha)], [0f, 0.55f, 1f]);
        fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        c.DrawPath(merged, fill);
    }

    /// <summary>
    /// Any palette other than Sunset gets the night positions. The comparison is record equality,
    /// which compares the colour arrays by reference, so a separately built palette with equal
    /// colours would not count as Sunset.
    /// </summary>
    private static void Clouds(SKCanvas c, Palette p)
    {
        // The reef's clouds in new places: long, flat ones at sunset, a few thin ones at night.
        var spots = p == Sunset
            ? new[] { (120f, 120f, 0.8f), (380f, 190f, 0.55f), (600f, 110f, 1f), (850f, 170f, 0.7f) }
            : new[] { (200f, 150f, 0.7f), (640f, 100f, 0.9f), (900f, 200f, 0.5f) };
        Scenery.Wrapped(c, k =>
        {
            var rng = new Rng(4712);
            foreach (var (x, y, s) in spots)
            {
                k.Save();
                // Moving to the cloud's centre, scaling and moving back stretches it in place. At
                // x = 380 and s = 0.55 the right side of the body goes from 418.5 to about 432,
                // while x = 380 stays put. Without the two moves the scale would also shift the
                // cloud across the sky.
                k.Translate(x, y);
                k.Scale(1.35f, 0.75f);
                k.Translate(-x, -y);
                Cloud(k, x, y, s, rng, p);
                // Drops this cloud's stretch, which would otherwise pile up on the next one.
                k.Restore();
            }
        });
    }

    private static void Islands(SKCanvas c, Palette p, bool lamp)
    {
        Scenery.Wrapped(c, k =>
        {
            // As on the reef, the islands end at y = 256, the picture's bottom edge, which is
            // placed on the water line.
            using (var far = Svg("M 0 256 C 60 214 130 196 200 206 C 250 184 320 198 372 256 Z M 520 256 C 570 220 640 208 690 216 C 736 200 800 212 880 256 Z"))
            using (var fp = Linear(0, 180, 0, 256, p.FarIsland))
                k.DrawPath(far, fp);
            using var near = Svg("M 230 256 C 262 232 300 222 340 226 C 370 214 410 220 440 240 C 456 248 464 252 472 256 Z M 760 256 C 790 236 826 228 856 234 C 884 230 916 240 940 256 Z");
            using (var np = Linear(0, 210, 0, 256, p.NearIsland))
                k.DrawPath(near, np);
            using (var rim = Line(p.Rim, 2)) k.DrawPath(near, rim);
            // The first palm stands by the outline point (340, 226) and the third by (856, 234),
            // so the feet must follow any change to the near path.
            Palm(k, 338, 226, 1f, p.Palm);
            Palm(k, 364, 220, 0.8f, p.Palm);
            Palm(k, 858, 234, 0.9f, p.Palm);
            using (var tower = Svg("M 902 244 L 906 210 L 914 210 L 918 244 Z"))
            using (var tp = Solid(p.Palm)) k.DrawPath(tower, tp);
            if (lamp)
            {
                // The beam's gradient runs from the lamp towards x = 700 and is transparent by the
                // time the cone ends, so its open end, 38 pixels tall, shows no edge.
                using var beam = Linear(910, 206, 700, 190, [new SKColor(255, 240, 170, 110), new SKColor(255, 240, 170, 0)]);
                using var cone = Svg("M 910 204 L 700 176 L 700 214 Z");
                k.DrawPath(cone, beam);
                using var glow = Blurred(new SKColor(255, 235, 160, 200), 6);
                k.DrawCircle(910, 206, 9, glow);
            }
            // Painted last so the small light sits on top of the tower, the beam and the glow.
            using (var light = Solid(lamp ? Hex("#fff6c8") : Hex("#ffd9a0"))) k.DrawCircle(910, 206, 3.5f, light);
        });
        // Added once over the whole width after the islands, so it pales their feet towards the
        // horizon.
        using var haze = Linear(0, 220, 0, 256, [p.Haze.WithAlpha(0), p.Haze.WithAlpha(150)]);
        c.DrawRect(0, 220, W, 36, haze);
    }

    private static void Palm(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using (var trunk = Line(col, 4 * s))
        using (var tp = Svg($"M {x} {y} C {x + 3 * s} {y - 18 * s} {x + 2 * s} {y - 34 * s} {x + 8 * s} {y - 46 * s}"))
            c.DrawPath(tp, trunk);
        // The crown is where the trunk's curve ends. All five fronds start there, so this point
        // and the trunk path have to agree.
        float tx = x + 8 * s, ty = y - 46 * s;
        using var leaf = Line(col, 5 * s);
        foreach (var (dx, dy) in new[] { (-22f, 6f), (-14f, -8f), (4f, -12f), (20f, -2f), (24f, 10f) })
        {
            using var lp = Svg($"M {tx} {ty} Q {tx + dx * 0.6f * s} {ty + (dy - 10) * s} {tx + dx * s} {ty + (dy + 6) * s}");
            c.DrawPath(lp, leaf);
        }
    }

    // ---- the sea ----------------------------------------------------------------------------------------------

    private static void SeaBase(SKCanvas c, Palette p, int shafts, byte shaftAlpha)
    {
        using (var g = Linear(0, 0, 0, 512, p.Sea, [0f, 0.3f, 0.7f, 1f]))
            c.DrawRect(0, 0, W, 512, g);
        Scenery.Wrapped(c, k =>
        {
            // The seed is the reef sea's, but the specks come after two draws per shaft, so a
            // different shaft count puts them in different places.
            var rng = new Rng(99);
            for (int i = 0; i < shafts; i++)
            {
                // The cast keeps the spacing fractional. With 6 shafts it is 170.67 pixels, where
                // whole-number division would give 170 and leave the last gap slightly wider.
                float x = i * (W / (float)shafts) + rng.Range(0, 60);
                float w = rng.Range(30, 70);
                using var ray = Svg($"M {x} 0 L {x + w} 0 L {x + w + 150} 460 L {x + 110} 460 Z");
                using var rp = Linear(0, 0, 0, 460, [p.Shaft.WithAlpha(shaftAlpha), p.Shaft.WithAlpha(0)]);
                rp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10);
                k.DrawPath(ray, rp);
            }
            using var speck = Solid(p.Speck);
            for (int i = 0; i < 60; i++) k.DrawCircle(rng.Range(0, W), rng.Range(20, 500), rng.Range(1, 2.6f), speck);
        });
    }

    /// <summary>One kelp stalk from <paramref name="baseY"/> up by <paramref name="height"/>, swaying, with blades and floats.</summary>
    private static void Kelp(SKCanvas c, float x, float baseY, float height, float sway, SKColor stalk, SKColor blade, SKColor outline, float width, Rng rng)
    {
        // The stem is 24 short straight pieces, enough to look like a smooth curve.
        using var stem = new SKPath();
        stem.MoveTo(x, baseY);
        int steps = 24;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The last factor t holds the foot at x and lets the sway grow with height, and x
            // inside the sine makes neighbouring stalks bend differently. With x = 0 and sway = 20
            // the stalk leans about 10 pixels at half height and is almost back over its foot at
            // the top.
            stem.LineTo(x + sway * MathF.Sin(t * 3.1f + x * 0.01f) * t, baseY - height * t);
        }
        // An outline with zero alpha selects the plain far-away look: no stem outline, flat blades
        // and no floats.
        if (outline.Alpha > 0)
            using (var o = Line(outline, width + 4)) c.DrawPath(stem, o);
        using (var f = Line(stalk, width)) c.DrawPath(stem, f);
        for (int i = 2; i < steps; i += 2)
        {
            float t = i / (float)steps;
            // Repeats the stem formula so each blade starts on the stem. Change both together, or
            // the blades come loose.
            float sx = x + sway * MathF.Sin(t * 3.1f + x * 0.01f) * t, sy = baseY - height * t;
            // Neighbouring blades take opposite sides: i = 2 gives the left, i = 4 the right.
            float side = (i / 2) % 2 == 0 ? 1f : -1f;
            // Blades get shorter towards the top and scale with the stalk's width. At width 6 a
            // draw of 20 gives about 21 pixels at the lowest blade and 13 at the highest.
            float len = rng.Range(18, 30) * (1.1f - t * 0.5f) * (width / 6f);
            using var leaf = Svg($"M {sx} {sy} Q {sx + side * len * 0.6f} {sy - len * 0.7f} {sx + side * len} {sy - len * 0.2f} Q {sx + side * len * 0.5f} {sy + len * 0.1f} {sx} {sy} Z");
            if (outline.Alpha > 0) Shape(c, leaf, Solid(blade), outline, 2);
            else { using var lp = Solid(blade); c.DrawPath(leaf, lp); }
            // True for i = 4, 10, 16 and 22, so an outlined stalk carries four floats. These
            // points fall on alternating sides.
            if (i % 6 == 4 && outline.Alpha > 0)
            {
                using var bulb = Solid(Hex("#c9b04a"));
                c.DrawCircle(sx + side * 3, sy - 2, width * 0.6f, bulb);
            }
        }
    }

    private static void KelpSea(SKCanvas c)
    {
        SeaBase(c, Sunset, 6, 55);
        // A far kelp forest: dim stalks fading into the green water.
        Scenery.Wrapped(c, k =>
        {
            var rng = new Rng(1717);
            for (int i = 0; i < 11; i++)
            {
                float x = i * (W / 11f) + rng.Range(0, 50);
                // The foot is at y = 530, below the 512 pixel picture, so the stalks enter from
                // the bottom edge. Heights of 300 to 430 put the tops between y = 230 and y = 100.
                Kelp(k, x, 530, rng.Range(300, 430), rng.Range(14, 30), new SKColor(18, 70, 60, 120), new SKColor(22, 84, 66, 110), SKColors.Transparent, 5, rng);
            }
        });
        // Laid over the kelp as well as the water, so the stalks grow dimmer with depth.
        using var deep = Linear(0, 300, 0, 512, [new SKColor(10, 50, 60, 0), new SKColor(10, 40, 55, 120)]);
        c.DrawRect(0, 300, W, 212, deep);
    }

    /// <summary>A glowing jelly: a soft halo, a translucent bell with a bright rim and trailing tentacles.</summary>
    private static void GlowJelly(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // Dimmer than the race's own jellyfish, and faceless, so they read as far away and never as a danger.
        using (var halo = Radial(x, y, 70 * s, [col.WithAlpha(95), col.WithAlpha(30), col.WithAlpha(0)], [0f, 0.45f, 1f]))
            c.DrawCircle(x, y, 70 * s, halo);
        using var tentacle = Line(col.WithAlpha(150), 2.2f * s);
        tentacle.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f);
        for (int i = -2; i <= 2; i++)
        {
            // Five tentacles, 7 * s apart and centred under the bell.
            float tx = x + i * 7 * s;
            using var t = Svg($"M {tx} {y + 6 * s} C {tx + 8 * s} {y + 24 * s} {tx - 8 * s} {y + 40 * s} {tx + 3 * s} {y + 58 * s}");
            c.DrawPath(t, tentacle);
        }
        // The lower edge bends upwards in the middle, which gives the bell a hollow underside.
        using var bell = Svg($"M {x - 22 * s} {y + 6 * s} C {x - 24 * s} {y - 24 * s} {x + 24 * s} {y - 24 * s} {x + 22 * s} {y + 6 * s} Q {x} {y + 1 * s} {x - 22 * s} {y + 6 * s} Z");
        Shape(c, bell, Radial(x - 6 * s, y - 12 * s, 30 * s, [new SKColor(255, 255, 255, 170), col.WithAlpha(140), col.WithAlpha(80)], [0f, 0.45f, 1f]), col.WithAlpha(190), 2f * s);
        Gloss(c, bell, new SKRect(x - 14 * s, y - 16 * s, x - 2 * s, y - 8 * s), 140);
    }

    private static void NightSea(SKCanvas c)
    {
        // Fewer and much fainter shafts than the sunset sea: 5 at alpha 26 against 6 at alpha 55.
        SeaBase(c, Night, 5, 26);
        Scenery.Wrapped(c, k =>
        {
            // Plankton: tiny cyan glints, some with a glow.
            var rng = new Rng(2024);
            using var glint = Blurred(new SKColor(120, 255, 230, 150), 2);
            for (int i = 0; i < 40; i++) k.DrawCircle(rng.Range(0, W), rng.Range(60, 500), rng.Range(1.5f, 3f), glint);
            // Positions are fixed by hand instead of scattered, and they come after the glints so
            // the jellies lie over them.
            var jellies = new (float X, float Y, float S, string Col)[]
            {
                (90, 250, 0.65f, "#7af7ff"), (260, 390, 0.5f, "#ff8ae8"), (420, 190, 0.45f, "#b69cff"), (560, 330, 0.7f, "#7af7ff"),
                (720, 440, 0.4f, "#ff8ae8"), (830, 220, 0.55f, "#9dffb8"), (980, 360, 0.5f, "#b69cff"),
            };
            foreach (var (x, y, s, col) in jellies) GlowJelly(k, x, y, s, Hex(col));
        });
    }

    // ---- the seabed -------------------------------------------------------------------------------------------

    private static void KelpForest(SKCanvas c)
    {
        Scenery.Wrapped(c, k =>
        {
            var rng = new Rng(3131);
            for (int i = 0; i < 9; i++)
            {
                float x = i * (W / 9f) + rng.Range(0, 50);
                float baseY = Scenery.SandTop(x) + 10;
                var stalk = i % 2 == 0 ? Hex("#6f8f2c") : Hex("#86a33a");
                // The height and sway are drawn here, and Kelp then takes one number per blade
                // from the same generator. Each stalk therefore uses 14 numbers with its x, and a
                // change to the blade count moves all the stalks after it.
                Kelp(k, x, baseY, rng.Range(150, 230), rng.Range(10, 22), stalk, i % 3 == 0 ? Hex("#9cbb44") : Hex("#7c9c34"), Hex("#2f4514"), 6, rng);
            }
            foreach (var (x, col) in new[] { (250f, "#e86a5a"), (700f, "#f0a040") })
                Scenery.Coral(k, x, Scenery.SandTop(x) + 10, Hex(col));
        });
    }

    private static void GlowWeeds(SKCanvas c)
    {
        Scenery.Wrapped(c, k =>
        {
            var rng = new Rng(4242);
            for (int i = 0; i < 12; i++)
            {
                float x = i * (W / 12f) + rng.Range(0, 40);
                float h = rng.Range(60, 110);
                float baseY = Scenery.SandTop(x) + 8;
                using var weed = Svg($"M {x} {baseY} C {x - 16} {baseY - h * 0.3f} {x + 16} {baseY - h * 0.6f} {x - 4} {baseY - h} ");
                using (var wo = Line(Hex("#06142a"), 10)) k.DrawPath(weed, wo);
                using (var wf = Line(i % 3 == 0 ? Hex("#1c4a6a") : Hex("#245a78"), 6)) k.DrawPath(weed, wf);
                // Bioluminescent tips.
                using var tip = Blurred(new SKColor(110, 255, 225, 200), 3);
                // The tip sits at (x - 4, baseY - h), the end point of the weed path above, so the
                // two must be kept the same.
                k.DrawCircle(x - 4, baseY - h, 4, tip);
                using var dot = Solid(new SKColor(200, 255, 245));
                k.DrawCircle(x - 4, baseY - h, 1.6f, dot);
            }
        });
    }

    private static void Seabed(SKCanvas c, Palette p, Action<SKCanvas> behind)
    {
        // Plants go first because the sand has to cover their feet. The callback does its own
        // wrapping, since it is called here only once.
        behind(c);
        using var sand = new SKPath();
        sand.MoveTo(-8, 264);
        // Starts and ends 8 pixels outside the picture, which keeps the 3 pixel edge stroke off
        // the sides so that tiles join without a vertical line.
        for (int x = -8; x <= W + 8; x += 4) sand.LineTo(x, Scenery.SandTop(x));
        sand.LineTo(W + 8, 264);
        sand.Close();
        // The bottom row is the plain deep colour the race continues below the picture.
        using (var sp = Linear(0, 110, 0, 250, p.Sand, [0f, 0.4f, 1f]))
            c.DrawPath(sand, sp);
        using (var edge = Line(p.SandEdge, 3)) c.DrawPath(sand, edge);
        using (var lip = Line(p.SandLip, 3))
        {
            using var top = new SKPath();
            for (int x = 0; x <= W; x += 4) { if (x == 0) top.MoveTo(x, Scenery.SandTop(x) + 4); else top.LineTo(x, Scenery.SandTop(x) + 4); }
            c.DrawPath(top, lip);
        }
        c.Save();
        // Limits the pebbles to the sand, as some are placed higher than the sand line's lowest
        // dips. The Restore after the scatter lifts the limit again.
        c.ClipPath(sand, SKClipOperation.Intersect, true);
        Scenery.Wrapped(c, k =>
        {
            // The seed, ranges and order of draws are the reef's, so the pebbles lie in the same
            // places on all three seabeds.
            var rng = new Rng(555);
            using var pebble = Solid(p.Pebble);
            // WithAlpha replaces the lip colour's own alpha instead of multiplying it.
            using var bright = Solid(p.SandLip.WithAlpha(110));
            for (int i = 0; i < 90; i++)
            {
                float x = rng.Range(0, W), y = rng.Range(140, 250), r = rng.Range(1.5f, 4f);
                k.DrawOval(new SKRect(x - r * 1.4f, y - r, x + r * 1.4f, y + r), i % 3 == 0 ? bright : pebble);
            }
        });
        c.Restore();
    }

    // ---- the surface ------------------------------------------------------------------------------------------

    private static void Waves(SKCanvas c, Palette p)
    {
        using (var back = new SKPath())
        {
            back.MoveTo(0, 128);
            // Uses the same shift as the reef's back wave, 64 pixels along and 9 up. Crest repeats
            // every W pixels, so reading it past the right edge is fine and the strip still tiles.
            for (int x = 0; x <= W; x += 4) back.LineTo(x, Scenery.Crest(x + 64) - 9);
            back.LineTo(W, 128);
            back.Close();
            using var bp = Linear(0, 30, 0, 90, [p.WaveMid.WithAlpha(150), p.WaveMid.WithAlpha(0)]);
            c.DrawPath(back, bp);
        }
        using var water = new SKPath();
        water.MoveTo(0, 128);
        for (int x = 0; x <= W; x += 4) water.LineTo(x, Scenery.Crest(x));
        water.LineTo(W, 128);
        water.Close();
        // The strip is solid down to about y = 77 and clear at 128. The sea picture begins at row
        // 64, so its top edge lies hidden under solid colour.
        using (var wp = Linear(0, 36, 0, 128, [p.WaveLight, p.WaveMid, p.SeaTop, p.SeaTop.WithAlpha(0)], [0f, 0.2f, 0.45f, 1f]))
            c.DrawPath(water, wp);
        using var crest = new SKPath();
        for (int x = 0; x <= W; x += 4) { if (x == 0) crest.MoveTo(x, Scenery.Crest(x)); else crest.LineTo(x, Scenery.Crest(x)); }
        // Stroked after the water so the foam covers the upper edge of the fill, 3 pixels to each
        // side of the crest.
        using (var foam = Line(p.Foam, 6)) c.DrawPath(crest, foam);
        using (var soft = Line(p.Foam.WithAlpha(120), 4))
        {
            soft.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.Save();
            c.Translate(0, 7);
            c.DrawPath(crest, soft);
            c.Restore();
        }
        Scenery.Wrapped(c, k =>
        {
            // Foam blobs and glints share this sequence, so changing the number of blobs also
            // moves the glints.
            var rng = new Rng(2468);
            using var blob = Solid(p.Foam.WithAlpha(200));
            for (int i = 0; i < 40; i++)
            {
                float x = rng.Range(0, W);
                k.DrawCircle(x, Scenery.Crest(x) + rng.Range(3, 14), rng.Range(1.5f, 3.5f), blob);
            }
            using var glint = Line(p.WaveLight.WithAlpha(130), 2.5f);
            for (int i = 0; i < 14; i++)
            {
                // Kept 22 to 50 pixels under the crest, below the foam blobs, which end at most
                // 17.5 pixels down.
                float x = rng.Range(0, W), y = Scenery.Crest(x) + rng.Range(22, 50);
                k.DrawLine(x, y, x + rng.Range(14, 30), y, glint);
            }
        });
    }
}
