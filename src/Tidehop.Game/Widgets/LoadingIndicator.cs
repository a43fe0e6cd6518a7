/*
 * Accumulates one running time and recomputes each child's scale from it and the child's index
 * every frame, so children hold no state of their own.
 */
using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Widgets;

/// <summary>Pulses its children one after another (the loading screen's bubbles), in unscaled time.</summary>
public sealed class LoadingIndicator : Component
{
    public float cycleSeconds = 1.2f;
    public float minScale = 0.55f;

    private float time;

    protected override void OnUpdate()
    {
        time += Clock.UnscaledDeltaTime;
        var children = Transform.Children;
        int n = children.Count;
        for (int i = 0; i < n; i++)
        {
            // Child i trails by i/n of a cycle: with three children and 1.2 s, the second repeats
            // the first's scale 0.4 s later.
            float phase = time / cycleSeconds - (float)i / n;
            float wave = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
            float s = minScale + (1f - minScale) * wave;
            children[i].LocalScale = new Vector3(s, s, 1f);
        }
    }
}
