using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehop.Bench.Race;
using Tidehop.Desktop.Drawing;
using Tidehop.Desktop.Platform;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Scenes;
using RlColor = Raylib_cs.Color;
using Image = Tidehop.Engine.UI.Image;

namespace Tidehop.Bench;

/// <summary>
/// The game's own scenes in the real window, unpaced: frames per second of the menu and of a race (world step
/// and drawing, the bot steering), then the race's picture at one moment drawn again and again, through the
/// engine's frame drawer and as the same pictures by plain Raylib calls (every sprite as a textured quad at the
/// corners the camera gives, every UI picture and text at its rectangle), same window, same run. With
/// <c>--msaa</c> the window has 4x multisampling, as the game's window has on a hardware renderer.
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
            double raw = 0, engine = 0;
            for (int round = 0; round < 2; round++)
            {
                raw = Math.Max(raw, DrawBench.Measure(seconds / 2, picture.Draw));
                engine = Math.Max(engine, DrawBench.Measure(seconds / 2, () => drawer.Draw(world)));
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

    /// <summary>The race's picture at one moment as plain primitives: textured quads in window pixels, then texts.</summary>
    private sealed class RawPicture
    {
        private readonly List<(Texture2D Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 UvMin, Vector2 UvMax, RlColor Color)> quads = new();
        private readonly List<(Font Font, string Text, Vector2 At, float Size, RlColor Color)> texts = new();
        private RlColor background = RlColor.Black;

        public int Quads => quads.Count;
        public int Texts => texts.Count;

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
                    var c = s.Color;
                    p.quads.Add((texture, At(min.X, min.Y), At(max.X, min.Y), At(max.X, max.Y), At(min.X, max.Y),
                        new Vector2(0f, 1f), new Vector2(1f, 0f), ColorConvert.ToRaylib(c.R, c.G, c.B, c.A)));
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
                    p.quads.Add((texture, new Vector2(r.X, top + r.Height), new Vector2(r.X + r.Width, top + r.Height),
                        new Vector2(r.X + r.Width, top), new Vector2(r.X, top), new Vector2(0f, 1f), new Vector2(1f, 0f), color));
                }
                else if (item.Graphic is Label label && label.Text.Length > 0)
                {
                    float px = FontCache.RoundSize(label.FontSize * item.Scale);
                    p.texts.Add((fonts.Get(px, label.Bold), label.Text, new Vector2(r.X, top), px, color));
                }
            }
            return p;
        }

        public void Draw()
        {
            var shapes = Raylib.GetShapesTexture();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var q in quads)
            {
                Rlgl.SetTexture(q.Texture.Id != 0 ? q.Texture.Id : shapes.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                Rlgl.TexCoord2f(q.UvMin.X, q.UvMin.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
                Rlgl.TexCoord2f(q.UvMax.X, q.UvMin.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
                Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
                Rlgl.TexCoord2f(q.UvMin.X, q.UvMax.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            foreach (var t in texts) Raylib.DrawTextEx(t.Font, t.Text, t.At, t.Size, 0f, t.Color);
            Raylib.EndDrawing();
        }
    }
}
