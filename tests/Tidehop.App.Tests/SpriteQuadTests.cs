/*
 * Runs a seeded random scene for 60 frames and compares two ways of getting each sprite's quad.
 * Before works everything out afresh and serves as the reference, while SpriteQuads.Prepare may
 * reuse what it kept, and Replay turns its result into the same kind of log. Texture wrap changes,
 * texture coordinates and tints are compared as ordered text, corners separately with a tolerance.
 * Changes are made after each comparison, so the next frame shows whether a kept quad went stale.
 * All randomness comes from the seed, so the order of random calls is part of each case.
 */
using System.Numerics;
using Raylib_cs;
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using EngineColor = Tidehop.Engine.Rendering.Color;
using Material = Tidehop.Engine.Rendering.Material;

namespace Tidehop.App.Tests;

/// <summary>
/// Sprites' quads worked out ahead of drawing (with the picture, size and tint kept from sprite to sprite) are the
/// quads the world drawer made sprite by sprite as it drew them (bit for bit, the corners to rounding), with the
/// same texture wrap changes in the same order: random sprites, pictures shared or not, tiling, flips, tints,
/// materials that scroll and scale, parents, turned and perspective cameras, window sizes. Between frames some of it
/// changes (a sprite's transform, parent or parent's placement, picture, tint, flips, draw mode, size, its own or a
/// shared material, the camera, the window; clones are made), and every frame's quads must match.
/// </summary>
public sealed class SpriteQuadTests
{
    private const float Width = 1280, Height = 720;

    /// <summary>
    /// Plain structs with made-up ids and sizes stand for loaded textures, so no window is needed.
    /// The ids differ and are not zero, since zero marks a texture that is not there.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Textures = new()
    {
        ["Sprites/coin"] = new Texture2D { Id = 3, Width = 64, Height = 64 },
        ["Sprites/strip"] = new Texture2D { Id = 4, Width = 256, Height = 32 },
        ["Sprites/odd"] = new Texture2D { Id = 5, Width = 37, Height = 91 },
    };

