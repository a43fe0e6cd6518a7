using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Rendering;

namespace Tidehop.Bench;

/// <summary>
/// Draw overhead in the real window: N sprites drawn through the engine (sprite renderers, the render collector and
/// the desktop front end's frame drawer, one world step a frame) against the same N sprites drawn with plain Raylib
/// calls, same texture, same window, same run, unpaced (no vertical sync, no target frame rate). Run it under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" with LIBGL_ALWAYS_SOFTWARE=1.
/// <para>
/// First one frame of each is drawn into a render batch big enough for the whole frame and compared: the draw
/// calls (mode, texture, vertex count), every vertex (corners, texture coordinates, colours, depth) and every pixel
/// of the finished picture, so the two are known to hand the renderer the same work. Then the two take turns in
/// short rounds (raw then engine, engine then raw, ...), and the figure is the median of the rounds' engine/raw
/// ratios with their spread: a software renderer shares the cores with everything else on the machine, and slow
/// spells hit both sides of a round alike. Beside frames per second, each round counts the main thread's CPU time a
/// frame (the renderer's rasterizing threads excluded), where the engine's own work shows.
/// </para>
/// </summary>
public static class DrawBench
{
    private const int Width = 1280, Height = 720;
    private const int SpritePixels = 32;
    private const string Texture = "Sprites/coin";
    private const double RoundSeconds = 0.25;

    public static void Run(string[] args)
    {
        double seconds = Options.Int(args, "--seconds", 3);
        var counts = new List<int>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--n" && int.TryParse(args[i + 1], out var n)) counts.Add(n);
        if (counts.Count == 0) counts.AddRange(new[] { 1_000, 5_000, 20_000 });
        int rounds = Math.Max(4, (int)Math.Round(seconds / RoundSeconds));

        Report.Heading($"Draw overhead: engine against raw Raylib, {Width}x{Height} window, {rounds} rounds of {RoundSeconds:F2} s each way a count");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vertical sync, no multisampling
        Raylib.InitWindow(Width, Height, "Tidehop draw benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("  no window could be opened (run under xvfb-run with an OpenGL 3.3 driver)");
            return;
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"  renderer: {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, load average {LoadAverage()}");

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
                void RawFrame() => DrawRaw(texture, positions);
                void EngineFrame() => host.World.Step(host.FrameSeconds);
                (long, long) RawPhases() => (rawLoopTicks, 0);
                (long, long) EnginePhases() => (drawer.World.CollectTicks, drawer.World.HandOverTicks);
                host.World.Draw = drawer.Draw;
                Check(n, texture, positions, EngineFrame, drawer);

                Round(0.5, RawFrame, RawPhases);
                Round(0.5, EngineFrame, EnginePhases);
                var raw = new List<Sample>();
                var engine = new List<Sample>();
                for (int r = 0; r < rounds; r++)
                {
                    // Which side goes first alternates, so a drift in the machine's speed favours neither.
                    if (r % 2 == 0) { raw.Add(Round(RoundSeconds, RawFrame, RawPhases)); engine.Add(Round(RoundSeconds, EngineFrame, EnginePhases)); }
                    else { engine.Add(Round(RoundSeconds, EngineFrame, EnginePhases)); raw.Add(Round(RoundSeconds, RawFrame, RawPhases)); }
                }
                var ratios = new double[rounds];
                for (int r = 0; r < rounds; r++) ratios[r] = engine[r].Fps / raw[r].Fps * 100;
                double rawFps = Median(raw.Select(s => s.Fps)), engineFps = Median(engine.Select(s => s.Fps));
                double rawCpu = Median(raw.Select(s => s.CpuMs)), engineCpu = Median(engine.Select(s => s.CpuMs));
                double ratioCpu = Median(Enumerable.Range(0, rounds).Select(r => engine[r].CpuMs / raw[r].CpuMs * 100));
                double extraUs = Median(Enumerable.Range(0, rounds).Select(r => (engine[r].CpuMs - raw[r].CpuMs) * 1000));
                Report.Line($"N = {n,6:N0} sprites, engine/raw",
                    $"median {Median(ratios),5:F1} %   (quartiles {Percentile(ratios, 25):F1}-{Percentile(ratios, 75):F1} %, range {ratios.Min():F1}-{ratios.Max():F1} %, {rounds} rounds)");
                Report.Line("  frames a second (medians)", $"raw {rawFps,8:F1}   engine {engineFps,8:F1}");
                Report.Line("  main thread CPU a frame (medians)",
                    $"raw {rawCpu,7:F3} ms   engine {engineCpu,7:F3} ms   engine/raw {ratioCpu,5:F1} %   engine - raw {extraUs,7:F1} us ({extraUs * 1000 / n:F1} ns a sprite)");
                Report.Line("  main thread a sprite, by part (medians)",
                    $"raw: its drawing calls {Median(raw.Select(s => s.A)) * 1e6 / n,6:F1} ns   engine: collecting with the quads {Median(engine.Select(s => s.A)) * 1e6 / n,6:F1} ns, handing over {Median(engine.Select(s => s.B)) * 1e6 / n,6:F1} ns");
                Report.Line("  allocated a frame (medians)", $"raw {Median(raw.Select(s => s.Bytes)),6:F0} B   engine {Median(engine.Select(s => s.Bytes)),6:F0} B");
                host.World.Draw = null;
            }
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// One round: frames a second, the main thread's CPU milliseconds and bytes a frame, and the milliseconds a
    /// frame of two timed parts of it (raw: its drawing calls, the batch handed to the driver as it fills included;
    /// engine: collecting the renderers with the sprites' quads, then handing everything over; neither includes
    /// clearing the window, which waits for the frame before to be rasterized).
    /// </summary>
    private readonly record struct Sample(double Fps, double CpuMs, double Bytes, double A, double B);

