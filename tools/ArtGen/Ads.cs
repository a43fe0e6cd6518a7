/*
 * Composes the advertising pictures from sprites the ArtWriter already holds, plus shapes and
 * gradients drawn with the Gfx helpers. DrawAll hands the writer a file name, a size and a drawing
 * callback for each picture. The callbacks paint from back to front: a background that covers the
 * canvas, then rays and layers, then sprites through Put, and in the promotions and video scenes a
 * vignette last. Nothing is kept between pictures, and random placement comes from generators with
 * fixed seeds, so each picture can be changed without moving anything in the others.
 */
using SkiaSharp;
using static Tidehop.Tools.ArtGen.Gfx;

namespace Tidehop.Tools.ArtGen;

/// <summary>
/// The house ads' pictures: promotions (outfits, best score, double coins), the three scenes a rewarded video pans
/// across, and the banner's strip. They are put together from the game's own sprites and backdrops, so the ads
/// look like the game.
/// </summary>
public static class Ads
{
    /// <summary>
    /// The scenes place most things at fixed pixel positions chosen for these sizes, so changing a
    /// size means laying out its scenes again.
    /// </summary>
    private const int PromoW = 960, PromoH = 432, VideoW = 960, VideoH = 540;

    /// <summary>The outfits the house banners name (the first four of the item table): each gets a promotion of its own.</summary>
    private static readonly string[] PromotedOutfits = { "sunglasses", "cap", "life_vest", "star_glasses" };

    /// <summary>
    /// Sprites and outfit pictures are fetched from the writer by name, so they must be obtainable
    /// from it before this runs. A promoted outfit needs two of them: Outfits/overlay_NAME.png to
    /// be worn and Outfits/NAME.png for the card.
    /// </summary>
    public static void DrawAll(ArtWriter art)
    {
        art.Draw("Ads/promo_outfits.png", PromoW, PromoH, c => Outfits(c, art));
        foreach (var outfit in PromotedOutfits)
            art.Draw($"Ads/promo_outfit_{outfit}.png", PromoW, PromoH, c => OutfitPromo(c, art, outfit));
        art.Draw("Ads/promo_best.png", PromoW, PromoH, c => Best(c, art));
        art.Draw("Ads/promo_coins.png", PromoW, PromoH, c => Coins(c, art));
        art.Draw("Ads/video_dive.png", VideoW, VideoH, c => Dive(c, art));
        art.Draw("Ads/video_leap.png", VideoW, VideoH, c => Leap(c, art));
        art.Draw("Ads/video_treasure.png", VideoW, VideoH, c => Treasure(c, art));
        // Strip uses no sprites and repeats 1280 and 96 as literals, so both places must change
        // together.
        art.Draw("Ads/banner_strip.png", 1280, 96, c => Strip(c));
    }