    /// <summary>
    /// An unknown path, such as Sprites/missing, gives the default texture with id 0, for which
    /// Before draws nothing.
    /// </summary>
    private static Texture2D TextureOf(string path) => Textures.TryGetValue(path, out var t) ? t : default;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Quads_worked_out_ahead_are_the_quads_drawn_sprite_by_sprite(int seed)
    {
        using var host = new HeadlessHost(seed);
        RenderingInstaller.Install(host.World);
        var sizes = host.World.GetService<TextureSizes>()!;
        var random = new Random(seed);
        var pictures = new List<Sprite>();
        for (int i = 0; i < 8; i++) pictures.Add(NewSprite(random));
        var shared = new Material("Shared") { MainTextureOffset = new Vector2(0.25f, 0f), Color = new EngineColor(1f, 0.5f, 0.25f, 0.75f) };
        var renderers = new List<SpriteRenderer>();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var o = host.Create("s" + i);
            // The parent is picked before the new object joins the list, so it is always an older
            // object and no loop can form.
            if (objects.Count > 0 && random.Next(4) == 0) o.Transform.SetParent(objects[random.Next(objects.Count)].Transform);
            objects.Add(o);
            var r = o.AddComponent<SpriteRenderer>();
            renderers.Add(r);
            Change(r, random, pictures, shared);
        }
        var camera = host.Create("Camera").AddComponent<Camera>();
        var quads = new SpriteQuads(TextureOf);
        float width = Width, height = Height;
        for (int frame = 0; frame < 60; frame++)
        {
            // The camera and the window stay put in most frames, so most quads are kept from the frame before.
            if (frame == 0 || random.Next(4) == 0) PlaceCamera(camera, random);
            // About one frame in ten picks a window size again. Both the aspect and the pixel
            // corners depend on it, so kept quads must follow although no sprite changed.
            if (random.Next(10) == 0) (width, height) = random.Next(2) == 0 ? (Width, Height) : (800f, 600f);
            camera.Aspect = width / height;
            var vp = camera.ViewProjectionMatrix;
            // No sprite property changes here, only the size service that SizeBefore also reads,
            // so the prepared quads must notice the report by themselves.
            if (frame == 20) sizes.Report("Sprites/odd", 37, 91); // sprites without a size of their own get one
            quads.BeginFrame();
            var expected = new List<string>();
            var actual = new List<string>();
            var expectedCorners = new List<Vector2>();
            var actualCorners = new List<Vector2>();
            foreach (var r in renderers)
            {
                // Both sides handle a sprite before moving to the next, so the logs line up event
                // by event and a wrap change made too early or too late fails the comparison.
                Before(r, vp, width, height, expected, expectedCorners);
                quads.Prepare(r, vp, width, height, out var q);
                Replay(q, actual, actualCorners);
            }
            Assert.Equal(expected, actual);
            Assert.Equal(expectedCorners.Count, actualCorners.Count);
            for (int i = 0; i < expectedCorners.Count; i++) AssertNear(expectedCorners[i], actualCorners[i]);
            // Two empty logs would be equal too, so at least one quad must have been drawn in the
            // frame.
            Assert.Contains(actual, e => e.StartsWith("quad", StringComparison.Ordinal));
            foreach (var r in renderers)
            {
                if (random.Next(4) != 0) continue;
                switch (random.Next(12))
                {
                    case 0: Change(r, random, pictures, shared); break;
                    case 1: Move(r.Transform, random); break;
                    // The sprite's own local values stay as they were, yet its world matrix
                    // changes with the parent's.
                    case 2: if (r.Transform.Parent is { } parent) Move(parent, random); break; // the children move along
                    case 3:
                        var to = objects[random.Next(objects.Count)].Transform;
                        // A target below the sprite would close a loop in the tree, so the sprite
                        // becomes a root instead. The random flag covers both kinds of move, with
                        // the world placement kept or not.
                        r.Transform.SetParent(to.IsChildOf(r.Transform) ? null : to, keepWorldPlacement: random.Next(2) == 0);
                        break;
                    case 4: r.Sprite = pictures[random.Next(pictures.Count)]; break;
                    case 5: r.Color = new EngineColor((float)random.NextDouble(), 1f, 1f, 1f); break;
                    case 6: r.FlipX = !r.FlipX; break;
                    case 7: r.FlipY = !r.FlipY; break;
                    case 8: r.DrawMode = r.DrawMode == SpriteDrawMode.Tiled ? SpriteDrawMode.Simple : SpriteDrawMode.Tiled; break;
                    case 9: r.TiledSize = new Vector2(random.Next(1, 40) / 4f, random.Next(1, 12) / 4f); break;
                    case 10: r.Material.MainTextureOffset += new Vector2(0.125f, 0f); break;
                    case 11: r.Transform.LocalScale *= 1.5f; break;
                }
            }
            // A clone starts from its original's state but draws where it is placed.
            if (random.Next(3) == 0)
            {
                // Cloning waits until the loop over the renderers is over, because adding to a
                // list while enumerating it throws. The clone joins both lists, so later frames
                // draw it, change it and may use it as a parent.
                var original = renderers[random.Next(renderers.Count)].SceneObject;
                var clone = host.World.Clone(original, new Vector3((float)random.NextDouble() * 12f, (float)random.NextDouble() * 7f, 0f), Quaternion.Identity);
                objects.Add(clone);
                renderers.Add(clone.GetComponent<SpriteRenderer>()!);
            }
            // A shared material changed in place changes every sprite that draws with it.
            if (random.Next(5) == 0) shared.MainTextureOffset += new Vector2(0.0625f, random.Next(2) == 0 ? 0f : 0.25f);
            if (random.Next(7) == 0) shared.Color = new EngineColor(1f, (float)random.NextDouble(), 0.25f, 0.75f);
            // Only the pool entry is replaced. Renderers that hold the old picture keep it, and
            // later picks get the new one.
            if (random.Next(3) == 0) pictures[random.Next(pictures.Count)] = NewSprite(random);
        }
    }

    /// <summary>
    /// One picture in three has no size of its own, one has a size, and one has a size and a source
    /// rectangle. One in six has zero pixels per unit, which gives no size unless the sprite is
    /// tiled with a size of its own.
    /// </summary>
    private static Sprite NewSprite(Random random)
    {
        var paths = new[] { "Sprites/coin", "Sprites/strip", "Sprites/odd", "Sprites/missing" };
        int sized = random.Next(3);
        return new Sprite(paths[random.Next(paths.Length)])
        {
            Width = sized == 0 ? 0 : random.Next(8, 200),
            Height = sized == 0 ? 0 : random.Next(8, 200),
            Source = sized == 2 ? new PixelRect(random.Next(0, 16), random.Next(0, 16), random.Next(1, 30), random.Next(1, 30)) : null,
            Pivot = random.Next(2) == 0 ? new Vector2(0.5f, 0.5f) : new Vector2((float)random.NextDouble(), (float)random.NextDouble()),
            PixelsPerUnit = random.Next(6) == 0 ? 0f : random.Next(1, 4) * 50f,
        };
    }

    private static void Change(SpriteRenderer r, Random random, List<Sprite> pictures, Material shared)
    {
        int pick = random.Next(10);
        // Mostly a shared picture; now and then an equal copy (another reference) or none.
        r.Sprite = pick == 0 ? null : pick == 1 ? pictures[random.Next(pictures.Count)] with { } : pictures[random.Next(pictures.Count)];
        r.DrawMode = random.Next(4) == 0 ? SpriteDrawMode.Tiled : SpriteDrawMode.Simple;
        // Set whatever the draw mode is, so a later switch to tiled finds either zero, which falls
        // back to the picture's size, or quarters from 0.25 to 9.75 by 0.25 to 2.75.
        r.TiledSize = random.Next(2) == 0 ? Vector2.Zero : new Vector2(random.Next(1, 40) / 4f, random.Next(1, 12) / 4f);
        r.FlipX = random.Next(4) == 0;
        r.FlipY = random.Next(6) == 0;
        r.Color = random.Next(3) > 0 ? EngineColor.White
            : new EngineColor((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), random.Next(2) == 0 ? 1f : (float)random.NextDouble());
        // Two draws in five leave the sprite without a set material; the rest give the shared one,
        // one with a scroll and perhaps a scale, or a plain one.
        switch (random.Next(5))
        {
            case 0: r.SharedMaterial = shared; break;
            case 1:
                r.Material.MainTextureOffset = new Vector2((float)random.NextDouble(), random.Next(2) == 0 ? 0f : (float)random.NextDouble());
                r.Material.MainTextureScale = random.Next(2) == 0 ? Vector2.One : new Vector2(2f, random.Next(2) == 0 ? 1f : 3f);
                break;
            case 2: r.SharedMaterial = new Material("Plain"); break;
            default: r.SharedMaterial = null; break;
        }
        Move(r.Transform, random);
    }

    private static void Move(Tidehop.Engine.Objects.Transform t, Random random)
    {
        // The values are local, so a child's placement adds to its parent's and can land well
        // outside these ranges, even behind the camera.
        t.LocalPosition = new Vector3((float)random.NextDouble() * 14f - 1f, (float)random.NextDouble() * 8f - 0.5f, (float)random.NextDouble() * 4f - 1f);
        t.LocalRotation = random.Next(3) == 0
            ? Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 2f, (float)random.NextDouble() * 2f, (float)random.NextDouble() * 6f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)random.NextDouble() * 6f);
        t.LocalScale = random.Next(3) == 0 ? new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 1f) : Vector3.One;
    }

    /// <summary>
    /// Sets the values for both projections each time, so either mode has usable ones. The camera's
    /// z runs from -10 to -2 while unparented sprites lie between -1 and 3, so perspective views
    /// can come close.
    /// </summary>
    private static void PlaceCamera(Camera camera, Random random)
    {
        camera.Orthographic = random.Next(3) > 0;
        camera.OrthographicSize = 3.6f;
        camera.FieldOfView = 40f + (float)random.NextDouble() * 40f;
        camera.Transform.Position = new Vector3(6.4f + (float)random.NextDouble() - 0.5f, 3.6f, -10f + (float)random.NextDouble() * 8f);
        camera.Transform.Rotation = random.Next(3) == 0 ? Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) : Quaternion.Identity;
    }

    /// <summary>
    /// Hex of the raw float bits, so that even a last-bit difference shows: 1 is 3F800000. Zero and
    /// minus zero differ as well.
    /// </summary>
    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):X8},{BitConverter.SingleToInt32Bits(v.Y):X8}";

    private static string Bytes(Raylib_cs.Color c) => $"{c.R},{c.G},{c.B},{c.A}";

    /// <summary>
    /// Zero means no wrap change, 1 logs False and 2 logs True for repeating rows. Wrap changes are
    /// logged before the state is checked, because Before also logs them for a quad whose corners
    /// then fail to project.
    /// </summary>
    private static void Replay(in SpriteQuad q, List<string> into, List<Vector2> corners)
    {
        if (q.TilingRepeat != 0) into.Add($"repeat {q.TextureId} {q.TilingRepeat == 2}");
        if (q.MaterialRepeat != 0) into.Add($"repeat {q.TextureId} {q.MaterialRepeat == 2}");
        if (q.State != SpriteQuadState.Drawn) return;
        into.Add($"quad {q.TextureId} {Bytes(q.Color)} {Bits(q.UvMin)} {Bits(q.UvMax)}");
        corners.AddRange(new[] { q.P0, q.P1, q.P2, q.P3 });
    }

    /// <summary>
    /// Corners agree to rounding: the quads are made from the product of the world and camera matrices, the drawing
    /// before transformed each corner twice, and the two round differently in the last bits. Relative to the corner's
    /// distance: a corner close to a perspective camera's eye plane lies a million pixels out, where its small w
    /// magnifies the rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // The allowance grows with distance: 0.001 pixels at zero, about 0.1 at 1000 and about 100
        // at a million. NaN fails, as comparisons with it are false.
        static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-3f + 1e-4f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y), $"corner {actual} where {expected} was drawn");
    }

    // ---- the drawing before: each sprite worked out as it was drawn ------------------------------------------------

    private static Vector2 SizeBefore(SpriteRenderer r)
    {
        if (r.DrawMode == SpriteDrawMode.Tiled && r.TiledSize != Vector2.Zero) return r.TiledSize;
        // Written as a negated test so that NaN is turned away along with zero and negative
        // values.
        if (r.Sprite == null || !(r.Sprite.PixelsPerUnit > 0)) return Vector2.Zero;
        var (w, h) = r.Sprite.PixelSize(r.World?.GetService<TextureSizes>());
        return new Vector2(w, h) / r.Sprite.PixelsPerUnit;
    }

    private static void Before(SpriteRenderer r, Matrix4x4 viewProjection, float width, float height, List<string> into, List<Vector2> corners)
    {
        var sprite = r.Sprite;
        if (sprite == null) return;
        var texture = TextureOf(sprite.TexturePath);
        if (texture.Id == 0) return;
        var size = SizeBefore(r);
        if (size == Vector2.Zero) return;
        var m = r.Transform.WorldMatrix;
        // The pivot is a fraction of the size: a centred one on a 2 by 1 sprite gives corners from
        // (-1, -0.5) to (1, 0.5).
        var min = new Vector2(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y);
        var max = min + size;

        float tw = texture.Width, th = texture.Height;
        var source = sprite.Source ?? new PixelRect(0, 0, texture.Width, texture.Height);
        // Texture rows count down while local y counts up, so the minimum corner takes the
        // source's bottom edge. A whole picture runs from (0, 1) to (1, 0).
        var uvMin = new Vector2(source.X / tw, (source.Y + source.Height) / th);
        var uvMax = new Vector2((source.X + source.Width) / tw, source.Y / th);
        if (r.DrawMode == SpriteDrawMode.Tiled && sprite.PixelsPerUnit > 0)
        {
            var tile = new Vector2(source.Width, source.Height) / sprite.PixelsPerUnit;
            // A 64-pixel picture at 50 pixels per unit makes a 1.28-unit tile, so a width of 2.56
            // repeats twice. The floor avoids dividing by a zero tile.
            var repeats = new Vector2(size.X / MathF.Max(tile.X, 1e-5f), size.Y / MathF.Max(tile.Y, 1e-5f));
            into.Add($"repeat {texture.Id} {repeats.Y > 1.0001f}");
            // Stretches from the minimum end, so the first tile starts there: two rows take v from
            // 1 down to -1, beyond the texture, which is why rows must repeat.
            uvMax = new Vector2(uvMin.X + (uvMax.X - uvMin.X) * repeats.X, uvMin.Y + (uvMax.Y - uvMin.Y) * repeats.Y);
        }
        if (r.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (r.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var material = r.CurrentMaterial;
        // A material with the default offset and scale makes no wrap change and only adds its
        // colour below.
        if (material != null && (material.MainTextureOffset != Vector2.Zero || material.MainTextureScale != Vector2.One))
        {
            var offset = material.MainTextureOffset;
            var scale = material.MainTextureScale;
            // The last test keeps rows repeating for a sprite already tiled over more than one
            // row, since this wrap change follows the tiling one.
            bool rowsRepeat = offset.Y != 0f || scale.Y != 1f || uvMin.Y - uvMax.Y > 1.0001f;
            into.Add($"repeat {texture.Id} {rowsRepeat}");
            // The y offset is subtracted because v runs downwards: an offset of 0.25 takes a v of
            // 1 to 0.75, while the same x offset takes a u of 0 to 0.25.
            uvMin = new Vector2(uvMin.X * scale.X + offset.X, uvMin.Y * scale.Y - offset.Y);
            uvMax = new Vector2(uvMax.X * scale.X + offset.X, uvMax.Y * scale.Y - offset.Y);
        }
        var tint = EngineColor.White * r.Color;
        if (material != null) tint = tint * material.Color;
        var color = ColorConvert.ToRaylib(tint);

        // Fails for a point at or behind the eye plane, where dividing by w would be meaningless.
        // Otherwise -1 to 1 maps to pixels with y turned over, so the middle of a 1280 by 720
        // window is (640, 360).
        bool Project(Vector3 point, out Vector2 screen)
        {
            var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
            if (clip.W <= 1e-6f) { screen = default; return false; }
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            screen = new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
            return true;
        }
        Vector3 Local(float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), m);
        // One corner that cannot be projected drops the whole quad; nothing is clipped. The corner
        // order, from the minimum round through maximum x, must match P0 to P3 in Replay.
        if (!Project(Local(min.X, min.Y), out var p0) || !Project(Local(max.X, min.Y), out var p1) ||
            !Project(Local(max.X, max.Y), out var p2) || !Project(Local(min.X, max.Y), out var p3)) return;
        into.Add($"quad {texture.Id} {Bytes(color)} {Bits(uvMin)} {Bits(uvMax)}");
        corners.AddRange(new[] { p0, p1, p2, p3 });
    }
}
