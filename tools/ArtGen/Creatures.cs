using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>The dolphin, its wing and the outfit overlays. Overlays share the dolphin's 256x160 canvas, so
/// a game draws them at the same position, scale and rotation as the dolphin sprite.</summary>
public static class Creatures
{
    public const int DolphinW = 256, DolphinH = 160;

    // Landmarks on the dolphin canvas (pixels) used to place the outfits.
    public static readonly SKPoint Eye = new(204, 79);
    public static readonly SKPoint HeadTop = new(186, 52); // hats sit here, tilted along the forehead
    public const float HeadTilt = 17f;

    private static readonly SKColor Outline = Hex("#173a63");

    public static SKPath BodyPath() => Svg(
        "M 250 93 " +
        "C 249 85 240 83 229 81 " +
        "C 220 79 216 75 214 68 " +
        "C 206 50 176 42 146 46 " +
        "C 111 50 76 64 50 80 " +
        "C 42 85 36 88 31 90 " +
        "C 37 96 45 100 54 103 " +
        "C 92 119 141 125 186 119 " +
        "C 216 115 236 105 249 97 Z");

    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/dolphin.png", DolphinW, DolphinH, DrawDolphin);
        art.Draw("Sprites/wing.png", 72, 56, DrawWing);

        foreach (var item in Outfits.All)
        {
            art.Draw($"Outfits/overlay_{item.Name}.png", DolphinW, DolphinH, c => item.Overlay(c));
        }
        foreach (var item in Outfits.All)
        {
            art.Draw($"Outfits/{item.Name}.png", 128, 128, c => item.Card(c));
        }
        foreach (var item in Outfits.All)
        {
            art.Preview("dressed_" + item.Name, DolphinW, DolphinH, c => { DrawDolphin(c); item.Overlay(c); });
        }
    }

    public static void DrawDolphin(SKCanvas c)
    {
        var bodyTop = Hex("#2f6fb5");
        var bodyMid = Hex("#5aa2dc");
        var finDark = Hex("#2a62a3");

        // Far flipper, behind the body.
        using (var far = Svg("M 186 110 C 184 124 178 136 168 144 C 166 132 168 120 172 110 Z"))
            Shape(c, far, Linear(170, 110, 180, 144, new[] { Hex("#24558f"), Hex("#2f6aa8") }), Outline, 3.5f);

        // Dorsal fin curving back towards the tail.
        using (var dorsal = Svg("M 152 48 C 146 34 134 22 114 15 C 119 28 117 42 108 57 Z"))
            Shape(c, dorsal, Linear(110, 10, 150, 56, new[] { finDark, bodyTop }), Outline, 4f);

        // Tail flukes.
        using (var flukes = Svg("M 44 87 C 34 77 22 63 5 57 C 8 70 13 81 20 91 C 13 101 9 112 6 126 C 22 119 34 105 44 97 Z"))
        {
            Shape(c, flukes, Linear(5, 57, 40, 126, new[] { finDark, bodyMid, finDark }), Outline, 4f);
        }

        using var body = BodyPath();
        using (var shadowless = Linear(0, 40, 0, 125, new[] { bodyTop, bodyMid, Hex("#8cc3ea") }, new[] { 0f, 0.55f, 1f }))
            c.DrawPath(body, shadowless);

        // Light belly from the chin back to the tail stock.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var belly = Svg("M 30 98 C 80 101 140 98 188 97 C 214 96 234 94 252 90 L 252 160 L 30 160 Z"))
        using (var bellyPaint = Linear(0, 95, 0, 125, new[] { Hex("#e6f4fb"), Hex("#c7e3f3") }))
            c.DrawPath(belly, bellyPaint);
        // Soft shading along the lower back edge and a bright sheen along the top.
        using (var sheen = Line(new SKColor(255, 255, 255, 110), 7))
        using (var sheenPath = Svg("M 214 72 C 196 56 170 50 146 53 C 118 56 92 66 70 78"))
        {
            sheen.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(sheenPath, sheen);
        }
        using (var spot = Blurred(new SKColor(255, 255, 255, 120), 4))
            c.DrawOval(new SKRect(168, 52, 196, 62), spot);
        c.Restore();
        using (var outline = Line(Outline, 4.5f))
            c.DrawPath(body, outline);

        // Near flipper in front of the body.
        using (var near = Svg("M 170 106 C 164 122 152 136 134 145 C 137 131 142 118 148 107 Z"))
            Shape(c, near, Linear(140, 106, 160, 145, new[] { bodyMid, finDark }), Outline, 4f);
        using (var flipShine = Line(new SKColor(255, 255, 255, 90), 3))
        using (var fs = Svg("M 160 112 C 156 122 150 130 143 136"))
            c.DrawPath(fs, flipShine);

        // Smile and blowhole.
        using (var mouth = Line(Outline, 3f))
        using (var smile = Svg("M 247 96 C 238 100 228 102 219 101 C 216 100.5 214 99 213 97"))
            c.DrawPath(smile, mouth);
        using (var hole = Line(Hex("#1f4e82"), 2.5f))
            c.DrawLine(160, 47, 168, 46, hole);

        // Cheek blush.
        using (var blush = Blurred(new SKColor(255, 120, 150, 110), 3))
            c.DrawOval(new SKRect(206, 90, 222, 98), blush);

        DrawEye(c, Eye.X, Eye.Y);
    }

    private static void DrawEye(SKCanvas c, float x, float y)
    {
        using var white = Circle(x, y, 11f);
        Shape(c, white, Solid(SKColors.White), Outline, 2.5f);
        using (var iris = Radial(x + 1, y + 1, 7, new[] { Hex("#3b2a1f"), Hex("#120c08") }))
            c.DrawCircle(x + 1.5f, y + 1, 7.5f, iris);
        using (var hi = Solid(SKColors.White))
        {
            c.DrawCircle(x + 3.5f, y - 2f, 2.6f, hi);
            c.DrawCircle(x - 0.5f, y + 3.5f, 1.2f, hi);
        }
        // Happy eyelid line above.
        using var lid = Line(Outline, 2.5f);
        using var lidPath = Svg($"M {x - 10} {y - 13} C {x - 5} {y - 17} {x + 4} {y - 17} {x + 9} {y - 14}");
        c.DrawPath(lidPath, lid);
    }

    /// <summary>Small white feathered wing; its root (where it joins the back) is at (60, 48) of the 72x56
    /// canvas and the feathers sweep up and back to the left.</summary>
    public static void DrawWing(SKCanvas c)
    {
        var edge = Hex("#8aa6c4");
        // Three feather rows from the longest (back) to the shortest (front).
        string[] feathers =
        {
            "M 62 48 C 46 50 22 46 6 34 C 14 32 20 30 24 28 C 14 24 10 18 8 10 C 24 16 40 20 56 26 Z",
            "M 62 46 C 50 44 34 38 22 26 C 28 26 32 25 36 23 C 28 18 24 12 24 4 C 38 12 52 18 64 28 Z",
            "M 64 44 C 56 40 46 32 40 22 C 46 20 52 14 54 6 C 60 16 66 26 68 38 Z",
        };
        var fills = new[] { Hex("#e4eef8"), Hex("#f2f7fc"), Hex("#ffffff") };
        for (int i = 0; i < feathers.Length; i++)
        {
            using var p = Svg(feathers[i]);
            Shape(c, p, Linear(10, 10, 60, 48, new[] { SKColors.White, fills[i] }), edge, 2.5f);
        }
        using var vein = Line(new SKColor(150, 175, 205, 180), 1.5f);
        using (var v1 = Svg("M 58 40 C 44 40 30 36 18 30")) c.DrawPath(v1, vein);
        using (var v2 = Svg("M 60 36 C 50 32 40 24 32 16")) c.DrawPath(v2, vein);
    }
}