    /// <summary>
    /// Draws a sprite centred on (x, y). The canvas is moved first, then turned, then scaled, and
    /// the picture is drawn half its size up and left of the origin, so it turns and grows about
    /// its own middle. Save and Restore keep this from reaching the next drawing. The bitmap comes
    /// from the writer and is not disposed here, only the image made from it.
    /// </summary>
    private static void Put(SKCanvas c, ArtWriter art, string name, float x, float y, float scale = 1f, float rotationDeg = 0f, byte alpha = 255)
    {
        var bmp = art.Get(name);
        using var img = SKImage.FromBitmap(bmp);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(alpha) };
        c.Save();
        c.Translate(x, y);
        if (rotationDeg != 0f) c.RotateDegrees(rotationDeg);
        c.Scale(scale);
        c.DrawImage(img, SKRect.Create(-bmp.Width / 2f, -bmp.Height / 2f, bmp.Width, bmp.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
    }

    /// <summary>A backdrop strip drawn to fill the width, its top at <paramref name="top"/>.</summary>
    private static void Layer(SKCanvas c, ArtWriter art, string name, float top, float width, float scale)
    {
        var bmp = art.Get(name);
        using var img = SKImage.FromBitmap(bmp);
        // The strip repeats until the width is covered, and the last copy may run off the right
        // edge: 400 px wide on a 960 px canvas, it is drawn at 0, 400 and 800. The scaled width
        // must be above zero or the loop would not end.
        float w = bmp.Width * scale, h = bmp.Height * scale;
        for (float x = 0; x < width; x += w)
            c.DrawImage(img, SKRect.Create(x, top, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    /// <summary>
    /// Overlays get the same centre, scale and rotation as the dolphin, so an overlay picture fits
    /// only if it is drawn around the same midpoint as the dolphin sprite. Later names are painted
    /// over earlier ones.
    /// </summary>
    private static void Dolphin(SKCanvas c, ArtWriter art, float x, float y, float scale, float rotation, params string[] outfits)
    {
        Put(c, art, "Sprites/dolphin.png", x, y, scale, rotation);
        foreach (var o in outfits) Put(c, art, $"Outfits/overlay_{o}.png", x, y, scale, rotation);
    }

    private static void Rays(SKCanvas c, float cx, float cy, SKColor color, int count, float length)
    {
        using var paint = Solid(color);
        for (int i = 0; i < count; i++)
        {
            // A ray fills half of its share of the circle and the other half stays a gap: with 18
            // rays the share is 20 degrees, 10 of ray and 10 of gap.
            double a0 = i * Math.PI * 2 / count, a1 = a0 + Math.PI / count;
            using var ray = new SKPath();
            ray.MoveTo(cx, cy);
            ray.LineTo(cx + (float)Math.Cos(a0) * length, cy + (float)Math.Sin(a0) * length);
            ray.LineTo(cx + (float)Math.Cos(a1) * length, cy + (float)Math.Sin(a1) * length);
            ray.Close();
            c.DrawPath(ray, paint);
        }
    }

    private static void Sparkles(SKCanvas c, ArtWriter art, uint seed, int count, SKRect area, float minScale, float maxScale)
    {
        // x, y, scale and rotation are drawn from the generator in that order for each sparkle, so
        // an extra draw in the loop would move all the later ones.
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
            Put(c, art, "Sprites/sparkle.png", rng.Range(area.Left, area.Right), rng.Range(area.Top, area.Bottom), rng.Range(minScale, maxScale), rng.Range(0, 45));
    }

    private static void Vignette(SKCanvas c, int w, int h)
    {
        // The radius is 0.75 of the longer side and the first 0.6 of it stays clear. On a 960 px
        // wide canvas that is 720 px, clear up to 432 px from the centre, so only the left and
        // right ends darken. It has to be drawn last to tint what lies beneath it.
        using var paint = Radial(w / 2f, h / 2f, MathF.Max(w, h) * 0.75f, new[] { new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(8, 24, 48, 120) }, new[] { 0f, 0.6f, 1f });
        c.DrawRect(0, 0, w, h, paint);
    }

    // ---- promotions -------------------------------------------------------------------------------------------

    /// <summary>The stage of the outfit promotions: deep water with rays and a glow over a golden podium.</summary>
    private static void OutfitStage(SKCanvas c)
    {
        // Covers the whole canvas, so the stage must come before anything else in a promotion.
        using (var back = Linear(0, 0, 0, PromoH, new[] { Hex("#1b8fd0"), Hex("#1467a0"), Hex("#0b3d66") }, new[] { 0f, 0.55f, 1f }))
            c.DrawRect(0, 0, PromoW, PromoH, back);
        // 900 px reaches past the farthest corner, about 665 px from this centre, so the flat ends
        // of the rays stay out of the picture.
        Rays(c, 330, 220, new SKColor(255, 255, 255, 22), 18, 900);
        using (var glow = Radial(330, 230, 260, new[] { new SKColor(255, 224, 138, 150), new SKColor(255, 224, 138, 0) }))
            c.DrawCircle(330, 230, 260, glow);
        using (var podium = Linear(0, 330, 0, 420, new[] { Hex("#ffc53a"), Hex("#d98a12") }))
        {
            // The path exists for the shadow, which is painted before the oval so that the oval
            // covers it.
            using var top = new SKPath();
            top.AddOval(new SKRect(140, 320, 520, 380));
            Shadow(c, top, 0, 8, 10, 90);
            c.DrawOval(new SKRect(140, 320, 520, 380), podium);
        }
        using (var rim = Line(Hex("#8a4f08"), 4)) c.DrawOval(new SKRect(140, 320, 520, 380), rim);
    }

    /// <summary>One outfit's promotion: the dolphin wearing just that outfit on the podium, its shop card large beside it.</summary>
    private static void OutfitPromo(SKCanvas c, ArtWriter art, string outfit)
    {
        OutfitStage(c);
        // x = 330 is the middle of the podium (140 to 520) and of the glow, so the dolphin and the
        // stage have to move together. Outfits uses the same placement.
        Dolphin(c, art, 330, 250, 1.45f, -8f, outfit);
        float x = 730, y = 214;
        using (var card = RoundRect(x - 125, y - 135, 250, 270, 34))
        {
            Shadow(c, card, 0, 6, 8, 100);
            Shape(c, card, Linear(0, y - 135, 0, y + 135, new[] { Hex("#ffffff"), Hex("#dfeaf5") }), Hex("#0e2a47"), 5);
        }
        Put(c, art, $"Outfits/{outfit}.png", x, y, 1.7f);
        Sparkles(c, art, 17, 12, new SKRect(40, 30, 920, 400), 0.4f, 0.9f);
        Vignette(c, PromoW, PromoH);
    }

    private static void Outfits(SKCanvas c, ArtWriter art)
    {
        OutfitStage(c);
        Dolphin(c, art, 330, 250, 1.45f, -8f, "crown", "sunglasses");
        // Outfit cards on the right.
        string[] cards = { "pirate_hat", "top_hat", "star_glasses", "cape", "party_hat", "goggles" };
        for (int i = 0; i < cards.Length; i++)
        {
            // Three columns and two rows, with i / 3 as a whole-number division: card 4 lands in
            // column 1, row 1, at (745, 260). Cards are 92 wide and 105 apart, which leaves 13 px
            // between them.
            float x = 640 + i % 3 * 105, y = 110 + i / 3 * 150;
            using var card = RoundRect(x - 46, y - 50, 92, 100, 18);
            Shadow(c, card, 0, 4, 5, 90);
            Shape(c, card, Linear(0, y - 50, 0, y + 50, new[] { Hex("#ffffff"), Hex("#dfeaf5") }), Hex("#0e2a47"), 3);
            Put(c, art, $"Outfits/{cards[i]}.png", x, y, 0.62f);
        }
        Sparkles(c, art, 11, 14, new SKRect(40, 30, 920, 400), 0.4f, 0.9f);
        Vignette(c, PromoW, PromoH);
    }

    private static void Best(SKCanvas c, ArtWriter art)
    {
        // The layers go from far to near, each covering the lower part of the one before. The
        // negative top cuts off the upper 150 px of the sky.
        Layer(c, art, "Sprites/sky.png", -150, PromoW, 1f);
        Layer(c, art, "Sprites/clouds.png", 10, PromoW, 0.8f);
        Layer(c, art, "Sprites/far_islands.png", 300 - 200, PromoW, 0.8f);
        Layer(c, art, "Sprites/sea.png", 290, PromoW, 0.8f);
        Layer(c, art, "Sprites/waves.png", 260, PromoW, 0.8f);
        // The leap's dotted arc, ending in the dolphin at its top.
        using (var arc = new SKPath())
        {
            arc.MoveTo(120, 330);
            arc.QuadTo(330, -30, 560, 150);
            // Dashes of 0.1 px with round caps on a 7 px stroke come out as dots about 7 px
            // across, one every 22 px. With flat caps they would all but vanish.
            using var dots = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, Color = new SKColor(255, 255, 255, 200), PathEffect = SKPathEffect.CreateDash(new[] { 0.1f, 22f }, 0) };
            c.DrawPath(arc, dots);
        }
        var rng = new Rng(5);
        for (int i = 0; i < 10; i++) Put(c, art, "Sprites/splash_drop.png", 110 + rng.Range(-40, 60), 300 + rng.Range(-50, 10), rng.Range(0.8f, 1.4f), rng.Range(-40, 40));
        Dolphin(c, art, 560, 160, 1.3f, 18f, "cap");
        // The best-score flag on a buoy to the right.
        using (var pole = Line(Hex("#0e2a47"), 7)) c.DrawLine(800, 290, 800, 120, pole);
        using (var flag = Svg("M 804 122 L 900 142 L 804 170 Z"))
            Shape(c, flag, Linear(804, 122, 900, 170, new[] { Hex("#ff6f5e"), Hex("#e0483a") }), Hex("#0e2a47"), 4);
        // Painted after the pole, whose foot at y = 290 is hidden by the buoy's disc from 270 to
        // 330.
        using (var buoy = Circle(800, 300, 30))
            Shape(c, buoy, Linear(0, 270, 0, 330, new[] { Hex("#fff8e8"), Hex("#ffc53a") }), Hex("#0e2a47"), 4);
        using (var star = Star(800, 300, 17, 8, 5)) Shape(c, star, Solid(Hex("#ff6f5e")), Hex("#0e2a47"), 2);
        Sparkles(c, art, 7, 6, new SKRect(480, 40, 700, 260), 0.5f, 1f);
        Vignette(c, PromoW, PromoH);
    }

    private static void Coins(SKCanvas c, ArtWriter art)
    {
        using (var back = Linear(0, 0, 0, PromoH, new[] { Hex("#2cc7dc"), Hex("#1467a0"), Hex("#0b3d66") }, new[] { 0f, 0.5f, 1f }))
            c.DrawRect(0, 0, PromoW, PromoH, back);
        Rays(c, 480, -40, new SKColor(255, 255, 255, 26), 14, 700);
        Layer(c, art, "Sprites/seabed.png", PromoH - 200, PromoW, 1f);
        // A heap of coins, back rows first.
        var rng = new Rng(21);
        for (int row = 0; row < 5; row++)
        {
            // Rows hold 9, 8, 7, 6 and 5 coins, 35 in all. Row 0 is the lowest, and each further
            // row sits 30 px higher and overlaps the one below.
            int n = 9 - row;
            for (int i = 0; i < n; i++)
            {
                // Subtracting (n - 1) / 2 centres a row of any length on x = 300 + 180 = 480: nine
                // coins spread from -176 to 176 around it before the random shift.
                float x = 300 + (i - (n - 1) / 2f) * 44 + rng.Range(-8, 8) + 180, y = 380 - row * 30 + rng.Range(-6, 6);
                Put(c, art, "Sprites/coin.png", x, y, 0.62f, rng.Range(-20, 20));
            }
        }
        Dolphin(c, art, 250, 230, 1.35f, -14f, "pirate_hat");
        // "x2" badge.
        using (var badge = Star(760, 150, 110, 86, 12)) { Shadow(c, badge, 0, 6, 8, 90); Shape(c, badge, Radial(760, 130, 120, new[] { Hex("#ffe08a"), Hex("#ffc53a"), Hex("#e09a1a") }), Hex("#0e2a47"), 5); }
        using (var font = new SKFont(SKTypeface.FromFile(Ui.FontBold), 96))
        using (var ink = Line(Hex("#0e2a47"), 14))
        using (var fill = Solid(SKColors.White))
        {
            using var text = font.GetTextPath("\u00D72", new SKPoint(0, 0));
            // The glyphs' own bounds are centred on the badge at (760, 150), so the text stays in
            // the middle whatever the font's baseline and spacing are.
            var b = text.Bounds;
            text.Transform(SKMatrix.CreateTranslation(760 - b.MidX, 150 - b.MidY));
            // The 14 px outline straddles the glyph edge. The white fill goes on afterwards and
            // hides the inner half, leaving 7 px of ink outside.
            c.DrawPath(text, ink);
            c.DrawPath(text, fill);
        }
        // Continues the generator used for the heap, so changing the number of coins or their
        // draws also moves these bubbles.
        for (int i = 0; i < 12; i++) Put(c, art, "Sprites/bubble.png", rng.Range(40, 920), rng.Range(30, 300), rng.Range(0.5f, 1.3f));
        Sparkles(c, art, 3, 8, new SKRect(520, 220, 720, 380), 0.5f, 1f);
        Vignette(c, PromoW, PromoH);
    }

    // ---- the rewarded video's scenes (the dolphin swims across them while the video plays) -------------------

    private static void Dive(SKCanvas c, ArtWriter art)
    {
        using (var back = Linear(0, 0, 0, VideoH, new[] { Hex("#2cc7dc"), Hex("#1780b8"), Hex("#0b3d66") }, new[] { 0f, 0.45f, 1f }))
            c.DrawRect(0, 0, VideoW, VideoH, back);
        Rays(c, 300, -60, new SKColor(255, 255, 255, 24), 16, 900);
        Layer(c, art, "Sprites/seabed.png", VideoH - 220, VideoW, 1f);
        var rng = new Rng(31);
        // The coins follow a sine wave: the third rises to y = 191 and the last sinks to about
        // 302.
        for (int i = 0; i < 7; i++) Put(c, art, "Sprites/coin.png", 200 + i * 90, 250 - MathF.Sin(i * 0.7f) * 60, 0.55f);
        Put(c, art, "Sprites/jellyfish.png", 820, 150, 1.0f, 8);
        // The last two arguments are rotation and alpha, so this jellyfish is slightly
        // see-through.
        Put(c, art, "Sprites/jellyfish.png", 120, 120, 0.7f, -10, 200);
        for (int i = 0; i < 20; i++) Put(c, art, "Sprites/bubble.png", rng.Range(20, 940), rng.Range(20, 420), rng.Range(0.4f, 1.2f));
        Vignette(c, VideoW, VideoH);
    }

    private static void Leap(SKCanvas c, ArtWriter art)
    {
        Layer(c, art, "Sprites/sky.png", -60, VideoW, 1f);
        Layer(c, art, "Sprites/clouds.png", 20, VideoW, 0.9f);
        Layer(c, art, "Sprites/far_islands.png", 150, VideoW, 0.9f);
        Layer(c, art, "Sprites/sea.png", 360, VideoW, 0.9f);
        Layer(c, art, "Sprites/waves.png", 330, VideoW, 0.9f);
        for (int i = 0; i < 6; i++)
        {
            // Dividing by 5 for six coins makes t run from 0 to 1 inclusive. The arc starts and
            // ends at y = 300, and its two middle coins reach about 119.
            float t = i / 5f;
            Put(c, art, "Sprites/coin.png", 260 + t * 440, 300 - MathF.Sin(t * MathF.PI) * 190, 0.6f);
        }
        Sparkles(c, art, 17, 7, new SKRect(240, 80, 720, 300), 0.5f, 1f);
        Vignette(c, VideoW, VideoH);
    }

    private static void Treasure(SKCanvas c, ArtWriter art)
    {
        using (var back = Linear(0, 0, 0, VideoH, new[] { Hex("#1467a0"), Hex("#0b3d66"), Hex("#06182c") }, new[] { 0f, 0.5f, 1f }))
            c.DrawRect(0, 0, VideoW, VideoH, back);
        Rays(c, 700, -80, new SKColor(255, 255, 255, 18), 12, 900);
        Layer(c, art, "Sprites/seabed.png", VideoH - 236, VideoW, 1f);
        Put(c, art, "Sprites/rock.png", 140, 430, 1.3f);
        Put(c, art, "Sprites/rock.png", 830, 440, 1.1f, 0, 230);
        var rng = new Rng(41);
        // The same centring as in Coins, with 6 - row standing for the coin count less one: rows
        // of 7, 6, 5 and 4 around x = 480, each 28 px above the last.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 7 - row; i++)
                Put(c, art, "Sprites/coin.png", 480 + (i - (6 - row) / 2f) * 46 + rng.Range(-6, 6), 450 - row * 28, 0.6f, rng.Range(-20, 20));
        Put(c, art, "Sprites/crab.png", 300, 460, 0.9f);
        Put(c, art, "Sprites/urchin.png", 700, 470, 0.6f);
        Put(c, art, "Sprites/mine.png", 860, 140, 0.7f, 0, 220);
        Sparkles(c, art, 23, 9, new SKRect(360, 330, 620, 460), 0.5f, 1f);
        for (int i = 0; i < 16; i++) Put(c, art, "Sprites/bubble.png", rng.Range(20, 940), rng.Range(20, 380), rng.Range(0.4f, 1.1f));
        Vignette(c, VideoW, VideoH);
    }

    // ---- banner --------------------------------------------------------------------------------------------

    private static void Strip(SKCanvas c)
    {
        using (var back = Linear(0, 0, 0, 96, new[] { Hex("#176fa6"), Hex("#0e4f82"), Hex("#0b3d66") }, new[] { 0f, 0.55f, 1f }))
            c.DrawRect(0, 0, 1280, 96, back);
        // Two soft wave lines and a few bubbles.
        for (int k = 0; k < 2; k++)
        {
            using var wave = new SKPath();
            float baseY = 60 + k * 18;
            wave.MoveTo(0, baseY);
            // Steps of 40 end exactly on 1280, so the line reaches the right edge. One wave is
            // about 440 px long, or 11 segments, enough for the straight pieces to look curved.
            // The k term shifts the second line so that the two do not run in parallel.
            for (int x = 0; x <= 1280; x += 40) wave.LineTo(x, baseY + MathF.Sin(x / 70f + k * 1.7f) * 6);
            using var line = Line(new SKColor(255, 255, 255, (byte)(k == 0 ? 34 : 22)), 4);
            c.DrawPath(wave, line);
        }
        var rng = new Rng(9);
        using var bubble = Line(new SKColor(255, 255, 255, 50), 2);
        for (int i = 0; i < 26; i++) c.DrawCircle(rng.Range(0, 1280), rng.Range(8, 88), rng.Range(3, 9), bubble);
        // The gradient reaches zero alpha at y = 40, where the rectangle ends, so no edge shows.
        // It comes last and lightens the waves and bubbles under it too.
        using var gloss = Linear(0, 0, 0, 40, new[] { new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0) });
        c.DrawRect(0, 0, 1280, 40, gloss);
    }
}
