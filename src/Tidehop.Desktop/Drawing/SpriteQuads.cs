using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidehop.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using EngineColor = Tidehop.Engine.Rendering.Color;
using Material = Tidehop.Engine.Rendering.Material;

namespace Tidehop.Desktop.Drawing;

/// <summary>What became of a renderer's entry in the world drawer's list of quads.</summary>
public enum SpriteQuadState : byte
{
    /// <summary>Not a sprite: drawn by its own kind's code when its turn comes.</summary>
    NotSprite,
    /// <summary>A sprite with a quad to hand over.</summary>
    Drawn,
    /// <summary>A sprite that draws nothing (no picture, no size, a corner behind the camera).</summary>
    Skipped,
}

/// <summary>
/// A sprite renderer's quad in window pixels (y down), with its texture coordinates, texture and colour, and the
/// texture wrap changes its drawing asks for (0: none, 1: repeat sideways only, 2: repeat both ways), made when the
/// quad is handed over, in this order: the tiling's, then the material's.
/// </summary>
public struct SpriteQuad
{
    /// <summary>The corners: lower-left, lower-right, upper-right, upper-left of the sprite.</summary>
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of the lower-left and upper-right corners (Raylib's v runs downwards).</summary>
    public Vector2 UvMin, UvMax;
    /// <summary>The texture's id alone: a frame's quads are written and read again, and a smaller entry is fewer bytes to move.</summary>
    public uint TextureId;
    public RlColor Color;
    public SpriteQuadState State;
    public byte TilingRepeat, MaterialRepeat;
}

/// <summary>
/// What the batch was last given in a run of quads handed over one after another (see
/// <see cref="SpriteQuads.HandOver"/>). A new run starts closed: after anything else was drawn, or at a camera's start.
/// </summary>
public struct QuadRun
{
    public bool Open;
    public uint TextureId;
    public RlColor Color;
}

/// <summary>
/// Works out sprite renderers' quads ahead of drawing them. The world drawer runs this over a camera's whole list
/// first and then hands the quads over in draw order: in a short loop without calls into Raylib the processor
/// fetches many renderers' objects from memory at once, where the loop that also makes a dozen Raylib calls a
/// sprite waited for each object in turn. Sprites drawn one after another mostly share their picture: its texture,
/// size and texture coordinates are kept from the last sprite (a sprite never changes; a changed one is a new
/// sprite), and so is the last tint's conversion to bytes.
/// </summary>
public sealed class SpriteQuads
{
    private readonly Func<string, Texture2D> textureOf;
    private string? texturePath;
    private Texture2D texture;
    private SimpleSprite simple;
    private EngineColor lastTint = EngineColor.White;
    private RlColor lastTintBytes = RlColor.White;

    /// <param name="textureOf">The texture of a picture's resource path (Id 0 when there is none).</param>
    public SpriteQuads(Func<string, Texture2D> textureOf) => this.textureOf = textureOf;

    /// <summary>Forgets what was kept from the last frame's sprites (a sprite's size may come from the texture sizes reported since).</summary>
    public void BeginFrame()
    {
        texturePath = null;
        simple = default;
    }

