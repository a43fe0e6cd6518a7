using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehop.Bench.Race;
using Tidehop.Desktop.Drawing;
using Tidehop.Desktop.Platform;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using RlColor = Raylib_cs.Color;
using Image = Tidehop.Engine.UI.Image;
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
namespace Tidehop.Bench;

/// <summary>
/// The game's own scenes in the real window, unpaced: frames per second of the menu, the shop and a race (world step
/// and drawing, the bot steering), then the race's picture at one moment drawn again and again, through the
/// engine's frame drawer and as the same pictures by plain Raylib calls (every sprite as a textured quad at the
/// corners the camera gives, every UI picture and text at its rectangle, see <see cref="RawPicture"/>), same window,
/// same run. With <c>--msaa</c> the window has 4x multisampling, as the game's window has on a hardware renderer;
/// <c>--pictures DIR</c> saves the moment drawn both ways as PNGs.
/// </summary>
public static class GameDrawBench
{
    private const int Width = 1280, Height = 720;

    public static void Run(string[] args)
    {
        double seconds = Options.Int(args, "--seconds", 3);
        bool msaa = args.Contains("--msaa");
        Report.Heading($"Game scenes in the window, {Width}x{Height}, unpaced, multisampling {(msaa ? "4x" : "off")}, {seconds:F0} s each");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(Width, Height, "Tidehop game draw benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("  no window could be opened (run under xvfb-run with an OpenGL 3.3 driver)");
            return;
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"  renderer: {GraphicsRenderer.Name() ?? "unknown"}");

        var assetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(7, assetsRoot, rethrow: false);
        host.HeadlessPlatform!.ScreenWidth = Width;
        host.HeadlessPlatform.ScreenHeight = Height;
        var race = new GameRace(host);
        var textures = new TextureCache(assetsRoot, host.Log);
        var fonts = new FontCache(assetsRoot, host.Log);
        try
        {
            var drawer = new FrameDrawer(host.World, textures, fonts);
            var world = host.World;
            world.Draw = drawer.Draw;

            host.LoadScene(MenuScene.Name);
            host.Step(30);
            double menu = DrawBench.Measure(seconds, () => world.Step(host.FrameSeconds));
            Report.Line("menu", $"{menu,8:F1} fps  ({1000.0 / menu:F2} ms a frame)");

            host.LoadScene(ShopScene.Name);
            host.Step(30);
            // The shop's cards carry most of the game's outlined labels: the shop with its outlines drawn as eight
            // copies of each glyph and from the baked outline cells, alternating, three times each. Besides the
            // frame rate: the frame drawer's time on this thread (building and handing over the frame, the software
            // rasterizer's wait at the swap included), the UI drawer's part of it, and the process's CPU time a
            // frame on all threads (a software renderer rasterizes on threads of its own).
            for (int round = 0; round < 3; round++)
            {
                foreach (bool copies in new[] { true, false })
                {
                    drawer.Ui.OutlinesAsCopies = copies;
                    host.Step(10);
                    long drawTicks = 0;
                    int drawn = 0;
                    world.Draw = w =>
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        drawer.Draw(w);
                        drawTicks += Stopwatch.GetTimestamp() - t0;
                        drawn++;
                    };
                    long uiStart = drawer.UiTicks;
                    var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                    double shop = DrawBench.Measure(seconds, () => world.Step(host.FrameSeconds));
                    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
                    world.Draw = drawer.Draw;
                    double perFrame = 1000.0 / Stopwatch.Frequency / Math.Max(1, drawn);
                    // Measure runs five frames before its clock starts; the CPU time counts them too.
                    double cpuPerFrame = cpu.TotalMilliseconds / Math.Max(1, drawn);
                    Report.Line(copies ? "shop, outlines as 8 copies" : "shop, baked outlines",
                        $"{shop,8:F1} fps  ({1000.0 / shop:F2} ms a frame; the frame drawer {drawTicks * perFrame:F2} ms of it, the UI {(drawer.UiTicks - uiStart) * perFrame:F2} ms; CPU {cpuPerFrame:F2} ms a frame)");
                }
            }
            drawer.Ui.OutlinesAsCopies = false;

            var bot = new SteeringBot(7);
            race.Start();
            host.Step(60);
            double racing = DrawBench.Measure(seconds, () =>
            {
                if (race.Ended) race.Start();
                bot.Drive(world, race.PlayerPosition);
                world.Step(host.FrameSeconds);
            });
            Report.Line("race (step and draw)", $"{racing,8:F1} fps  ({1000.0 / racing:F2} ms a frame)");

            // One moment of the race, drawn again and again both ways.
            if (race.Ended) { race.Start(); host.Step(60); }
            world.Draw = null;
            world.Step(host.FrameSeconds);
            var picture = RawPicture.Record(world, textures, fonts, Width, Height);
            if (Options.Text(args, "--pictures") is { } folder)
            {
                // Both pictures of the moment, to set side by side: they should match but for text placement by a pixel or two.
                Directory.CreateDirectory(folder);
                drawer.CaptureTo = Path.Combine(folder, "race-engine.png");
                drawer.Draw(world);
                picture.Draw(Path.Combine(folder, "race-raw.png"), host.Log);
                Console.WriteLine("  pictures: " + Path.Combine(folder, "race-engine.png") + ", race-raw.png");
            }
            double raw = 0, engine = 0;
            // Four short turns each, alternating, best of each: the software renderer shares the machine's cores, so
            // other work slows whichever turn it falls in.
            for (int round = 0; round < 4; round++)
            {
                raw = Math.Max(raw, DrawBench.Measure(seconds / 4, picture.Draw));
                engine = Math.Max(engine, DrawBench.Measure(seconds / 4, () => drawer.Draw(world)));
            }
            Report.Line($"race picture ({picture.Quads} quads, {picture.Texts} texts)",
                $"raw {raw,8:F1} fps   engine {engine,8:F1} fps   engine/raw {engine / raw * 100,5:F1} %");
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The race's picture at one moment as plain Raylib drawing, in the engine's order: each sprite a textured quad
    /// at the corners the camera gives (tiled and scrolling backdrops with their repeated, shifted texture
    /// coordinates), each UI picture a quad, a plain rectangle or, when nine-sliced, a Raylib n-patch, each UI text with its shadow and
    /// eight outline copies as the game shows them, aligned in its rectangle. Everything is worked out once here;
    /// drawing it is the Raylib calls alone, as a hand-written Raylib game of this picture would make them.
    /// </summary>
    private sealed class RawPicture
    {
        private enum Kind { Quad, Rectangle, NinePatch, Text }

        private readonly record struct Op(Kind Kind, Texture2D Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3,
            Vector2 UvMin, Vector2 UvMax, RlColor Color, NPatchInfo Patch = default, Font Font = default, string? Text = null,
            float Size = 0f, float Spacing = 0f);

        private readonly List<Op> ops = new();
        private RlColor background = RlColor.Black;

        public int Quads => Count(Kind.Quad) + Count(Kind.Rectangle) + Count(Kind.NinePatch);
        public int Texts => Count(Kind.Text);

        private int Count(Kind kind)
        {
            int n = 0;
            foreach (var op in ops) if (op.Kind == kind) n++;
            return n;
        }

        public static RawPicture Record(Tidehop.Engine.World world, TextureCache textures, FontCache fonts, int width, int height)
        {
            var p = new RawPicture();
            var collector = world.GetService<RenderCollector>()!;
            var cameras = new List<Camera>();
            var renderers = new List<Renderer>();
            collector.CollectCameras(cameras);
            foreach (var camera in cameras)
            {
                camera.Aspect = (float)width / height;
                var bg = camera.BackgroundColor;
                p.background = ColorConvert.ToRaylib(bg.R, bg.G, bg.B, 1f);
                var vp = camera.ViewProjectionMatrix;
                renderers.Clear();
                collector.Collect(camera, renderers);
                foreach (var r in renderers)
                {
                    if (r is not SpriteRenderer s || s.Sprite == null) continue;
                    var texture = textures.Get(s.Sprite.TexturePath);
                    var size = s.Size;
                    if (texture.Id == 0 || size == Vector2.Zero || s.Color.A <= 0.001f) continue;
                    var m = s.Transform.WorldMatrix;
                    var min = new Vector2(-s.Sprite.Pivot.X * size.X, -s.Sprite.Pivot.Y * size.Y);
                    var max = min + size;
                    Vector2 At(float x, float y)
                    {
                        var clip = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(x, y, 0f), m), 1f), vp);
                        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
                    }
                    var (uvMin, uvMax) = TextureSpan(s, texture);
                    var c = s.Color;
                    p.ops.Add(new Op(Kind.Quad, texture, At(min.X, min.Y), At(max.X, min.Y), At(max.X, max.Y), At(min.X, max.Y),
                        uvMin, uvMax, ColorConvert.ToRaylib(c.R, c.G, c.B, c.A)));
                }
            }
            var ui = world.GetService<UiSystem>();
            if (ui == null) return p;
            foreach (var item in ui.DrawList)
            {
                if (item.Color.A <= 0.001f) continue; // the front end skips what cannot be seen
                if (item.IsClipped && (item.ClipRect.Width <= 0f || item.ClipRect.Height <= 0f)) continue;
                var r = item.ScreenRect;
                float top = height - (r.Y + r.Height);
                var color = ColorConvert.ToRaylib(item.Color.R, item.Color.G, item.Color.B, item.Color.A);
                if (item.Graphic is Image image)
                {
                    var texture = image.SpritePath != null ? textures.Get(image.SpritePath) : default;
                    var b = image.SliceBorder;
                    if (texture.Id != 0 && image.Type == ImageType.Sliced && (b.Left > 0f || b.Right > 0f || b.Top > 0f || b.Bottom > 0f))
                    {
                        var patch = new NPatchInfo
                        {
                            Source = new Rectangle(0, 0, texture.Width, texture.Height),
                            Left = (int)b.Left, Top = (int)b.Top, Right = (int)b.Right, Bottom = (int)b.Bottom,
                            Layout = NPatchLayout.NinePatch,
                        };
                        p.ops.Add(new Op(Kind.NinePatch, texture, new Vector2(r.X, top), new Vector2(r.Width, r.Height), default, default,
                            default, default, color, patch));
                        continue;
                    }
                    if (texture.Id == 0)
                    {
                        // A plain coloured panel: one rectangle.
                        p.ops.Add(new Op(Kind.Rectangle, texture, new Vector2(r.X, top), new Vector2(r.Width, r.Height), default, default,
                            default, default, color));
                        continue;
                    }
                    p.ops.Add(new Op(Kind.Quad, texture, new Vector2(r.X, top + r.Height), new Vector2(r.X + r.Width, top + r.Height),
                        new Vector2(r.X + r.Width, top), new Vector2(r.X, top), new Vector2(0f, 1f), new Vector2(1f, 0f), color));
                }
                else if (item.Graphic is Label label && label.Text.Length > 0)
                {
                    AddText(p, label, item.Scale, fonts, new Rectangle(r.X, top, r.Width, r.Height), color, item.Color.A);
                }
            }
            return p;
        }

        /// <summary>Texture coordinates of a sprite's lower-left and upper-right corners: tiles repeat, a material shifts and scales them.</summary>
        private static (Vector2 Min, Vector2 Max) TextureSpan(SpriteRenderer s, Texture2D texture)
        {
            var sprite = s.Sprite!;
            var source = sprite.Source ?? new PixelRect(0, 0, texture.Width, texture.Height);
            var lower = new Vector2(source.X / (float)texture.Width, (source.Y + source.Height) / (float)texture.Height);
            var upper = new Vector2((source.X + source.Width) / (float)texture.Width, source.Y / (float)texture.Height);
            if (s.DrawMode == SpriteDrawMode.Tiled && sprite.PixelsPerUnit > 0)
            {
                var count = s.Size * sprite.PixelsPerUnit / new Vector2(MathF.Max(source.Width, 1), MathF.Max(source.Height, 1));
                upper = lower + (upper - lower) * count;
            }
            if (s.FlipX) (lower.X, upper.X) = (upper.X, lower.X);
            if (s.FlipY) (lower.Y, upper.Y) = (upper.Y, lower.Y);
            if (s.CurrentMaterial is { } material)
            {
                var shift = new Vector2(material.MainTextureOffset.X, -material.MainTextureOffset.Y); // v runs down in Raylib
                lower = lower * material.MainTextureScale + shift;
                upper = upper * material.MainTextureScale + shift;
            }
            return (lower, upper);
        }

        /// <summary>A label's text as the game shows it: shadow, eight outline copies round it, then the text, aligned in its rectangle.</summary>
        private static void AddText(RawPicture p, Label label, float scale, FontCache fonts, Rectangle rect, RlColor color, float alpha)
        {
            if (scale <= 0f) scale = 1f;
            int px = FontCache.RoundSize(label.FontSize * scale);
            var font = fonts.Get(px, label.Bold);
            float spacing = fonts.UsesFallback ? px / 10f : 0f;
            var measured = Raylib.MeasureTextEx(font, label.Text, px, spacing);
            int a = (int)label.Alignment;
            var at = new Vector2(MathF.Round(rect.X + (rect.Width - measured.X) * (a % 3 * 0.5f)),
                MathF.Round(rect.Y + (rect.Height - px) * (a / 3 * 0.5f)));
            void Add(Vector2 offset, RlColor c) =>
                p.ops.Add(new Op(Kind.Text, default, at + offset, default, default, default, default, default, c,
                    Font: font, Text: label.Text, Size: px, Spacing: spacing));
            if (label.ShadowColor is { } shadow)
                Add(new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale, ColorConvert.Fade(ColorConvert.ToRaylib(shadow), alpha));
            if (label.OutlineColor is { } outline && label.OutlineWidth > 0f)
            {
                float w = MathF.Max(1f, label.OutlineWidth * scale);
                var oc = ColorConvert.Fade(ColorConvert.ToRaylib(outline), alpha);
                for (int k = 0; k < 8; k++) Add(new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)) * w, oc);
            }
            Add(Vector2.Zero, color);
        }

        public void Draw() => Draw(null, null);

        /// <summary>Draws the picture; with <paramref name="capture"/>, saves it as a PNG there before it is shown.</summary>
        public void Draw(string? capture, Tidehop.Engine.Services.Log? log)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var op in ops)
            {
                switch (op.Kind)
                {
                    case Kind.Quad:
                        Rlgl.SetTexture(op.Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                        Rlgl.TexCoord2f(op.UvMin.X, op.UvMin.Y); Rlgl.Vertex2f(op.P0.X, op.P0.Y);
                        Rlgl.TexCoord2f(op.UvMax.X, op.UvMin.Y); Rlgl.Vertex2f(op.P1.X, op.P1.Y);
                        Rlgl.TexCoord2f(op.UvMax.X, op.UvMax.Y); Rlgl.Vertex2f(op.P2.X, op.P2.Y);
                        Rlgl.TexCoord2f(op.UvMin.X, op.UvMax.Y); Rlgl.Vertex2f(op.P3.X, op.P3.Y);
                        Rlgl.End();
                        break;
                    case Kind.Rectangle:
                        Raylib.DrawRectangleRec(new Rectangle(op.P0.X, op.P0.Y, op.P1.X, op.P1.Y), op.Color);
                        break;
                    case Kind.NinePatch:
                        Raylib.DrawTextureNPatch(op.Texture, op.Patch, new Rectangle(op.P0.X, op.P0.Y, op.P1.X, op.P1.Y), Vector2.Zero, 0f, op.Color);
                        break;
                    case Kind.Text:
                        Raylib.DrawTextEx(op.Font, op.Text!, op.P0, op.Size, op.Spacing, op.Color);
                        break;
                }
            }
            Rlgl.SetTexture(0);
            if (capture != null && log != null) ScreenCapture.Save(capture, log);
            Raylib.EndDrawing();
        }
    }
}
