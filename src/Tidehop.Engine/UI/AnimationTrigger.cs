using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>A short animation an <see cref="AnimationTrigger"/> plays by name.</summary>
public abstract class UiTween
{
    public float Duration { get; init; } = 0.3f;

    /// <summary>Shows the animation at <paramref name="t"/> (0 at the start, 1 at the end) on <paramref name="target"/>.</summary>
    public abstract void Apply(SceneObject target, float t);

    /// <summary>The scale swells to <paramref name="peak"/> times the start and settles back.</summary>
    public static UiTween Pop(float peak = 1.2f, float duration = 0.3f) => new PopTween(peak) { Duration = duration };

    /// <summary>The object's <see cref="UiGroup"/> alpha runs from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UiTween Fade(float from, float to, float duration = 0.3f) => new FadeTween(from, to) { Duration = duration };

    private sealed class PopTween(float peak) : UiTween
    {
        public override void Apply(SceneObject target, float t)
        {
            float s = 1f + (peak - 1f) * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));
            target.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private sealed class FadeTween(float from, float to) : UiTween
    {
        public override void Apply(SceneObject target, float t)
        {
            var g = target.GetComponent<UiGroup>();
            if (g != null) g.Alpha = from + (to - from) * Math.Clamp(t, 0f, 1f);
        }
    }
}

/// <summary>
/// A minimal animation controller: <see cref="SetTrigger"/> records the trigger and plays the tween registered
/// under that name, if any (restarting it when it is already playing). Triggers without a tween are only
/// recorded, so tests and the scene set-up can see that they fired.
/// </summary>
public sealed class AnimationTrigger : Component
{
    private readonly Dictionary<string, UiTween> tweens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private UiTween? playing;
    private float elapsed;

    /// <summary>Play on real time, so animations run while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    public string? LastTrigger { get; private set; }

    public bool IsPlaying => playing != null;

    /// <summary>Registers (or replaces) the tween played by a trigger name.</summary>
    public AnimationTrigger AddTween(string trigger, UiTween tween) { tweens[trigger] = tween; return this; }

    /// <summary>How often a trigger has been set.</summary>
    public int TriggerCount(string trigger) => counts.TryGetValue(trigger, out var n) ? n : 0;

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        counts[trigger] = TriggerCount(trigger) + 1;
        if (!tweens.TryGetValue(trigger, out var tween)) return;
        playing = tween;
        elapsed = 0f;
        tween.Apply(SceneObject, 0f);
    }

    protected internal override void OnUpdate()
    {
        if (playing == null) return;
        var clock = Clock;
        elapsed += UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        float t = playing.Duration > 0f ? elapsed / playing.Duration : 1f;
        playing.Apply(SceneObject, MathF.Min(t, 1f));
        if (t >= 1f) playing = null;
    }
}
