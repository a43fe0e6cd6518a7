using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Kits.Lagoon;

/// <summary>
/// Runs a marker along a plotted easing curve and a second one along a rail by the eased amount, over and over:
/// the progress k goes from 0 to 1 in <see cref="seconds"/>, then holds for a moment.
/// </summary>
public sealed class EasingPlot : Component
{
    public Func<float, float> curve = k => k;
    public Vector2 origin;
    public Vector2 size = Vector2.One;
    public float valueMin = -0.5f;
    public float valueMax = 1.5f;
    public float seconds = 2f;
    public float hold = 0.8f;
    public Transform? marker;
    public Transform? runner;
    public Vector3 railStart;
    public Vector3 railEnd;

    private float time;

    /// <summary>The point of the plot for progress k and curve value v, in the plot's local units.</summary>
    public Vector3 PlotPoint(float k, float v) =>
        new(origin.X + k * size.X, origin.Y + (v - valueMin) / (valueMax - valueMin) * size.Y, 0f);

    protected override void OnUpdate()
    {
        time += Clock.DeltaTime;
        float cycle = seconds + hold;
        if (time >= cycle) time -= cycle;
        float k = Math.Clamp(time / seconds, 0f, 1f);
        float v = curve(k);
        if (marker != null) marker.LocalPosition = PlotPoint(k, v);
        if (runner != null) runner.LocalPosition = railStart + (railEnd - railStart) * v;
    }
}
