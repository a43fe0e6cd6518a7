namespace Tidehop.Game.Records;

/// <summary>
/// Samples a race's height against distance on an even grid as the race runs: every observation (one a frame,
/// at uneven distances) is interpolated onto the grid points it passes, so the path does not depend on the frame
/// rate. One metre a sample; once a race runs past <see cref="MaxSamples"/> samples every second one is dropped
/// and the step doubles, so a path never outgrows a few KB. <see cref="HeightAt"/> reads it back smoothly
/// (Catmull-Rom between samples).
/// </summary>
public sealed class GhostSampler
{
    public const int MaxSamples = 2048;
    public const float FirstStep = 1f;

    private readonly List<int> heights = new(MaxSamples + 1);
    private float step = FirstStep;
    private bool started;
    private float lastDistance, lastHeight;

    public float Step => step;
    public int Count => heights.Count;

    /// <summary>Adds the dolphin's <paramref name="height"/> (world units) at <paramref name="distance"/> (metres, rising).</summary>
    public void Add(float distance, float height)
    {
        if (!started)
        {
            started = true;
            lastDistance = distance;
            lastHeight = height;
            heights.Add(Encode(height));
            return;
        }
        if (distance <= lastDistance) { lastHeight = height; return; }
        float next = heights.Count * step;
        while (next <= distance)
        {
            float t = (next - lastDistance) / (distance - lastDistance);
            heights.Add(Encode(lastHeight + (height - lastHeight) * t));
            if (heights.Count > MaxSamples) Halve();
            next = heights.Count * step;
        }
        lastDistance = distance;
        lastHeight = height;
    }

    private void Halve()
    {
        int kept = 0;
        for (int i = 0; i < heights.Count; i += 2) heights[kept++] = heights[i];
        heights.RemoveRange(kept, heights.Count - kept);
        step *= 2f;
    }

    private static int Encode(float height) => (int)MathF.Round(Math.Clamp(height, -300f, 300f) * 100f);

    /// <summary>The path so far, ending at <paramref name="distance"/> whole metres.</summary>
    public GhostPath ToPath(int distance) => new() { distance = distance, step = step, heights = new List<int>(heights) };

    /// <summary>The path's height at <paramref name="distance"/> metres, smooth between samples; held at the ends.</summary>
    public static float HeightAt(GhostPath path, float distance)
    {
        var h = path.heights;
        if (h.Count == 0) return 0f;
        if (path.step <= 0f || h.Count == 1) return h[0] / 100f;
        float at = Math.Clamp(distance / path.step, 0f, h.Count - 1);
        int i = Math.Min((int)at, h.Count - 2);
        float t = at - i;
        float p0 = h[Math.Max(i - 1, 0)], p1 = h[i], p2 = h[i + 1], p3 = h[Math.Min(i + 2, h.Count - 1)];
        float t2 = t * t, t3 = t2 * t;
        float value = 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
        return value / 100f;
    }
}