    /// <summary>The quad of <paramref name="r"/> through <paramref name="viewProjection"/> in a window of the given size.</summary>
    public void Prepare(SpriteRenderer r, in Matrix4x4 viewProjection, float screenWidth, float screenHeight, out SpriteQuad quad)
    {
        quad = default;
        quad.State = SpriteQuadState.Skipped;
        var sprite = r.Sprite;
        if (sprite == null) return;
        Texture2D tex;
        Vector2 min, max, uvMin, uvMax;
        if (r.DrawMode == SpriteDrawMode.Simple && ReferenceEquals(sprite, simple.Sprite))
        {
            tex = simple.Texture;
            min = simple.Min;
            max = simple.Max;
            uvMin = simple.UvMin;
            uvMax = simple.UvMax;
        }
        else
        {
            tex = SpriteTexture(sprite);
            if (tex.Id == 0) return;
            var size = r.Size;
            if (size == Vector2.Zero) return;
            min = new Vector2(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y);
            max = min + size;

            float tw = tex.Width, th = tex.Height;
            var source = sprite.Source ?? new PixelRect(0, 0, tex.Width, tex.Height);
            // Lower-left and upper-right corners of the source in Raylib's texture coordinates.
            uvMin = new Vector2(source.X / tw, (source.Y + source.Height) / th);
            uvMax = new Vector2((source.X + source.Width) / tw, source.Y / th);
            if (r.DrawMode == SpriteDrawMode.Tiled && sprite.PixelsPerUnit > 0)
            {
                var tile = new Vector2(source.Width, source.Height) / sprite.PixelsPerUnit;
                var repeats = new Vector2(size.X / MathF.Max(tile.X, 1e-5f), size.Y / MathF.Max(tile.Y, 1e-5f));
                quad.TilingRepeat = repeats.Y > 1.0001f ? (byte)2 : (byte)1;
                uvMax = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * repeats.X, uvMin.Y + (uvMax.Y - uvMin.Y) * repeats.Y);
            }
            // A size of its own stays; one from the texture sizes reported may still come.
            else if (r.DrawMode == SpriteDrawMode.Simple && (sprite.Source != null || (sprite.Width > 0 && sprite.Height > 0)))
                simple = new SimpleSprite(sprite, tex, min, max, uvMin, uvMax);
        }
        quad.TextureId = tex.Id;
        if (r.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (r.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var material = r.CurrentMaterial;
        quad.MaterialRepeat = MaterialTexCoords(material, ref uvMin, ref uvMax);
        if (!Corners(r.Transform.WorldMatrix, viewProjection, min, max, screenWidth, screenHeight, ref quad)) return;
        quad.UvMin = uvMin;
        quad.UvMax = uvMax;
        quad.Color = TintBytes(r.Color, material);
        quad.State = SpriteQuadState.Drawn;
    }

    /// <summary>
    /// Hands a prepared quad to Raylib's batch: the texture wrap changes it asks for, then the textured quad. Within
    /// a <paramref name="run"/> of quads handed over with nothing else drawn between them, the texture and the
    /// drawing mode are set only when the texture changes and the colour only when it changes: the batch keeps
    /// them (a full batch handed to the driver keeps its texture and mode for the next vertices), so it receives
    /// the same vertices in the same draw calls as when every quad sets all three.
    /// </summary>
    public static void HandOver(in SpriteQuad q, TextureCache textures, ref QuadRun run)
    {
        if (q.TilingRepeat != 0) textures.MakeRepeating(q.TextureId, vertically: q.TilingRepeat == 2);
        if (q.MaterialRepeat != 0) textures.MakeRepeating(q.TextureId, vertically: q.MaterialRepeat == 2);
        if (q.State != SpriteQuadState.Drawn) return;
        if (!run.Open || run.TextureId != q.TextureId)
        {
            Rlgl.SetTexture(q.TextureId);
            Rlgl.Begin(DrawMode.Quads);
            run.TextureId = q.TextureId;
        }
        if (!run.Open || !SameColor(run.Color, q.Color))
        {
            BatchCalls.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            run.Color = q.Color;
        }
        run.Open = true;
        BatchCalls.TexCoord2f(q.UvMin.X, q.UvMin.Y); BatchCalls.Vertex2f(q.P0.X, q.P0.Y);
        BatchCalls.TexCoord2f(q.UvMax.X, q.UvMin.Y); BatchCalls.Vertex2f(q.P1.X, q.P1.Y);
        BatchCalls.TexCoord2f(q.UvMax.X, q.UvMax.Y); BatchCalls.Vertex2f(q.P2.X, q.P2.Y);
        BatchCalls.TexCoord2f(q.UvMin.X, q.UvMax.Y); BatchCalls.Vertex2f(q.P3.X, q.P3.Y);
        BatchCalls.End();
    }

    private static bool SameColor(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// The four corners of the local rectangle from <paramref name="min"/> to <paramref name="max"/> in window pixels
    /// (y down), through the object's world matrix <paramref name="world"/> and the camera's view and projection.
    /// Only the three rows of their product that a flat rectangle meets are made, and each corner is then two
    /// multiply-adds of them, where a world point and then its projection took two whole transforms a corner; the
    /// divide by w is left out when w is exactly 1 (an orthographic camera), where it changes nothing. False when a
    /// corner lies behind a perspective camera.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Corners(in Matrix4x4 world, in Matrix4x4 viewProjection, Vector2 min, Vector2 max,
        float screenWidth, float screenHeight, ref SpriteQuad quad)
    {
        var vx = viewProjection.X;
        var vy = viewProjection.Y;
        var vz = viewProjection.Z;
        var vw = viewProjection.W;
        var x = vx * world.M11 + vy * world.M12 + vz * world.M13 + vw * world.M14;
        var y = vx * world.M21 + vy * world.M22 + vz * world.M23 + vw * world.M24;
        var origin = vx * world.M41 + vy * world.M42 + vz * world.M43 + vw * world.M44;
        var left = origin + x * min.X;
        var right = origin + x * max.X;
        var bottom = y * min.Y;
        var top = y * max.Y;
        var c0 = left + bottom;
        var c1 = right + bottom;
        var c2 = right + top;
        var c3 = left + top;
        if (c0.W == 1f && c1.W == 1f && c2.W == 1f && c3.W == 1f)
        {
            quad.P0 = Screen(c0.X, c0.Y, screenWidth, screenHeight);
            quad.P1 = Screen(c1.X, c1.Y, screenWidth, screenHeight);
            quad.P2 = Screen(c2.X, c2.Y, screenWidth, screenHeight);
            quad.P3 = Screen(c3.X, c3.Y, screenWidth, screenHeight);
            return true;
        }
        if (c0.W <= 1e-6f || c1.W <= 1e-6f || c2.W <= 1e-6f || c3.W <= 1e-6f) return false;
        quad.P0 = Screen(c0.X / c0.W, c0.Y / c0.W, screenWidth, screenHeight);
        quad.P1 = Screen(c1.X / c1.W, c1.Y / c1.W, screenWidth, screenHeight);
        quad.P2 = Screen(c2.X / c2.W, c2.Y / c2.W, screenWidth, screenHeight);
        quad.P3 = Screen(c3.X / c3.W, c3.Y / c3.W, screenWidth, screenHeight);
        return true;
    }

    /// <summary>A point in normalized device coordinates to window pixels (y down).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Screen(float x, float y, float screenWidth, float screenHeight) =>
        new((x + 1f) * 0.5f * screenWidth, (1f - y) * 0.5f * screenHeight);

    /// <summary>World point to window pixels (y down). False when the point is behind a perspective camera.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Project(in Matrix4x4 viewProjection, float screenWidth, float screenHeight, Vector3 point, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        if (clip.W <= 1e-6f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * screenWidth, (1f - y) * 0.5f * screenHeight);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Local(in Matrix4x4 m, float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), m);

    /// <summary>
    /// Texture coordinates after the material's offset and scale. Returns the wrap change they need (see
    /// <see cref="SpriteQuad"/>): the texture repeats when they leave 0..1, a sideways scroll of one row of tiles
    /// sideways only.
    /// </summary>
    public static byte MaterialTexCoords(Material? material, ref Vector2 uvMin, ref Vector2 uvMax)
    {
        if (material == null) return 0;
        var offset = material.MainTextureOffset;
        var scale = material.MainTextureScale;
        if (offset == Vector2.Zero && scale == Vector2.One) return 0;
        bool rowsRepeat = offset.Y != 0f || scale.Y != 1f || uvMin.Y - uvMax.Y > 1.0001f;
        // Offsets are given with v up; Raylib's v runs down.
        uvMin = new Vector2(uvMin.X * scale.X + offset.X, uvMin.Y * scale.Y - offset.Y);
        uvMax = new Vector2(uvMax.X * scale.X + offset.X, uvMax.Y * scale.Y - offset.Y);
        return rowsRepeat ? (byte)2 : (byte)1;
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        // Compared by reference: sprites of one picture share its path string.
        if (!ReferenceEquals(sprite.TexturePath, texturePath))
        {
            texture = textureOf(sprite.TexturePath);
            texturePath = sprite.TexturePath;
        }
        return texture;
    }

    /// <summary>White tinted by the renderer's colour and its material's, in Raylib's bytes.</summary>
    private RlColor TintBytes(EngineColor color, Material? material)
    {
        var c = EngineColor.White * color;
        if (material != null) c *= material.Color;
        if (c != lastTint)
        {
            lastTint = c;
            lastTintBytes = ColorConvert.ToRaylib(c);
        }
        return lastTintBytes;
    }

    /// <summary>What a sprite drawn whole (not tiled) with a size of its own draws the same every time.</summary>
    private readonly record struct SimpleSprite(Sprite? Sprite, Texture2D Texture, Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);
}