    // Stopwatch ticks of the raw program's drawing calls, summed over its frames.
    private static long rawLoopTicks;

    /// <summary>Frames of <paramref name="frame"/> for <paramref name="seconds"/> (at least five), after one untimed frame that takes over from the other side.</summary>
    private static Sample Round(double seconds, Action frame, Func<(long A, long B)> phases)
    {
        frame();
        var (a, b) = phases();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadCpu.Seconds();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds || frames < 5)
        {
            frame();
            frames++;
        }
        double wall = clock.Elapsed.TotalSeconds;
        cpu = ThreadCpu.Seconds() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var (a2, b2) = phases();
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        return new Sample(frames / wall, cpu * 1000 / frames, (double)bytes / frames, (a2 - a) * ms, (b2 - b) * ms);
    }

    private static double Median(IEnumerable<double> values) => Percentile(values.ToArray(), 50);

    private static double Percentile(double[] values, double percentile)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double at = percentile / 100 * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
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
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        long start = Stopwatch.GetTimestamp();
        DrawRawQuads(texture, positions);
        rawLoopTicks += Stopwatch.GetTimestamp() - start;
        Raylib.EndDrawing();
    }

    private static readonly Raylib_cs.Color Background = new(48, 76, 120, 255);

    private static void DrawRawSprites(Texture2D texture, Vector2[] positions)
    {
        Raylib.ClearBackground(Background);
        DrawRawQuads(texture, positions);
    }

    private static void DrawRawQuads(Texture2D texture, Vector2[] positions)
    {
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var origin = new Vector2(SpritePixels / 2f, SpritePixels / 2f);
        for (int i = 0; i < positions.Length; i++)
            Raylib.DrawTexturePro(texture, source, new Rectangle(positions[i].X, positions[i].Y, SpritePixels, SpritePixels), origin, 0f, Raylib_cs.Color.White);
    }

    // ---- the same drawing both ways ------------------------------------------------------------------------------

    /// <summary>What one frame handed the renderer: its draw calls and vertices, and the picture they made.</summary>
    private sealed class FrameRecord
    {
        public readonly List<(int Mode, int Vertices, uint Texture)> Draws = new();
        public float[] Positions = Array.Empty<float>();
        public float[] TexCoords = Array.Empty<float>();
        public byte[] Colors = Array.Empty<byte>();
        public uint[] Pixels = Array.Empty<uint>();
    }

    /// <summary>
    /// Draws one frame each way into a render batch that holds the whole frame (so nothing is flushed before it is
    /// read) and compares what was batched and the pictures. With the window's own batch both break at the same
    /// vertex counts, as the batch fills; those breaks follow from the same vertices in the same calls.
    /// </summary>
    private static unsafe void Check(int n, Texture2D texture, Vector2[] positions, Action engineFrame, FrameDrawer drawer)
    {
        var batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, n + 64);
        Rlgl.SetRenderBatchActive(batch);
        var raw = new FrameRecord();
        var engine = new FrameRecord();
        try
        {
            Raylib.BeginDrawing();
            DrawRawSprites(texture, positions);
            Read(batch, raw);
            Raylib.EndDrawing();
            drawer.BeforePresent = () => Read(batch, engine);
            engineFrame();
        }
        finally
        {
            drawer.BeforePresent = null;
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            NativeMemory.Free(batch);
        }
        Compare(n, raw, engine);

        // The same frames through the window's own batch, which is flushed whenever it fills: the pictures must be
        // the ones drawn in one batch.
        var rawFlushed = new FrameRecord();
        var engineFlushed = new FrameRecord();
        Raylib.BeginDrawing();
        DrawRawSprites(texture, positions);
        ReadPixels(rawFlushed);
        Raylib.EndDrawing();
        drawer.BeforePresent = () => ReadPixels(engineFlushed);
        try { engineFrame(); }
        finally { drawer.BeforePresent = null; }
        Console.WriteLine($"    with the window's batch: raw and engine pictures {Differ(rawFlushed, engineFlushed)} pixels apart; " +
            $"off the one-batch pictures raw {Differ(raw, rawFlushed)}, engine {Differ(engine, engineFlushed)}");
    }

    private static string Differ(FrameRecord a, FrameRecord b)
    {
        if (a.Pixels.Length == 0 || a.Pixels.Length != b.Pixels.Length) return "(not read)";
        int differ = 0;
        for (int i = 0; i < a.Pixels.Length; i++) if (a.Pixels[i] != b.Pixels[i]) differ++;
        return differ.ToString("N0");
    }

    /// <summary>Copies the pending batch's draw calls and vertices, then flushes it and reads the back buffer.</summary>
    private static unsafe void Read(RenderBatch* batch, FrameRecord into)
    {
        var vb = batch->VertexBuffer[batch->CurrentBuffer];
        int vertices = 0;
        for (int i = 0; i < batch->DrawCounter; i++)
        {
            var d = batch->Draws[i];
            if (d.VertexCount == 0) continue;
            into.Draws.Add(((int)d.Mode, d.VertexCount, d.TextureId));
            vertices += d.VertexCount + d.VertexAlignment;
        }
        into.Positions = new Span<float>(vb.Vertices, vertices * 3).ToArray();
        into.TexCoords = new Span<float>(vb.TexCoords, vertices * 2).ToArray();
        into.Colors = new Span<byte>(vb.Colors, vertices * 4).ToArray();
        ReadPixels(into);
    }

    /// <summary>Flushes the pending batch and reads the back buffer.</summary>
    private static unsafe void ReadPixels(FrameRecord into)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                into.Pixels = new Span<uint>(image.Data, image.Width * image.Height).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static void Compare(int n, FrameRecord raw, FrameRecord engine)
    {
        static string Calls(FrameRecord f) => $"{f.Draws.Count} draw call{(f.Draws.Count == 1 ? "" : "s")}, {f.Positions.Length / 3:N0} vertices";
        bool sameCalls = raw.Draws.SequenceEqual(engine.Draws);
        Report.Line($"  check at {n:N0}: raw {Calls(raw)}, engine {Calls(engine)}", sameCalls ? "same calls (mode, texture, vertices)" : "CALLS DIFFER");
        if (!sameCalls)
        {
            for (int i = 0; i < Math.Max(raw.Draws.Count, engine.Draws.Count) && i < 8; i++)
                Console.WriteLine($"    call {i}: raw {(i < raw.Draws.Count ? raw.Draws[i].ToString() : "-")}, engine {(i < engine.Draws.Count ? engine.Draws[i].ToString() : "-")}");
        }
        int vertices = Math.Min(raw.Positions.Length / 3, engine.Positions.Length / 3);
        // A quad's corners may start at another corner on each side (Raylib's own quads start at the upper left);
        // each engine quad is matched with its raw one under the turn that fits best.
        double position = 0, uv = 0, depth = 0;
        int colours = 0, turned = 0;
        for (int q = 0; q + 3 < vertices; q += 4)
        {
            int bestTurn = 0;
            double best = double.MaxValue;
            for (int turn = 0; turn < 4; turn++)
            {
                double worst = 0;
                for (int k = 0; k < 4; k++)
                {
                    int a = q + k, b = q + (k + turn) % 4;
                    worst = Math.Max(worst, Math.Abs(raw.Positions[a * 3] - engine.Positions[b * 3]));
                    worst = Math.Max(worst, Math.Abs(raw.Positions[a * 3 + 1] - engine.Positions[b * 3 + 1]));
                    worst = Math.Max(worst, Math.Abs(raw.TexCoords[a * 2] - engine.TexCoords[b * 2]) * 1000);
                    worst = Math.Max(worst, Math.Abs(raw.TexCoords[a * 2 + 1] - engine.TexCoords[b * 2 + 1]) * 1000);
                }
                if (worst < best) { best = worst; bestTurn = turn; }
            }
            if (bestTurn != 0) turned++;
            for (int k = 0; k < 4; k++)
            {
                int a = q + k, b = q + (k + bestTurn) % 4;
                position = Math.Max(position, Math.Max(Math.Abs(raw.Positions[a * 3] - engine.Positions[b * 3]), Math.Abs(raw.Positions[a * 3 + 1] - engine.Positions[b * 3 + 1])));
                depth = Math.Max(depth, Math.Abs(raw.Positions[a * 3 + 2] - engine.Positions[b * 3 + 2]));
                uv = Math.Max(uv, Math.Max(Math.Abs(raw.TexCoords[a * 2] - engine.TexCoords[b * 2]), Math.Abs(raw.TexCoords[a * 2 + 1] - engine.TexCoords[b * 2 + 1])));
                for (int c = 0; c < 4; c++) if (raw.Colors[a * 4 + c] != engine.Colors[b * 4 + c]) { colours++; break; }
            }
        }
        Console.WriteLine($"    vertices: corners within {position:G3} px, texture coordinates within {uv:G3}, depth within {depth:G3}, " +
            $"{colours} colours differ; {turned:N0} of {vertices / 4:N0} quads start at another corner");
        int pixels = Math.Min(raw.Pixels.Length, engine.Pixels.Length), differ = 0, largest = 0;
        for (int i = 0; i < pixels; i++)
        {
            uint a = raw.Pixels[i], b = engine.Pixels[i];
            if (a == b) continue;
            differ++;
            for (int shift = 0; shift < 32; shift += 8)
                largest = Math.Max(largest, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        Console.WriteLine(pixels == 0 || raw.Pixels.Length != engine.Pixels.Length
            ? "    pictures: could not be read"
            : $"    pictures: {differ:N0} of {pixels:N0} pixels differ (largest difference {largest} / 255)");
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
