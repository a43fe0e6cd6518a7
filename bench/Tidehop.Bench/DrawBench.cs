using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Rendering;

namespace Tidehop.Bench;

/// <summary>
/// Draw overhead in the real window: N sprites drawn through the engine (sprite renderers, the render collector
/// and the desktop front end's frame drawer) against the same N sprites drawn with plain Raylib calls, same
/// texture, same window, same run, unpaced (no vertical sync, no target frame rate). Prints frames per second of
/// each and their ratio. Run it under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24" with LIBGL_ALWAYS_SOFTWARE=1.
/// </summary>
public static class DrawBench
{
    private const int Width = 1280, Height = 720;
    private const int SpritePixels = 32;
    private const string Texture = "Sprites/coin";

    public static void Run(string[] args)
    {
        double seconds = Options.Int(args, "--seconds", 3);
        var counts = new List<int>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--n" && int.TryParse(args[i + 1], out var n)) counts.Add(n);
        if (counts.Count == 0) counts.AddRange(new[] { 1_000, 5_000, 20_000 });

        Report.Heading($"Draw overhead: engine against raw Raylib, {Width}x{Height} window, {seconds:F0} s each");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vertical sync, no multisampling
        Raylib.InitWindow(Width, Height, "Tidehop draw benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("  no window could be opened (run under xvfb-run with an OpenGL 3.3 driver)");
            return;
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"  renderer: {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");

        var assetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(5, assetsRoot, rethrow: false);
        var textures = new TextureCache(assetsRoot, host.Log);
        var fonts = new FontCache(assetsRoot, host.Log);
        try
        {
            var texture = textures.Get(Texture);
            if (texture.Id == 0) { Console.WriteLine("  texture " + Texture + " not found under " + assetsRoot); return; }
            var drawer = new FrameDrawer(host.World, textures, fonts);

            foreach (int n in counts)
            {
                var positions = Positions(n);
                BuildScene(host, positions);
                // Alternate the two, twice, so drift in the machine's speed hits both alike; keep the better of each.
                double raw = 0, engine = 0;
                for (int round = 0; round < 2; round++)
                {
                    raw = Math.Max(raw, Measure(seconds / 2, () => DrawRaw(texture, positions)));
                    host.World.Draw = drawer.Draw;
                    engine = Math.Max(engine, Measure(seconds / 2, () => host.World.Step(host.FrameSeconds)));
                    host.World.Draw = null;
                }
                Report.Line($"N = {n,6:N0} sprites",
                    $"raw {raw,8:F1} fps   engine {engine,8:F1} fps   engine/raw {engine / raw * 100,5:F1} %");
            }
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Screen centres in pixels (y down), seeded, inside the window.</summary>
    private static Vector2[] Positions(int n)
    {
        var random = new Random(n);
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
            result[i] = new Vector2(SpritePixels + (float)random.NextDouble() * (Width - 2 * SpritePixels),
                SpritePixels + (float)random.NextDouble() * (Height - 2 * SpritePixels));
        return result;
    }

    /// <summary>An orthographic camera showing the window at 100 pixels a unit and one sprite renderer per position.</summary>
    private static void BuildScene(HeadlessHost host, Vector2[] positions)
    {
        var sprite = new Sprite(Texture) { Width = SpritePixels, Height = SpritePixels, PixelsPerUnit = 100f };
        host.LoadScene("draw" + positions.Length, scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(Width / 200f, Height / 200f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = Height / 200f;
            camera.ScreenWidth = Width;
            camera.ScreenHeight = Height;
            for (int i = 0; i < positions.Length; i++)
            {
                var o = scene.CreateObject("s" + i);
                // World y runs up, screen y down.
                o.Transform.Position = new Vector3(positions[i].X / 100f, (Height - positions[i].Y) / 100f, 0f);
                o.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
        });
        host.Step(2);
    }

    private static void DrawRaw(Texture2D texture, Vector2[] positions)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var origin = new Vector2(SpritePixels / 2f, SpritePixels / 2f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(48, 76, 120, 255));
        for (int i = 0; i < positions.Length; i++)
            Raylib.DrawTexturePro(texture, source, new Rectangle(positions[i].X, positions[i].Y, SpritePixels, SpritePixels), origin, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Frames per second of <paramref name="frame"/> run again and again for <paramref name="seconds"/>, after five to warm up.</summary>
    internal static double Measure(double seconds, Action frame)
    {
        for (int i = 0; i < 5; i++) frame();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds || frames < 10)
        {
            frame();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}
