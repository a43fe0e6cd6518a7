using System.Numerics;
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
        var m = r.Transform.WorldMatrix;
        if (!Project(viewProjection, screenWidth, screenHeight, Local(m, min.X, min.Y), out quad.P0) ||
            !Project(viewProjection, screenWidth, screenHeight, Local(m, max.X, min.Y), out quad.P1) ||
            !Project(viewProjection, screenWidth, screenHeight, Local(m, max.X, max.Y), out quad.P2) ||
            !Project(viewProjection, screenWidth, screenHeight, Local(m, min.X, max.Y), out quad.P3)) return;
        quad.UvMin = uvMin;
        quad.UvMax = uvMax;
        quad.Color = TintBytes(r.Color, material);
        quad.State = SpriteQuadState.Drawn;
    }

    /// <summary>Hands a prepared quad to Raylib's batch: the texture wrap changes it asks for, then the textured quad.</summary>
    public static void HandOver(in SpriteQuad q, TextureCache textures)
    {
        if (q.TilingRepeat != 0) textures.MakeRepeating(q.TextureId, vertically: q.TilingRepeat == 2);
        if (q.MaterialRepeat != 0) textures.MakeRepeating(q.TextureId, vertically: q.MaterialRepeat == 2);
        if (q.State != SpriteQuadState.Drawn) return;
        Rlgl.SetTexture(q.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        Rlgl.TexCoord2f(q.UvMin.X, q.UvMin.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.UvMax.X, q.UvMin.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.UvMin.X, q.UvMax.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.End();
    }

    /// <summary>World point to window pixels (y down). False when the point is behind a perspective camera.</summary>
    public static bool Project(in Matrix4x4 viewProjection, float screenWidth, float screenHeight, Vector3 point, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        if (clip.W <= 1e-6f) { screen = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2((x + 1f) * 0.5f * screenWidth, (1f - y) * 0.5f * screenHeight);
        return true;
    }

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
