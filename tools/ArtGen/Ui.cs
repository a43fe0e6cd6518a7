/*
 * Draws the interface sprites as vector shapes at fixed pixel coordinates. DrawAll is the way in:
 * it hands the art writer a file name, two size numbers and a drawing method, which then paints on
 * the canvas it is given. Those methods build SkiaSharp paths and pass them to the shared Gfx
 * helpers, usually shadow first, then filled and outlined body, then highlights, because later
 * strokes cover earlier ones. The icon sprites go through Icon, which asks a glyph method for a
 * path and styles it, so the glyph methods supply geometry only.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>HUD and menu pieces. Panels and buttons are white so the game can tint them.</summary>
public static class Ui
{
    private static readonly SKColor Ink = Hex("#173a63");
    /// <summary>
    /// An absolute path, so drawing the logo depends on the font being installed at exactly this
    /// place. The title is measured at run time, so another font changes its width and position.
    /// </summary>
    public const string FontBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static void DrawAll(ArtWriter art)
    {
        // The drawing methods use literal coordinates and never read the canvas size. Changing the
        // numbers here therefore doesn't scale a sprite; its method must be redrawn to match. Both
        // hearts share one method so that their outlines line up when one replaces the other.
        art.Draw("Sprites/heart_full.png", 64, 64, c => Heart(c, true));
        art.Draw("Sprites/heart_empty.png", 64, 64, c => Heart(c, false));
        art.Draw("Sprites/panel.png", 128, 128, Panel);
        art.Draw("Sprites/button.png", 192, 80, c => Button(c, false));
        art.Draw("Sprites/button_pressed.png", 192, 80, c => Button(c, true));
        art.Draw("Sprites/pause_icon.png", 64, 64, c => Icon(c, PauseGlyph));
        art.Draw("Sprites/play_icon.png", 64, 64, c => Icon(c, PlayGlyph));
        art.Draw("Sprites/settings_icon.png", 64, 64, c => Icon(c, GearGlyph));
        art.Draw("Sprites/shop_icon.png", 64, 64, c => Icon(c, BagGlyph));
        art.Draw("Sprites/home_icon.png", 64, 64, c => Icon(c, HouseGlyph));
        art.Draw("Sprites/lock.png", 64, 64, Lock);
        art.Draw("Sprites/logo.png", 512, 208, Logo);
        art.Draw("Sprites/slider_track.png", 64, 32, SliderTrack);
        art.Draw("Sprites/slider_fill.png", 64, 32, SliderFill);
        art.Draw("Sprites/slider_knob.png", 48, 48, SliderKnob);
        art.Draw("Sprites/badge.png", 96, 64, Badge);
    }

    /// <summary>A slider's groove: a white pill with round caps and an inner shadow along its top. 9-slice
    /// borders: 16 px on every side, so drawn 32 units high the caps stay half circles.</summary>
    private static void SliderTrack(SKCanvas c)
    {
        // The 1 px inset leaves room for the rim, whose 1.5 px stroke reaches 0.75 px outside the
        // path. Radius 15 is half the height of 30, which makes the ends half circles.
        using var groove = RoundRect(1, 1, 62, 30, 15);
        using (var fill = Linear(0, 1, 0, 31, new[] { Hex("#d9e2ec"), Hex("#ffffff") })) c.DrawPath(groove, fill);
        c.Save();
        c.ClipPath(groove, SKClipOperation.Intersect, true);
        using (var inner = Blurred(new SKColor(0, 0, 0, 70), 2.5f))
        {
            // This shape spans y -24 to 6 and is wider than the groove, so only its blurred lower
            // edge falls inside. The clip cuts off the rest, leaving a dark band along the top
            // that reads as depth.
            using var top = RoundRect(-4, -24, 72, 30, 15);
            c.DrawPath(top, inner);
        }
        c.Restore();
        using var rim = Line(new SKColor(255, 255, 255, 200), 1.5f);
        c.DrawPath(groove, rim);
    }

    /// <summary>The filled part: a white pill with a glossy band, same borders as the track.</summary>
    private static void SliderFill(SKCanvas c)
    {
        // Spans 3 to 61 across and 3 to 29 down, 2 px inside the track's groove on each side, so
        // the groove stays visible around the fill when both are drawn at the same size.
        using var pill = RoundRect(3, 3, 58, 26, 13);
        using (var fill = Linear(0, 3, 0, 29, new[] { Hex("#ffffff"), Hex("#e8eef5") })) c.DrawPath(pill, fill);
        using var gloss = Solid(new SKColor(255, 255, 255, 150));
        using var band = RoundRect(10, 6, 44, 7, 3.5f);
        c.DrawPath(band, gloss);
    }

    /// <summary>A round knob with an ink outline and a soft shadow; white so the slider's tints show on it.</summary>
    private static void SliderKnob(SKCanvas c)
    {
        // With half of the 3 px outline the knob reaches y = 23 + 19 + 1.5 = 43.5, which leaves
        // 4.5 px below it for the lowered, blurred shadow.
        using var knob = Circle(24, 23, 19);
        Shadow(c, knob, 0, 2, 2.5f, 90);
        Shape(c, knob, Linear(0, 4, 0, 42, new[] { Hex("#ffffff"), Hex("#e3ebf3") }), Ink, 3);
        Gloss(c, knob, new SKRect(13, 9, 30, 19), 200);
    }

    /// <summary>A rosette-edged sticker for "New best!": a scalloped white badge with an ink rim (tinted in game).
    /// 9-slice borders: 28 px left and right, 24 px top and bottom.</summary>
    private static void Badge(SKCanvas c)
    {
        using var body = RoundRect(4, 6, 88, 50, 22);
        Shadow(c, body, 0, 3, 3, 90);
        Shape(c, body, Linear(0, 6, 0, 56, new[] { Hex("#ffffff"), Hex("#f1f4f8") }), Ink, 3);
        using var shine = Line(new SKColor(255, 255, 255, 230), 2);
        // Inset 5 px at the sides and 4 px at top and bottom, so the shine line runs inside the 3
        // px ink rim instead of over it.
        using var inner = RoundRect(9, 10, 78, 42, 18);
        c.DrawPath(inner, shine);
    }

    private static void Heart(SKCanvas c, bool full)
    {
        // The class name is needed: a plain Heart would find this class's own method, which hides
        // the statically imported one.
        using var heart = Gfx.Heart(32, 33, 56);
        if (full)
        {
            Shadow(c, heart, 0, 2, 2, 80);
            Shape(c, heart, Linear(0, 6, 0, 60, new[] { Hex("#ff7a8a"), Hex("#ff3b5c"), Hex("#c9183d") }, new[] { 0f, 0.5f, 1f }), Hex("#6b0a1e"), 3.5f);
            Gloss(c, heart, new SKRect(12, 10, 30, 24), 200);
            using var dot = Solid(new SKColor(255, 255, 255, 220));
            c.DrawCircle(44, 16, 2.6f, dot);
        }
        else
        {
            // The empty heart uses partly transparent greys and has no shadow, so the scene shows
            // through it. It keeps the 3.5 px outline width of the full heart, so both have the
            // same silhouette.
            Shape(c, heart, Linear(0, 6, 0, 60, new[] { new SKColor(120, 130, 150, 150), new SKColor(70, 80, 100, 170) }), new SKColor(40, 48, 66, 220), 3.5f);
            using var inner = Line(new SKColor(255, 255, 255, 60), 2);
            using var ih = Gfx.Heart(32, 33, 44);
            c.DrawPath(ih, inner);
        }
    }

    /// <summary>White rounded panel with a soft shadow. 9-slice borders: 32 px on every side.</summary>
    private static void Panel(SKCanvas c)
    {
        // The left corner curve ends at x = 6 + 26 = 32, exactly the side border, so horizontal
        // stretching doesn't distort it. The box sits 4 px from the top but 8 px from the bottom
        // to make room for the shadow.
        using var box = RoundRect(6, 4, 116, 116, 26);
        Shadow(c, box, 0, 4, 3.5f, 90);
        Shape(c, box, Linear(0, 4, 0, 120, new[] { Hex("#ffffff"), Hex("#eef3f8") }), Hex("#c9d6e3"), 2);
        // Inset 3 px on each side with the radius cut by the same 3 px (26 to 23), which keeps the
        // highlight parallel to the edge around the corners.
        using var inner = RoundRect(9, 7, 110, 110, 23);
        using var hi = Line(new SKColor(255, 255, 255, 255), 2);
        c.DrawPath(inner, hi);
    }

    /// <summary>Pill button. The pressed one sits 4 px lower with no lip. 9-slice borders: 36 px left and right,
    /// 32 px top and bottom.</summary>
    private static void Button(SKCanvas c, bool pressed)
    {
        // The raised face covers y 6 to 66 and the lip 12 to 72, so 6 px of lip show beneath it.
        // Pressed, the face covers 10 to 70. Both states fit the same 80 px canvas and can be
        // swapped without moving the button.
        float top = pressed ? 10 : 6;
        if (!pressed)
        {
            using var lip = RoundRect(6, 12, 180, 60, 30);
            Shadow(c, lip, 0, 3, 3, 70);
            using var lp = Solid(Hex("#b9c6d6"));
            c.DrawPath(lip, lp);
        }
        else
        {
            using var sh = RoundRect(6, top, 180, 60, 30);
            Shadow(c, sh, 0, 1, 2, 60);
        }
        using var face = RoundRect(6, top, 180, 60, 30);
        var colors = pressed ? new[] { Hex("#e6edf5"), Hex("#d6e0ea") } : new[] { Hex("#ffffff"), Hex("#e9f0f7") };
        Shape(c, face, Linear(0, top, 0, top + 60, colors), Hex("#9fb1c6"), 2);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // The gradient fades to nothing at top + 28 while the band ends at top + 26. Raised, alpha
        // is about 171 at the band's upper edge and about 14 at its lower one, so no hard line
        // shows there.
        using (var gloss = Linear(0, top, 0, top + 28, new[] { new SKColor(255, 255, 255, pressed ? (byte)90 : (byte)200), new SKColor(255, 255, 255, 0) }))
        {
            using var g = RoundRect(20, top + 4, 152, 22, 11);
            c.DrawPath(g, gloss);
        }
        c.Restore();
    }

    /// <summary>White glyph with a dark outline and shadow so it reads on any tinted button.</summary>
    private static void Icon(SKCanvas c, Func<SKPath> glyph)
    {
        // Icon disposes the path it receives, so a glyph method must build a new one on each call
        // and must not hand out a cached path.
        using var p = glyph();
        Shadow(c, p, 0, 2.5f, 1.5f, 110);
        // The outline goes first and the fill covers its inner half, so 3 of the 6 px stay visible
        // outside the glyph.
        using (var o = Line(Ink, 6)) c.DrawPath(p, o);
        using (var f = Linear(0, 8, 0, 56, new[] { Hex("#ffffff"), Hex("#dde8f3") })) c.DrawPath(p, f);
    }

    private static SKPath PauseGlyph()
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(16, 12, 27, 52), 4, 4);
        p.AddRoundRect(new SKRect(37, 12, 48, 52), 4, 4);
        return p;
    }

    private static SKPath PlayGlyph()
    {
        // GetFillPath turns the 8 px stroke into an area reaching 4 px beyond the triangle. That
        // area alone would be a ring, so the triangle is joined to it to fill the middle.
        using var tri = Svg("M 22 14 L 50 32 L 22 50 Z");
        using var round = Line(SKColors.White, 8);
        var fat = new SKPath();
        round.GetFillPath(tri, fat);
        return fat.Op(tri, SKPathOp.Union)!;
    }

    private static SKPath GearGlyph()
    {
        var gear = new SKPath();
        int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            // Each tooth takes four points, π/16 apart before the offset: two at radius 26 for the
            // tip, two at 19 for the gap. The offset pushes each pair apart by 0.14 radians per
            // side. For the first tooth the angles are about -0.14, 0.34, 0.25 and 0.73.
            double a = (i / 4.0) * 2 * Math.PI / teeth;
            float r = i % 4 < 2 ? 26 : 19;
            double off = (i % 4 == 0 || i % 4 == 2 ? -1 : 1) * 0.14;
            float x = 32 + (float)Math.Cos(a + off) * r, y = 32 + (float)Math.Sin(a + off) * r;
            if (i == 0) gear.MoveTo(x, y); else gear.LineTo(x, y);
        }
        gear.Close();
        using var hole = Circle(32, 32, 8);
        // Op returns a separate path, so the source outline is disposed here and only the result
        // passes to the caller.
        var result = gear.Op(hole, SKPathOp.Difference)!;
        gear.Dispose();
        return result;
    }

    private static SKPath BagGlyph()
    {
        using var bag = Svg("M 12 24 L 52 24 L 55 54 C 55 56 54 57 52 57 L 12 57 C 10 57 9 56 9 54 Z");
        using var handle = Svg("M 22 30 L 22 20 C 22 8 42 8 42 20 L 42 30");
        using var stroke = Line(SKColors.White, 5);
        using var h = new SKPath();
        stroke.GetFillPath(handle, h);
        // The handle is an open curve, so it is first turned into a filled area that Op can
        // combine. The holes are cut after the union because the handle's ends overlap them and
        // would otherwise cover part of them.
        var merged = bag.Op(h, SKPathOp.Union)!;
        using var d1 = Circle(22, 32, 3);
        using var d2 = Circle(42, 32, 3);
        using var dots = d1.Op(d2, SKPathOp.Union)!;
        var result = merged.Op(dots, SKPathOp.Difference)!;
        merged.Dispose();
        return result;
    }

    private static SKPath HouseGlyph()
    {
        // Roof, walls and doorway are one outline. The 4 px stroke below adds 2 px on every side,
        // so the 12 px doorway closes to 8 px; allow for this when changing either number.
        using var roof = Svg("M 32 8 L 58 32 L 50 32 L 50 56 L 38 56 L 38 42 L 26 42 L 26 56 L 14 56 L 14 32 L 6 32 Z");
        using var round = Line(SKColors.White, 4);
        var fat = new SKPath();
        round.GetFillPath(roof, fat);
        return fat.Op(roof, SKPathOp.Union)!;
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = Svg("M 20 30 L 20 22 C 20 8 44 8 44 22 L 44 30");
        // The wide dark stroke under the 6 px light one leaves a 2.5 px edge on each side. The
        // shackle is drawn before the body, which starts at y = 28 and hides its ends at y = 30.
        using (var so = Line(Hex("#3a4350"), 11)) c.DrawPath(shackle, so);
        using (var sf = Line(Hex("#c3ccd6"), 6)) c.DrawPath(shackle, sf);
        using var body = RoundRect(12, 28, 40, 30, 7);
        Shadow(c, body, 0, 2, 2, 80);
        Shape(c, body, Linear(0, 28, 0, 58, new[] { Hex("#ffe27a"), Hex("#f5b400"), Hex("#d18a00") }), Hex("#6b4300"), 3.5f);
        using var hole = Svg("M 32 36 C 36 36 38 39 37 42 L 35 44 L 36 51 L 28 51 L 29 44 L 27 42 C 26 39 28 36 32 36 Z");
        using (var hp = Solid(Hex("#5a3a00"))) c.DrawPath(hole, hp);
        Gloss(c, body, new SKRect(16, 30, 40, 38), 150);
    }

    private static void Logo(SKCanvas c)
    {
        using var tf = SKTypeface.FromFile(FontBold);
        using var font = new SKFont(tf, 118) { Edging = SKFontEdging.Antialias, Subpixel = true };
        const string title = "Tidehop";
        float width = font.MeasureText(title);
        if (width > 440)
        {
            // Text width grows in step with font size, so a title measured at 550 would go from
            // 118 to 94.4. It is measured again because centring needs the final width. The limit
            // of 440 leaves at least 36 px on each side for the outline.
            font.Size *= 440 / width;
            width = font.MeasureText(title);
        }
        float x = (512 - width) / 2, baseline = 124;
        using var text = font.GetTextPath(title, new SKPoint(x, baseline));

        // Wave under the title.
        using var wave = Svg("M 36 170 C 86 140 136 140 186 164 C 236 188 286 188 336 164 C 386 140 436 140 480 166 L 476 190 C 430 170 386 172 336 192 C 286 212 236 212 186 190 C 136 168 86 170 40 196 Z");
        // The wave is painted before the title so that the letters and their outline lie over it.
        Shadow(c, wave, 0, 4, 3, 80);
        Shape(c, wave, Linear(0, 140, 0, 210, new[] { Hex("#5fe3f0"), Hex("#1fa6e0"), Hex("#1565c0") }), Ink, 5);
        using (var foam = Line(new SKColor(255, 255, 255, 230), 4))
        using (var fp = Svg("M 52 168 C 96 146 140 146 186 168 C 236 190 286 190 336 168 C 386 146 430 146 470 166"))
            c.DrawPath(fp, foam);

        Shadow(c, text, 0, 6, 4, 110);
        // The strokes must run from widest to narrowest, with the fill last. Outside the letters
        // this leaves 4 px of white and then 5 px of ink.
        using (var outline = Line(Ink, 18)) c.DrawPath(text, outline);
        using (var outline2 = Line(Hex("#ffffff"), 8)) c.DrawPath(text, outline2);
        using (var fill = Linear(0, baseline - 88, 0, baseline, new[] { Hex("#fff68a"), Hex("#ffcc1f"), Hex("#ff8a00") }, new[] { 0f, 0.5f, 1f }))
            c.DrawPath(text, fill);
        c.Save();
        // The clip confines the gloss rectangle, y 34 to 70, to the letters. It has to be restored
        // before the bubbles are drawn, since they lie outside the text and would be cut away.
        c.ClipPath(text, SKClipOperation.Intersect, true);
        using (var gloss = Solid(new SKColor(255, 255, 255, 110))) c.DrawRect(0, baseline - 90, 512, 36, gloss);
        c.Restore();
        // Bubbles rising from the wave.
        using var bub = Line(new SKColor(255, 255, 255, 230), 3);
        c.DrawCircle(470, 40, 9, bub);
        c.DrawCircle(488, 16, 5, bub);
        c.DrawCircle(40, 30, 6, bub);
    }
}
