/*
 * Turns what the cameras see into vertices in Raylib's batch, with Draw called once a frame. For
 * each camera, Draw stores the view-projection matrix and lets the collector fill the renderer
 * list while a callback prepares sprite quads at the same indexes. It then walks both together:
 * sprites go out from their prepared quads, while shapes, lines and text are worked out on the
 * spot. Projection reads the matrix and window size from fields, so Draw must set them before
 * anything is prepared or drawn. Shapes share one scratch outline, and text layouts are kept
 * between frames until their mesh is destroyed or goes undrawn for a while.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehop.Engine;
using Tidehop.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using EngineColor = Tidehop.Engine.Rendering.Color;
using Material = Tidehop.Engine.Rendering.Material;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// Draws the world through each camera, lowest depth first. Every renderer's outline is transformed on the CPU
/// through the camera's view-projection matrix (orthographic or perspective, world y up) into window pixels and
/// handed to Raylib's batch as textured quads and triangles, so consecutive renderers that share a texture go
/// out in one draw call. Draw order comes from the render collector (sorting layer, sorting order, distance).
/// </summary>
public sealed class WorldDrawer
{
    /// <summary>
    /// Points round a full circle or ellipse: 40 puts one every 9 degrees.
    /// </summary>
    private const int CircleSegments = 40;
    /// <summary>
    /// Steps per quarter-circle corner: 8 steps of 11.25 degrees need 9 points, so a rounded
    /// rectangle has 36.
    /// </summary>
    private const int CornerSegments = 8;

    private readonly RenderCollector collector;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    /// <summary>
    /// Scratch points in the shape's local coordinates, valid only until the next BuildOutline; Fan
    /// and Stroke read them.
    /// </summary>
    private readonly List<Vector2> outline = new();
    private readonly Dictionary<TextMesh, TextLayout> textLayouts = new();
    private readonly List<TextMesh> staleTexts = new();
    private Texture2D shapes;
    private Rectangle shapesRect;
    /// <summary>
    /// Matrix of the camera being drawn; it changes from camera to camera within one frame.
    /// </summary>
    private Matrix4x4 viewProjection;
    private readonly SpriteQuads spriteQuads;
    /// <summary>
    /// Runs parallel to the renderer list: slot i belongs to renderer i. It only grows, so slots
    /// past the current count hold leftovers from earlier cameras or frames.
    /// </summary>
    private SpriteQuad[] quads = Array.Empty<SpriteQuad>();
    private readonly Action<Renderer, int> prepareAdded;
    private float screenWidth, screenHeight;
    /// <summary>
    /// Counts calls to Draw; text layouts are stamped with it to tell how long they have gone
    /// unused.
    /// </summary>
    private int frame;

    /// <summary>
    /// Stopwatch ticks summed over the frames drawn: collecting the renderers with their sprites' quads, and handing
    /// everything to Raylib (its batch handed to the driver whenever it fills included). Benchmarks read them.
    /// </summary>
    public long CollectTicks { get; private set; }
    public long HandOverTicks { get; private set; }

    public WorldDrawer(RenderCollector collector, TextureCache textures, FontCache fonts)
    {
        this.collector = collector;
        this.textures = textures;
        this.fonts = fonts;
        spriteQuads = new SpriteQuads(path => textures.Get(path));
        // The delegate is made once, because naming the method at the call would allocate a new
        // one for each camera in each frame.
        prepareAdded = PrepareAdded;
    }

    /// <summary>Draws every camera's view. Returns false when no camera is enabled (the caller clears the window).</summary>
    public bool Draw(int width, int height)
    {
        frame++;
        screenWidth = width;
        screenHeight = height;
        shapes = Raylib.GetShapesTexture();
        shapesRect = Raylib.GetShapesTextureRectangle();
        spriteQuads.BeginFrame();
        collector.CollectCameras(cameras);
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            // The aspect is set before the view-projection matrix is read below, so that the
            // matrix fits this window. Math.Max keeps a window of height 0 from dividing by zero.
            camera.Aspect = (float)width / Math.Max(1, height);
            if (camera.ClearMode == CameraClearMode.SolidColor)
            {
                var bg = camera.BackgroundColor;
                // Only the first camera may clear: a clear acts at once, while quads of earlier
                // cameras may still wait in Raylib's batch and would then land on top of it. A
                // later camera's rectangle is queued behind them and covers them in order.
                if (c == 0) Raylib.ClearBackground(ColorConvert.ToRaylib(bg.R, bg.G, bg.B, 1f));
                else Raylib.DrawRectangle(0, 0, width, height, ColorConvert.ToRaylib(bg.R, bg.G, bg.B, 1f));
            }
            // Must come before Collect, whose callback already projects sprites with this matrix.
            viewProjection = camera.ViewProjectionMatrix;
            // Sprites' quads are worked out as the collector finds them; again in draw order if it then sorted.
            long collectStart = Stopwatch.GetTimestamp();
            if (!collector.Collect(camera, renderers, prepareAdded)) PrepareSprites();
            long handOverStart = Stopwatch.GetTimestamp();
            CollectTicks += handOverStart - collectStart;
            var run = new QuadRun();
            for (int i = 0; i < renderers.Count; i++)
            {
                ref var quad = ref quads[i];
                if (quad.State != SpriteQuadState.NotSprite)
                {
                    SpriteQuads.HandOver(quad, textures, ref run);
                    continue;
                }
                // Shapes, lines and text set their own texture and begin their own quads, so a run
                // of sprite quads cannot carry on across them.
                run.Open = false;
                switch (renderers[i])
                {
                    case ShapeRenderer sh: DrawShape(sh); break;
                    case LineRenderer l: DrawLine(l, camera); break;
                    case TextMesh t: DrawText(t, camera); break;
                }
            }
            HandOverTicks += Stopwatch.GetTimestamp() - handOverStart;
            renderers.Clear();
        }
        Rlgl.SetTexture(0);
        if (frame % 300 == 0) DropStaleTexts();
        return cameras.Count > 0;
    }

    /// <summary>Works out the quads of the sprites in <see cref="renderers"/> ahead of drawing them (see <see cref="SpriteQuads"/>).</summary>
    private void PrepareSprites()
    {
        // The old contents need no copying, since the loop below writes the state of each slot in
        // use.
        if (quads.Length < renderers.Count) quads = new SpriteQuad[Math.Max(renderers.Count, quads.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            // For anything but a sprite only State is reset and the other fields stay stale, so
            // readers must check State first.
            if (renderers[i] is SpriteRenderer s) spriteQuads.Prepare(s, viewProjection, screenWidth, screenHeight, out quads[i]);
            else quads[i].State = SpriteQuadState.NotSprite;
        }
    }

    /// <summary>
    /// Callback for the collector: prepares the quad of a renderer at the index it was added under,
    /// so Draw can find it without a second pass over the list.
    /// </summary>
    private void PrepareAdded(Renderer r, int index)
    {
        // Resize keeps the quads already prepared for this camera. Capacity goes 0, 64, 128 and so
        // on, which is enough as long as indexes arrive one after another.
        if (index >= quads.Length) Array.Resize(ref quads, Math.Max(64, quads.Length * 2));
        if (r is SpriteRenderer s) spriteQuads.Prepare(s, viewProjection, screenWidth, screenHeight, out quads[index]);
        else quads[index].State = SpriteQuadState.NotSprite;
    }

    // ---- projection ----------------------------------------------------------------------------------------------

    /// <summary>World point to window pixels (y down). False when the point is behind a perspective camera.</summary>
    private bool Project(Vector3 point, out Vector2 screen) => SpriteQuads.Project(viewProjection, screenWidth, screenHeight, point, out screen);

    private static Vector3 Local(in Matrix4x4 m, float x, float y) => SpriteQuads.Local(m, x, y);

    /// <summary>Window pixels per world unit at a world point, for widths given in world units.</summary>
    private static float PixelsPerUnit(Camera camera, Vector3 at, float screenHeight)
    {
        // An orthographic view is twice OrthographicSize high at any depth: size 5 in a 720 pixel
        // window gives 72 pixels per unit. The lower bound avoids dividing by zero.
        if (camera.Orthographic) return screenHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-5f));
        // Depth is measured along the view direction, not as straight distance, so points on a
        // plane facing the camera get the same scale.
        float depth = Vector3.Dot(at - camera.Transform.Position, camera.Transform.Forward);
        // At or behind the camera the result is 0, which DrawLine raises to its minimum width and
        // DrawText takes as too small to draw.
        if (depth <= 1e-4f) return 0f;
        // Dividing by 360 halves the angle and turns degrees into radians. A 60 degree view at
        // depth 10 is about 11.55 units high, so 720 pixels give about 62 per unit.
        float halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * depth;
        return screenHeight / (2f * halfHeight);
    }

    /// <summary>
    /// Multiplies the base colour by the renderer's colour and, if there is a material, by the
    /// material's colour as well.
    /// </summary>
    private static EngineColor Tint(Renderer r, EngineColor baseColor)
    {
        var c = baseColor * r.Color;
        var material = r.CurrentMaterial;
        return material != null ? c * material.Color : c;
    }

    // ---- quads ---------------------------------------------------------------------------------------------------

    /// <summary>A textured quad from four local corners (lower-left, lower-right, upper-right, upper-left) with the
    /// texture coordinates of its lower-left and upper-right corners (Raylib's v runs downwards).</summary>
    private void Quad(in Matrix4x4 m, Vector2 min, Vector2 max, Texture2D texture, Vector2 uvMin, Vector2 uvMax, RlColor color)
    {
        // A quad with any corner that cannot be projected is left out whole; nothing is clipped at
        // the camera plane.
        if (!Project(Local(m, min.X, min.Y), out var p0) || !Project(Local(m, max.X, min.Y), out var p1) ||
            !Project(Local(m, max.X, max.Y), out var p2) || !Project(Local(m, min.X, max.Y), out var p3)) return;
        bool textured = texture.Id != 0;
        Rlgl.SetTexture(textured ? texture.Id : shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (textured)
        {
            Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(p2.X, p2.Y);
            Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        else
        {
            ShapeUv(); Rlgl.Vertex2f(p0.X, p0.Y);
            ShapeUv(); Rlgl.Vertex2f(p1.X, p1.Y);
            ShapeUv(); Rlgl.Vertex2f(p2.X, p2.Y);
            ShapeUv(); Rlgl.Vertex2f(p3.X, p3.Y);
        }
        Rlgl.End();
    }

    private void ShapeUv()
    {
        // Plain surfaces sample the middle of the shapes rectangle, which is white in Raylib's
        // default texture, so the vertex colour comes out unchanged. With no shapes texture, no
        // coordinate is set.
        if (shapes.Width > 0)
            Rlgl.TexCoord2f((shapesRect.X + shapesRect.Width * 0.5f) / shapes.Width, (shapesRect.Y + shapesRect.Height * 0.5f) / shapes.Height);
    }

    /// <summary>Texture coordinates after the material's offset and scale; makes the texture repeat when they leave 0..1.</summary>
    private void ApplyMaterial(Material? material, Texture2D texture, ref Vector2 uvMin, ref Vector2 uvMax)
    {
        // The result is 0 when the texture need not repeat; 2 asks for vertical repeating as well.
        byte repeat = SpriteQuads.MaterialTexCoords(material, ref uvMin, ref uvMax);
        if (repeat != 0) textures.MakeRepeating(texture, vertically: repeat == 2);
    }

    // ---- shapes --------------------------------------------------------------------------------------------------

    private void DrawShape(ShapeRenderer r)
    {
        var m = r.Transform.WorldMatrix;
        var half = r.Size * 0.5f;
        var material = r.CurrentMaterial;
        if (r.Filled)
        {
            var fill = ColorConvert.ToRaylib(Tint(r, r.FillColor));
            // Only a filled rectangle shows the material's texture; the other shapes are filled
            // with plain colour.
            if (r.Shape == ShapeKind.Rectangle)
            {
                var texture = textures.Get(material?.MainTexture);
                var uvMin = new Vector2(0f, 1f);
                var uvMax = new Vector2(1f, 0f);
                ApplyMaterial(material, texture, ref uvMin, ref uvMax);
                Quad(m, -half, half, texture, uvMin, uvMax, fill);
            }
            else
            {
                BuildOutline(r);
                Fan(m, fill);
            }
        }
        // Drawn after the fill because the band is centred on the edge: a width of 0.2 covers 0.1
        // of the fill and reaches 0.1 outside.
        if (r.OutlineWidth > 0f)
        {
            // Built again here because the rectangle fill makes no outline, so the list could
            // still hold another shape's points.
            BuildOutline(r);
            Stroke(m, r.OutlineWidth, ColorConvert.ToRaylib(Tint(r, r.OutlineColor)));
        }
    }

    /// <summary>
    /// Refills the shared outline for the shape's kind. The first point is not repeated at the end;
    /// Stroke joins the last point to the first itself. Built-in shapes run counter-clockwise with
    /// y up, centred on the local origin.
    /// </summary>
    private void BuildOutline(ShapeRenderer r)
    {
        outline.Clear();
        var half = r.Size * 0.5f;
        switch (r.Shape)
        {
            case ShapeKind.Rectangle:
                outline.Add(new Vector2(-half.X, -half.Y)); outline.Add(new Vector2(half.X, -half.Y));
                outline.Add(new Vector2(half.X, half.Y)); outline.Add(new Vector2(-half.X, half.Y));
                break;
            case ShapeKind.RoundedRectangle:
                // The radius stops at half the shorter side: a 4 by 2 shape asking for 3 gets 1.
                // Its short sides then shrink to nothing and neighbouring corners meet in the same
                // point, an edge Stroke skips.
                float radius = Math.Clamp(r.CornerRadius, 0f, MathF.Min(half.X, half.Y));
                AddCorner(new Vector2(half.X - radius, -half.Y + radius), radius, -MathF.PI / 2f);
                AddCorner(new Vector2(half.X - radius, half.Y - radius), radius, 0f);
                AddCorner(new Vector2(-half.X + radius, half.Y - radius), radius, MathF.PI / 2f);
                AddCorner(new Vector2(-half.X + radius, -half.Y + radius), radius, MathF.PI);
                break;
            case ShapeKind.Circle:
            case ShapeKind.Ellipse:
                // A circle takes the shorter half size, so a 4 by 2 circle has radius 1, while an
                // ellipse of that size has radii 2 and 1.
                var radii = r.Shape == ShapeKind.Circle ? new Vector2(MathF.Min(half.X, half.Y)) : half;
                for (int i = 0; i < CircleSegments; i++)
                {
                    float a = i * MathF.PI * 2f / CircleSegments;
                    outline.Add(new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
                }
                break;
            case ShapeKind.Polygon:
                // Polygon points are used as given, without regard to Size, and must suit the fan
                // from the first point if the shape is filled.
                for (int i = 0; i < r.Points.Count; i++) outline.Add(r.Points[i]);
                break;
        }
    }

    private void AddCorner(Vector2 centre, float radius, float startAngle)
    {
        // Both ends of the quarter turn are included, so the straight sides run from one corner's
        // last point to the next corner's first.
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = startAngle + i * (MathF.PI / 2f) / CornerSegments;
            outline.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>Fills the outline as a fan from its first point (convex shapes).</summary>
    private void Fan(in Matrix4x4 m, RlColor color)
    {
        if (outline.Count < 3 || !Project(Local(m, outline[0].X, outline[0].Y), out var first)) return;
        // Triangles go out as quads with a repeated corner, as Raylib's own shapes do: one batch mode for everything.
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Project(Local(m, outline[1].X, outline[1].Y), out var previous);
        // Each further point closes one triangle with the first and the previous point: a
        // four-point outline gives 0-1-2 and 0-2-3.
        for (int i = 2; i < outline.Count; i++)
        {
            if (!Project(Local(m, outline[i].X, outline[i].Y), out var p)) return;
            ShapeUv(); Rlgl.Vertex2f(first.X, first.Y);
            ShapeUv(); Rlgl.Vertex2f(previous.X, previous.Y);
            ShapeUv(); Rlgl.Vertex2f(p.X, p.Y);
            ShapeUv(); Rlgl.Vertex2f(p.X, p.Y);
            previous = p;
        }
        Rlgl.End();
    }

    /// <summary>Draws the closed outline as a band <paramref name="width"/> world units wide, centred on it.</summary>
    private void Stroke(in Matrix4x4 m, float width, RlColor color)
    {
        int n = outline.Count;
        if (n < 2) return;
        // The width is applied in local coordinates, before the world matrix, so the transform's
        // scale widens the band too.
        float h = width * 0.5f;
        Rlgl.SetTexture(shapes.Id);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var d = b - a;
            // An edge without length has no direction, and normalizing it would give NaN corners.
            if (d.LengthSquared() < 1e-12f) continue;
            var normal = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            // Each edge is lengthened by half the width at both ends so that neighbouring bands
            // overlap and fill the corner. An edge from 0 to 2 with width 0.2 is drawn from -0.1
            // to 2.1.
            var ext = Vector2.Normalize(d) * h;
            if (!Project(Local(m, a.X - normal.X - ext.X, a.Y - normal.Y - ext.Y), out var p0) ||
                !Project(Local(m, b.X - normal.X + ext.X, b.Y - normal.Y + ext.Y), out var p1) ||
                !Project(Local(m, b.X + normal.X + ext.X, b.Y + normal.Y + ext.Y), out var p2) ||
                !Project(Local(m, a.X + normal.X - ext.X, a.Y + normal.Y - ext.Y), out var p3)) continue;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            ShapeUv(); Rlgl.Vertex2f(p0.X, p0.Y);
            ShapeUv(); Rlgl.Vertex2f(p1.X, p1.Y);
            ShapeUv(); Rlgl.Vertex2f(p2.X, p2.Y);
            ShapeUv(); Rlgl.Vertex2f(p3.X, p3.Y);
            Rlgl.End();
        }
    }

    // ---- lines ---------------------------------------------------------------------------------------------------

    private void DrawLine(LineRenderer r, Camera camera)
    {
        var points = r.Positions;
        int count = points.Count;
        if (count < 2) return;
        var m = r.Transform.WorldMatrix;
        // A loop adds the segment from the last point back to the first: four points give four
        // segments instead of three.
        int segments = r.Loop ? count : count - 1;
        float total = 0f;
        for (int i = 0; i < segments; i++) total += Vector3.Distance(points[i], points[(i + 1) % count]);
        // Keeps the shares below finite when the points all coincide.
        if (total <= 0f) total = 1f;

        Rlgl.SetTexture(shapes.Id);
        float along = 0f;
        for (int i = 0; i < segments; i++)
        {
            var a = r.UseWorldSpace ? points[i] : Vector3.Transform(points[i], m);
            var b = r.UseWorldSpace ? points[(i + 1) % count] : Vector3.Transform(points[(i + 1) % count], m);
            float ta = along / total;
            // Advanced before any segment is skipped, so later ones keep their place in the width
            // and colour gradient. With lengths 1 and 3 the first spans 0 to 0.25 and the second
            // 0.25 to 1.
            along += Vector3.Distance(points[i], points[(i + 1) % count]);
            float tb = along / total;
            if (!Project(a, out var sa) || !Project(b, out var sb)) continue;
            var d = sb - sa;
            if (d.LengthSquared() < 1e-6f) continue;
            // The perpendicular is taken in window pixels, so the band faces the viewer whichever
            // way the line runs in the world.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            // Half the width at this end, scaled by this end's own depth, so a line running away
            // from a perspective camera narrows.
            float wa = (r.StartWidth + (r.EndWidth - r.StartWidth) * ta) * 0.5f * PixelsPerUnit(camera, a, screenHeight);
            float wb = (r.StartWidth + (r.EndWidth - r.StartWidth) * tb) * 0.5f * PixelsPerUnit(camera, b, screenHeight);
            // Half a pixel to each side keeps thin or distant lines at least one pixel wide.
            wa = MathF.Max(wa, 0.5f);
            wb = MathF.Max(wb, 0.5f);
            var ca = ColorConvert.ToRaylib(Tint(r, EngineColor.Lerp(r.StartColor, r.EndColor, ta)));
            var cb = ColorConvert.ToRaylib(Tint(r, EngineColor.Lerp(r.StartColor, r.EndColor, tb)));
            Rlgl.Begin(DrawMode.Quads);
            // The colour is set again for each vertex, so it blends from one end of the segment to
            // the other.
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); ShapeUv(); Rlgl.Vertex2f(sa.X - n.X * wa, sa.Y - n.Y * wa);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); ShapeUv(); Rlgl.Vertex2f(sb.X - n.X * wb, sb.Y - n.Y * wb);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); ShapeUv(); Rlgl.Vertex2f(sb.X + n.X * wb, sb.Y + n.Y * wb);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); ShapeUv(); Rlgl.Vertex2f(sa.X + n.X * wa, sa.Y + n.Y * wa);
            Rlgl.End();
        }
    }

    // ---- 3D text -------------------------------------------------------------------------------------------------

    private void DrawText(TextMesh t, Camera camera)
    {
        var text = t.ShownText;
        if (string.IsNullOrEmpty(text)) return;
        var position = t.Transform.Position;
        if (!Project(position, out var anchor)) return;
        // Only the position and vertical scale of the transform are used: the text stays upright
        // in the window, and a negative scale does not flip it.
        float worldHeight = t.LineHeight * MathF.Abs(t.Transform.LossyScale.Y);
        float pixels = worldHeight * PixelsPerUnit(camera, position, screenHeight);
        // Skips text too small to read, and also the 0 that PixelsPerUnit gives behind the camera.
        if (pixels < 2f) return;
        int size = FontCache.RoundSize(pixels);
        var font = fonts.Get(size, isBold: true);
        float spacing = fonts.UsesFallback ? size / 10f : 0f;
        if (!textLayouts.TryGetValue(t, out var layout))
        {
            layout = new TextLayout();
            textLayouts[t] = layout;
        }
        // The layout is rebuilt only when the text, size or font texture changes. The text itself
        // is compared, so the version stays 0, and -1 means no wrapping.
        if (!layout.Matches(text, 0, size, true, -1f, font.Texture.Id)) layout.Build(font, text, text, 0, size, true, -1f, spacing);
        layout.LastUsedFrame = frame;

        int lineCount = layout.LineCount;
        float lineHeight = size * t.LineSpacing;
        // The last line adds only its own size: three lines of size 20 at spacing 1.2 take 2 × 24
        // + 20 = 68 pixels.
        float blockHeight = lineHeight * (lineCount - 1) + size;
        int a = (int)t.Anchor;
        // Reads the anchor as a 3 by 3 grid, row by row from the top left, so this depends on the
        // enum's order. Value 5 is column 2, row 1, giving 1 and 0.5: the block ends at the anchor
        // and is centred on it vertically.
        float hx = a % 3 * 0.5f, vy = a / 3 * 0.5f;
        float left = anchor.X - layout.Width * hx;
        float y = anchor.Y - blockHeight * vy;
        // Places each line within the block's width, apart from the anchor: a 120 pixel line in a
        // 200 pixel block starts 40 pixels in when centred.
        float align = t.Alignment == TextAlignment.Left ? 0f : t.Alignment == TextAlignment.Center ? 0.5f : 1f;
        var color = ColorConvert.ToRaylib(Tint(t, EngineColor.White));
        for (int i = 0; i < lineCount; i++)
        {
            var line = layout.GetLine(i);
            // Glyphs land on whole pixels to stay sharp, while y itself stays unrounded so that
            // rounding errors do not add up over the lines.
            var at = new Vector2(MathF.Round(left + (layout.Width - line.Width) * align), MathF.Round(y));
            TextLayout.DrawLine(font, line, at, size, spacing, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// The cache would otherwise keep destroyed meshes in memory. As Draw calls this every 300
    /// frames, an unused layout goes 301 to 600 frames after its last use, and is simply built
    /// again if its text returns.
    /// </summary>
    private void DropStaleTexts()
    {
        staleTexts.Clear();
        foreach (var pair in textLayouts)
            if (pair.Key.IsDestroyed || frame - pair.Value.LastUsedFrame > 300) staleTexts.Add(pair.Key);
        for (int i = 0; i < staleTexts.Count; i++) textLayouts.Remove(staleTexts[i]);
    }
}
