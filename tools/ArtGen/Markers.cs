using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>The race's distance markers: a striped buoy with a mast, and a flag drawn light so the game can tint it.</summary>
public static class Markers
{
    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Sprites/buoy.png", 128, 256, Buoy);
        art.Draw("Sprites/flag.png", 128, 96, Flag);
    }

    // The water line of the race runs through y = 200: the float's lower part sits under it.
    private static void Buoy(SKCanvas c)
    {
        var ink = Hex("#1b2a3a");
        // Mast with a lamp on top.
        using (var mast = RoundRect(60, 30, 8, 140, 4))
            Shape(c, mast, Linear(60, 0, 68, 0, new[] { Hex("#d9dee6"), Hex("#8a93a3") }), ink, 3);
        using (var glow = Radial(64, 28, 22, new[] { new SKColor(255, 236, 150, 210), new SKColor(255, 220, 110, 0) }))
            c.DrawCircle(64, 28, 22, glow);
        using (var lamp = Circle(64, 28, 9))
            Shape(c, lamp, Radial(61, 25, 10, new[] { Hex("#fffbe8"), Hex("#ffc53a") }), ink, 3);
        // The float: a rounded cone, red and white bands, a darker skirt.
        using var body = Svg("M 30 200 C 30 150 44 120 64 112 C 84 120 98 150 98 200 C 98 222 84 234 64 234 C 44 234 30 222 30 200 Z");
        Shadow(c, body, 0, 4, 4, 70);
        Shape(c, body, Linear(30, 0, 98, 0, new[] { Hex("#ff7a66"), Hex("#e2432f"), Hex("#a3241a") }, new[] { 0f, 0.45f, 1f }), ink, 4);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var band = Linear(30, 0, 98, 0, new[] { Hex("#ffffff"), Hex("#e8eef5"), Hex("#b9c4d2") }, new[] { 0f, 0.45f, 1f }))
        {
            c.DrawRect(20, 142, 90, 16, band);
            c.DrawRect(20, 178, 90, 16, band);
        }
        using (var skirt = Solid(new SKColor(20, 40, 70, 90))) c.DrawRect(20, 206, 90, 40, skirt);
        c.Restore();
        Gloss(c, body, new SKRect(42, 120, 60, 180), 90);
        using (var edge = Line(ink, 4)) c.DrawPath(body, edge);
        // A ring of ripples where it meets the water.
        using (var ripple = Line(new SKColor(255, 255, 255, 170), 3))
        {
            c.DrawOval(new SKRect(14, 196, 114, 212), ripple);
            c.DrawOval(new SKRect(2, 200, 126, 220), ripple);
        }
    }

    // A pennant on a short staff; light grey with soft folds, so any tint reads as its colour.
    private static void Flag(SKCanvas c)
    {
        var ink = Hex("#1b2a3a");
        using var cloth = Svg("M 10 10 C 40 2 70 22 118 14 C 108 34 110 52 120 70 C 74 78 42 60 10 70 Z");
        Shadow(c, cloth, 0, 3, 3, 60);
        Shape(c, cloth, Linear(10, 0, 120, 0, new[] { Hex("#ffffff"), Hex("#eef2f7"), Hex("#cfd7e2") }, new[] { 0f, 0.6f, 1f }), ink, 4);
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        using (var fold = Solid(new SKColor(20, 40, 70, 40)))
        {
            using var f1 = Svg("M 46 0 C 52 30 50 50 44 90 L 60 90 C 64 50 64 30 58 0 Z");
            c.DrawPath(f1, fold);
            using var f2 = Svg("M 86 0 C 92 30 90 50 84 90 L 96 90 C 100 50 100 30 96 0 Z");
            c.DrawPath(f2, fold);
        }
        c.Restore();
        Gloss(c, cloth, new SKRect(14, 14, 70, 30), 70);
        using (var staff = RoundRect(4, 4, 8, 88, 4))
            Shape(c, staff, Linear(4, 0, 12, 0, new[] { Hex("#d9dee6"), Hex("#8a93a3") }), ink, 3);
    }
}
