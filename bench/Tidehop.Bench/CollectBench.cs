using System.Diagnostics;
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.Rendering;

namespace Tidehop.Bench;

/// <summary>
/// The engine's share of drawing sprites, headless: the render collector gathering, culling and ordering N sprite
/// renderers for the camera (what the front end asks for every frame), with the ordered list kept between frames
/// against a search made afresh every frame (forced by switching an empty object off and on, which changes the
/// search order as any activation does). Same world, same run, interleaved; microseconds a frame.
/// </summary>
public static class CollectBench
{
    public static void Run(int frames = 2_000)
    {
        Report.Heading($"Render collection: N sprites, kept list against a fresh search each frame, {frames:N0} frames each");
        foreach (int n in new[] { 1_000, 5_000, 20_000 })
        {
            using var host = new HeadlessHost(1, rethrow: false);
            var random = new Random(n);
            Camera camera = null!;
            Tidehop.Engine.Objects.SceneObject toggle = null!;
            host.LoadScene("collect", scene =>
            {
                var cameraObject = scene.CreateObject("Main Camera");
                cameraObject.Transform.Position = new Vector3(6.4f, 3.6f, -10f);
                camera = cameraObject.AddComponent<Camera>();
                camera.Orthographic = true;
                camera.OrthographicSize = 3.6f;
                camera.ScreenWidth = 1280;
                camera.ScreenHeight = 720;
                var sprite = new Sprite("Sprites/coin") { Width = 32, Height = 32, PixelsPerUnit = 100f };
                for (int i = 0; i < n; i++)
                {
                    var o = scene.CreateObject("s" + i);
                    o.Transform.Position = new Vector3((float)random.NextDouble() * 12.8f, (float)random.NextDouble() * 7.2f, 0f);
                    o.AddComponent<SpriteRenderer>().Sprite = sprite;
                }
                toggle = scene.CreateObject("Toggle");
            });
            host.Step(2);
            var collector = new RenderCollector(host.World);
            var drawn = new List<Renderer>(n);
            double kept = double.MaxValue, searched = double.MaxValue;
            // Both ways untimed for a while first: with the default frame count the first sizes were otherwise timed
            // before the runtime had compiled the search fully (1,000 sprites searched read 107 us, then 39 us).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 0.5)
            {
                collector.Collect(camera, drawn);
                toggle.SetActive(!toggle.ActiveSelf);
                collector.Collect(camera, drawn);
            }
            if (!toggle.ActiveSelf) toggle.SetActive(true);
            for (int round = 0; round < 4; round++)
            {
                kept = Math.Min(kept, Time(frames / 4, () => collector.Collect(camera, drawn)));
                searched = Math.Min(searched, Time(frames / 4, () =>
                {
                    toggle.SetActive(!toggle.ActiveSelf);
                    collector.Collect(camera, drawn);
                }));
            }
            Report.Line($"N = {n,6:N0} sprites ({drawn.Count:N0} drawn)", $"kept {kept,8:F1} us   searched {searched,8:F1} us   kept/searched {kept / searched * 100,5:F1} %");

            // What the desktop's world drawer adds in the same pass: each sprite's quad in window pixels, with a
            // stand-in texture of the sprite's size (no window here).
            var spriteQuads = new SpriteQuads(_ => new Raylib_cs.Texture2D { Id = 1, Width = 32, Height = 32, Mipmaps = 1 });
            var quads = new SpriteQuad[n + 64];
            var viewProjection = camera.ViewProjectionMatrix;
            Action<Renderer, int> prepare = (r, i) => spriteQuads.Prepare((SpriteRenderer)r, viewProjection, 1280f, 720f, out quads[i]);
            double withQuads = double.MaxValue;
            for (int round = 0; round < 4; round++)
                withQuads = Math.Min(withQuads, Time(frames / 4, () => { spriteQuads.BeginFrame(); collector.Collect(camera, drawn, prepare); }));
            Action<Renderer, int> nothing = (r, i) => quads[i].State = SpriteQuadState.NotSprite;
            double withCall = double.MaxValue;
            for (int round = 0; round < 4; round++)
                withCall = Math.Min(withCall, Time(frames / 4, () => collector.Collect(camera, drawn, nothing)));
            Report.Line("  with a call a sprite", $"{withCall,8:F1} us");
            Report.Line("  with each sprite's quad", $"{withQuads,8:F1} us   ({(withQuads - kept) * 1000 / n:F1} ns a sprite over the collection alone, {withQuads * 1000 / n:F1} ns a sprite in all)");
            // The same with the processor's caches emptied before each frame (a 64 MB buffer written over, more than
            // the caches hold), as a software renderer's threads leave them between two frames of 20,000 sprites.
            double cold = double.MaxValue;
            for (int round = 0; round < 4; round++)
                cold = Math.Min(cold, TimeCold(Math.Max(20, frames / 40), () => { spriteQuads.BeginFrame(); collector.Collect(camera, drawn, prepare); }));
            Report.Line("  with each sprite's quad, caches emptied", $"{cold,8:F1} us   ({cold * 1000 / n:F1} ns a sprite)");
        }
    }

    private static readonly long[] thrash = new long[8 << 20];

    /// <summary>Microseconds a frame of <paramref name="frame"/>, with the caches emptied before each (untimed).</summary>
    private static double TimeCold(int frames, Action frame)
    {
        frame();
        long ticks = 0;
        for (int i = 0; i < frames; i++)
        {
            for (int k = 0; k < thrash.Length; k += 8) thrash[k]++;
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        return ticks * 1_000_000.0 / Stopwatch.Frequency / frames;
    }

    private static double Time(int frames, Action frame)
    {
        for (int i = 0; i < 5; i++) frame();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        return (Stopwatch.GetTimestamp() - t0) * 1_000_000.0 / Stopwatch.Frequency / frames;
    }
}
