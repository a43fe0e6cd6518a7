using System.Diagnostics;
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.UI;

namespace Tidehop.Bench;

/// <summary>
/// The UI pass (layout, geometry, pointer targets and the draw list) over N active elements: a canvas of panels,
/// ten pictures to a panel, every third one a button. Prints the pass cost per element, so growth beyond linear
/// shows, and the cost of a whole frame in which nothing in the UI moved (its frame start reuses the last pass).
/// </summary>
public static class UiBench
{
    private static readonly int[] Counts = { 100, 1_000, 10_000 };

    public static void Run()
    {
        foreach (int n in Counts) Measure(n, 200, print: false);
        Report.Heading("UI pass: N active elements (panels of ten pictures, every third a button)");
        foreach (int n in Counts) Measure(n, n >= 10_000 ? 300 : 2_000);
    }

    private static void Measure(int n, int frames, bool print = true)
    {
        using var host = new HeadlessHost(1, rethrow: false);
        var ui = UiInstaller.Install(host.World);
        var builder = new UiBuilder();
        int elements = 0;
        host.LoadScene("ui", scene =>
        {
            var canvas = builder.Canvas(scene.CreateObject("Canvas"));
            elements++;
            for (int p = 0; elements < n; p++)
            {
                var panel = builder.Panel(canvas, Anchor.BottomLeft, new Vector2(120f, 60f), new Vector2(10f + p % 10 * 125f, 10f + p / 10 % 11 * 65f));
                elements++;
                for (int i = 0; i < 10 && elements < n; i++, elements++)
                {
                    if (i % 3 == 0) builder.Button(panel, "", null, Anchor.BottomLeft, new Vector2(10f, 10f), new Vector2(i * 11f, 5f));
                    else builder.Image(panel, null, Anchor.BottomLeft, new Vector2(10f, 10f), new Vector2(i * 11f, 30f));
                }
            }
        });
        var world = host.World;
        for (int i = 0; i < 60; i++) world.Step(host.FrameSeconds);
        var pass = new FrameStats(frames);
        var frame = new FrameStats(frames);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ui.Refresh(world);
            long t1 = Stopwatch.GetTimestamp();
            pass.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
            world.Step(host.FrameSeconds);
            frame.Add(Stopwatch.GetTimestamp() - t1, 0);
        }
        if (!print) return;
        double median = pass.PercentileMicroseconds(50);
        Report.Line($"N = {n,6:N0} ({ui.DrawList.Count:N0} drawn)",
            $"pass median {median,8:F1} us  {median * 1000.0 / n,6:F1} ns/element  {pass.BytesPerFrame():F1} B/pass  " +
            $"whole frame {frame.PercentileMicroseconds(50),8:F1} us");
    }
}
