using System.Numerics;
using Raylib_cs;
using Tidehop.Engine.UI;
using Rect = Tidehop.Engine.UI.Rect;
using RlColor = Raylib_cs.Color;
using Image = Tidehop.Engine.UI.Image;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// Draws the UI system's draw list on top of the world: plain and picture images (simple, sliced, filled
/// horizontally, vertically or radially), labels with alignment, wrapping, shadow and outline, each cut to its
/// scroll view's clip rectangle. Colours already carry the control state tint and the UI groups' alpha. Scissor
/// changes are made only when the clip rectangle changes, so unclipped UI batches in one draw call per texture.
/// The keyboard focus ring goes round the selected control, drawn right after it so later UI covers it.
/// </summary>
public sealed class UiDrawer
{
    private const int StaleLayoutFrames = 300;

    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly Dictionary<Label, TextLayout> layouts = new();
    private readonly List<Label> staleLabels = new();
    private readonly Vector2[] polygon = new Vector2[12];
    private int frame;

    /// <summary>
    /// Draws outlines as eight offset copies of each glyph, as before the outlines were baked (for comparing the
    /// two in benchmarks and pictures); false draws each glyph's outline once from its baked cell.
    /// </summary>
    public bool OutlinesAsCopies { get; set; }

    public UiDrawer(TextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>
    /// Draws <paramref name="items"/> (bottom first) in a window <paramref name="screenHeight"/> pixels high, with
    /// the focus ring <paramref name="focus"/> (if any) at its place in the order.
    /// </summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, int screenHeight, FocusRing? focus = null)
    {
        frame++;
        fonts.AllowOutlineAtlases(frame > 1 ? 1 : 0);
        bool scissor = false;
        Rect currentClip = default;
        int ringAt = focus?.DrawIndex ?? -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == ringAt)
            {
                if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                DrawFocusRing(focus!.Value, screenHeight);
            }
            var item = items[i];
            if (item.Color.A <= 0.001f) continue;
            if (item.IsClipped != scissor || (scissor && item.ClipRect != currentClip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.IsClipped;
                currentClip = item.ClipRect;
                if (scissor)
                {
                    var c = ToTopLeft(currentClip, screenHeight);
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            if (scissor && (currentClip.Width <= 0f || currentClip.Height <= 0f)) continue;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item, screenHeight); break;
                case Label label: DrawLabel(label, item, screenHeight); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        if (ringAt >= items.Count) DrawFocusRing(focus!.Value, screenHeight);
        if (frame % StaleLayoutFrames == 0) DropStaleLayouts();
    }

    // ---- focus ring --------------------------------------------------------------------------------------------

    private static readonly RlColor RingLight = new(255, 255, 255, 255);
    private static readonly RlColor RingGlow = new(255, 213, 90, 255);
    private static readonly RlColor RingEdge = new(8, 38, 66, 255);

    /// <summary>
    /// A rounded ring a little outside the control: a dark edge, a bright white band and a soft gold glow that
    /// breathes slowly, so it reads on light and dark backgrounds alike and is never mistaken for a hover tint.
    /// </summary>
    private static void DrawFocusRing(in FocusRing ring, int screenHeight)
    {
        float s = ring.Scale > 0f ? ring.Scale : 1f;
        float alpha = Math.Clamp(ring.Alpha, 0f, 1f);
        if (alpha <= 0.01f) return;
        var r = ToTopLeft(ring.ScreenRect, screenHeight);
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (ring.IsHover)
        {
            // The mouse's light: a soft glow hugging the control, without the focus ring's white band.
            Band(r, 1f * s, 5f * s, ColorConvert.Fade(RingLight, alpha * 0.55f), s);
            Band(r, 6f * s, 4f * s, ColorConvert.Fade(RingGlow, alpha * 0.35f), s);
            return;
        }
        float breathe = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 4f);
        Band(r, 8.5f * s, 5.5f * s, ColorConvert.Fade(RingGlow, alpha * 0.55f * breathe), s);
        Band(r, 1.5f * s, 8f * s, ColorConvert.Fade(RingEdge, alpha * 0.85f), s);
        Band(r, 3f * s, 5f * s, ColorConvert.Fade(RingLight, alpha), s);
    }

    /// <summary>
    /// A rounded band <paramref name="thickness"/> wide that starts <paramref name="offset"/> outside <paramref name="r"/>
    /// (Raylib draws the line outwards). Buttons and sliders (up to about 110 units high) are pills, so the band is
    /// fully round at the ends; anything bigger (a shop card) gets card-like corners.
    /// </summary>
    private static void Band(Rectangle r, float offset, float thickness, RlColor color, float scale)
    {
        var outer = new Rectangle(r.X - offset, r.Y - offset, r.Width + offset * 2f, r.Height + offset * 2f);
        float half = MathF.Min(outer.Width, outer.Height) * 0.5f;
        if (half <= 0f) return;
        float innerMin = MathF.Min(r.Width, r.Height);
        float radius = innerMin <= 110f * scale ? half : 24f * scale + offset;
        Raylib.DrawRectangleRoundedLinesEx(outer, MathF.Min(1f, radius / half), 24, thickness, color);
    }

    /// <summary>Window rectangle with a lower-left origin to Raylib's top-left one.</summary>
    public static Rectangle ToTopLeft(Rect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    // ---- images ------------------------------------------------------------------------------------------------

    private void DrawImage(Image image, in UiDrawItem item, int screenHeight)
    {
        var dest = ToTopLeft(item.ScreenRect, screenHeight);
        if (dest.Width <= 0f || dest.Height <= 0f) return;
        var color = ColorConvert.ToRaylib(item.Color);
        var texture = textures.Get(image.SpritePath);
        var source = texture.Id != 0 ? new Rectangle(0, 0, texture.Width, texture.Height) : default;
        if (texture.Id != 0 && image.PreserveAspect) dest = FitAspect(dest, texture.Width, texture.Height);

        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            if (image.FillAmount <= 0f) return;
            if (image.FillMethod == FillMethod.Radial360) { DrawRadial(image, texture, dest, color); return; }
            CutLinear(image, ref dest, ref source);
        }

        if (texture.Id == 0)
        {
            Raylib.DrawRectangleRec(dest, color);
        }
        else if (image.Type == ImageType.Sliced && HasBorder(image))
        {
            var b = image.SliceBorder;
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)b.Left, Top = (int)b.Top, Right = (int)b.Right, Bottom = (int)b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            // Borders are drawn at their picture size times the canvas scale: scale the destination down, draw, no rotation.
            float s = SliceScale(dest.Width, dest.Height, b, item.Scale > 0f ? item.Scale : 1f);
            if (MathF.Abs(s - 1f) < 0.01f) Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, color);
            else DrawScaledNPatch(texture, patch, dest, s, color);
        }
        else
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        }
    }

    /// <summary>
    /// The scale to draw a sliced picture's borders with on a <paramref name="width"/> x <paramref name="height"/>
    /// pixel rectangle: the canvas <paramref name="scale"/>, or less when the borders would not fit, so they shrink
    /// evenly and the corners stay round. (Left alone, the window library squeezes only the short side's borders,
    /// and a short panel's ends come to points.)
    /// </summary>
    public static float SliceScale(float width, float height, (float Left, float Bottom, float Right, float Top) border, float scale)
    {
        float across = (border.Left + border.Right) * scale, up = (border.Top + border.Bottom) * scale;
        float fit = 1f;
        if (across > width && across > 0f) fit = MathF.Min(fit, width / across);
        if (up > height && up > 0f) fit = MathF.Min(fit, height / up);
        return fit > 0f ? scale * fit : scale;
    }

    private static bool HasBorder(Image image)
    {
        var b = image.SliceBorder;
        return b.Left > 0f || b.Right > 0f || b.Top > 0f || b.Bottom > 0f;
    }

    private static void DrawScaledNPatch(Texture2D texture, NPatchInfo patch, Rectangle dest, float scale, RlColor color)
    {
        // NPatch draws borders at picture size; the canvas scale is applied through a scaled 2D camera.
        var camera = new Camera2D(new Vector2(dest.X, dest.Y), Vector2.Zero, 0f, scale);
        Raylib.BeginMode2D(camera);
        Raylib.DrawTextureNPatch(texture, patch, new Rectangle(0, 0, dest.Width / scale, dest.Height / scale), Vector2.Zero, 0f, color);
        Raylib.EndMode2D();
    }

    private static Rectangle FitAspect(Rectangle dest, float width, float height)
    {
        if (width <= 0f || height <= 0f) return dest;
        float scale = MathF.Min(dest.Width / width, dest.Height / height);
        float w = width * scale, h = height * scale;
        return new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
    }

    /// <summary>Cuts a horizontal or vertical fill: origin 0 keeps the left (bottom) share, 1 the right (top).</summary>
    private static void CutLinear(Image image, ref Rectangle dest, ref Rectangle source)
    {
        float t = image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = dest.Width * t, sw = source.Width * t;
            if (image.FillOrigin == 1)
            {
                dest.X += dest.Width - w;
                source.X += source.Width - sw;
            }
            dest.Width = w;
            source.Width = sw;
        }
        else
        {
            float h = dest.Height * t, sh = source.Height * t;
            // Screen y points down: a bottom origin keeps the lower part of the rectangle and of the picture.
            if (image.FillOrigin != 1)
            {
                dest.Y += dest.Height - h;
                source.Y += source.Height - sh;
            }
            dest.Height = h;
            source.Height = sh;
        }
    }

    /// <summary>
    /// A clock-hand fill: the part of the rectangle swept from the origin direction (0 top, 1 right, 2 bottom,
    /// 3 left) through FillAmount × 360°, drawn as a fan of textured triangles from the centre.
    /// </summary>
    private void DrawRadial(Image image, Texture2D texture, Rectangle dest, RlColor color)
    {
        float start = image.FillOrigin switch { 1 => 0f, 2 => -MathF.PI / 2f, 3 => MathF.PI, _ => MathF.PI / 2f };
        float sweep = image.FillAmount * MathF.PI * 2f * (image.FillClockwise ? -1f : 1f);
        int count = 0;
        polygon[count++] = new Vector2(0.5f, 0.5f);
        polygon[count++] = EdgePoint(start);
        // Corners passed by the sweep, in order (corner angles at ±45°, ±135° in the unit square).
        float step = MathF.Sign(sweep);
        float a = start;
        float end = start + sweep;
        for (int k = 0; k < 5; k++)
        {
            float next = NextCorner(a, step);
            if (step < 0 ? next <= end : next >= end) break;
            polygon[count++] = EdgePoint(next);
            a = next;
        }
        polygon[count++] = EdgePoint(end);

        Rlgl.SetTexture(texture.Id != 0 ? texture.Id : Raylib.GetShapesTexture().Id);
        var shapes = Raylib.GetShapesTextureRectangle();
        var shapesTexture = Raylib.GetShapesTexture();
        // Triangles as quads with a repeated corner: changing Raylib's batch mode would drop the bound texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < count - 1; i++)
        {
            Vertex(polygon[0], dest, texture, shapes, shapesTexture);
            Vertex(polygon[i], dest, texture, shapes, shapesTexture);
            Vertex(polygon[i + 1], dest, texture, shapes, shapesTexture);
            Vertex(polygon[i + 1], dest, texture, shapes, shapesTexture);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 unit, Rectangle dest, Texture2D texture, Rectangle shapes, Texture2D shapesTexture)
    {
        // unit: 0..1 with y up; screen y goes down.
        if (texture.Id != 0) Rlgl.TexCoord2f(unit.X, 1f - unit.Y);
        else if (shapesTexture.Width > 0) Rlgl.TexCoord2f((shapes.X + shapes.Width * 0.5f) / shapesTexture.Width, (shapes.Y + shapes.Height * 0.5f) / shapesTexture.Height);
        Rlgl.Vertex2f(dest.X + unit.X * dest.Width, dest.Y + (1f - unit.Y) * dest.Height);
    }

    private static float NextCorner(float angle, float step)
    {
        const float quarter = MathF.PI / 2f;
        const float offset = MathF.PI / 4f;
        float k = (angle - offset) / quarter;
        float n = step > 0 ? MathF.Floor(k + 1e-4f) + 1f : MathF.Ceiling(k - 1e-4f) - 1f;
        return n * quarter + offset;
    }

    /// <summary>Where a ray from the centre of the unit square at <paramref name="angle"/> leaves it.</summary>
    private static Vector2 EdgePoint(float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(0.5f + 0.5f * x / m, 0.5f + 0.5f * y / m);
    }

    // ---- labels ------------------------------------------------------------------------------------------------

    private void DrawLabel(Label label, in UiDrawItem item, int screenHeight)
    {
        // The translated text, at the size that fits its rectangle (both in the label, so headless layout agrees).
        var text = label.ShownSpan;
        if (text.Length == 0) return;
        float scale = item.Scale > 0f ? item.Scale : 1f;
        var rect = ToTopLeft(item.ScreenRect, screenHeight);
        int pixelSize = FontCache.RoundSize(label.FittedFontSize(rect.Width / scale, rect.Height / scale) * scale);
        bool outlined = label.OutlineColor is not null && label.OutlineWidth > 0f;
        GlyphOutlines? outlines = null;
        var font = outlined && !OutlinesAsCopies ? fonts.GetOutlined(pixelSize, label.Bold, out outlines) : fonts.Get(pixelSize, label.Bold);
        float spacing = fonts.UsesFallback ? pixelSize / 10f : 0f;
        float wrap = label.WordWrap ? rect.Width : -1f;

        if (!layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            layouts[label] = layout;
        }
        if (!layout.Matches(null, label.ShownVersion, pixelSize, label.Bold, wrap, font.Texture.Id))
            layout.Build(font, text, null, label.ShownVersion, pixelSize, label.Bold, wrap, spacing);
        layout.LastUsedFrame = frame;

        float lineHeight = pixelSize * 1.15f * label.LineSpacing;
        int lineCount = layout.LineCount;
        float blockHeight = lineHeight * (lineCount - 1) + pixelSize;
        int a = (int)label.Alignment;
        float h = a % 3 * 0.5f, v = a / 3 * 0.5f;
        float top = rect.Y + (rect.Height - blockHeight) * v;

        // The shadow, then the outline, then the text, each for the whole label, so every glyph's fill lies above
        // every outline (letters closer than the outline's width keep their fill) and the outline above the shadow.
        var color = ColorConvert.ToRaylib(item.Color);
        float alpha = item.Color.A;
        if (label.ShadowColor is { } shadow)
        {
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
            var sc = ColorConvert.Fade(ColorConvert.ToRaylib(shadow), alpha);
            float y = top;
            for (int i = 0; i < lineCount; i++, y += lineHeight)
            {
                var line = layout.GetLine(i);
                TextLayout.DrawLine(font, line, LinePosition(rect, line, h, y) + offset, pixelSize, spacing, sc);
            }
        }
        if (outlined)
        {
            float w = MathF.Max(1f, label.OutlineWidth * scale);
            var oc = ColorConvert.Fade(ColorConvert.ToRaylib(label.OutlineColor!.Value), alpha);
            var baked = BakedOutlineColor(oc);
            float y = top;
            for (int i = 0; i < lineCount; i++, y += lineHeight)
            {
                var line = layout.GetLine(i);
                TextLayout.DrawOutline(font, line, LinePosition(rect, line, h, y), pixelSize, spacing, w, outlines, baked, oc);
            }
        }
        {
            float y = top;
            for (int i = 0; i < lineCount; i++, y += lineHeight)
            {
                var line = layout.GetLine(i);
                TextLayout.DrawLine(font, line, LinePosition(rect, line, h, y), pixelSize, spacing, color);
            }
        }
    }

    private static Vector2 LinePosition(Rectangle rect, TextLayout.Line line, float h, float y) =>
        new(MathF.Round(rect.X + (rect.Width - line.Width) * h), MathF.Round(y));

    /// <summary>How many copies of a translucent outline lay over one another, taken as one figure for the whole
    /// outline (the shop's cards at half and a quarter alpha came closest to the copies with 2.5).</summary>
    private const float StackedCopies = 2.5f;

    /// <summary>
    /// The colour a baked outline is drawn in for an outline colour <paramref name="copy"/> that the eight copies
    /// would have been drawn in. Opaque stays opaque. A translucent outline (a fading label) was drawn as copies
    /// stacked where they overlap, so it looked more opaque than its alpha: n copies over each other compose to
    /// 1 - (1 - a)^n, n from 1 at the outline's rim to 8 under the glyph, and the baked outline takes one n for all.
    /// </summary>
    public static RlColor BakedOutlineColor(RlColor copy)
    {
        if (copy.A == 255 || copy.A == 0) return copy;
        float a = copy.A / 255f;
        float stacked = 1f - MathF.Pow(1f - a, StackedCopies);
        return new RlColor(copy.R, copy.G, copy.B, ColorConvert.ToByte(stacked));
    }

    private void DropStaleLayouts()
    {
        staleLabels.Clear();
        foreach (var pair in layouts)
            if (pair.Key.IsDestroyed || frame - pair.Value.LastUsedFrame > StaleLayoutFrames) staleLabels.Add(pair.Key);
        for (int i = 0; i < staleLabels.Count; i++) layouts.Remove(staleLabels[i]);
    }
}
