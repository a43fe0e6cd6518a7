using System.Collections;
using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Glides a scroll view's content so that a chosen item sits in the middle: each step covers
/// <see cref="focusSpeed"/> of the remaining way, at most 40 steps 0.01 s apart, and the glide always ends
/// exactly on the target. One glide at a time: a new one replaces the running one.
/// </summary>
public sealed class CenterScroll : Component
{
    private const int MaxSteps = 40;
    private static readonly WaitForSeconds StepWait = new(0.01f);

    private ScrollRect? scroll;

    /// <summary>Share of the remaining distance covered per step, 0 to 1.</summary>
    public float focusSpeed;

    /// <summary>The item centred at once at start, or none.</summary>
    public SceneObject? startFocus;

    private Vector3 target;
    private RoutineHandle glide;

    /// <summary>The content position the glide is heading for.</summary>
    public Vector3 Target => target;

    protected override void OnStart()
    {
        scroll = GetComponent<ScrollRect>();
        var content = scroll?.Content;
        var item = startFocus?.GetComponent<RectTransform>();
        if (content == null || item == null) return;
        target = -ToVector3(item.LocalPosition);
        content.LocalPosition = ToVector2(target);
    }

    /// <summary>Glides the content so that <paramref name="obj"/> (an item of the content) ends up centred.</summary>
    public void ScrollReposition(RectTransform obj)
    {
        scroll ??= GetComponent<ScrollRect>();
        if (glide.IsRunning) StopRoutine(glide);
        target = -ToVector3(obj.LocalPosition);
        glide = StartRoutine(FocusItem());
    }

    /// <summary>The glide itself.</summary>
    public IEnumerator FocusItem()
    {
        var content = scroll?.Content;
        if (content == null) yield break;
        int steps = 0;
        while (Vector3.Distance(ToVector3(content.LocalPosition), target) > 0.001f && steps < MaxSteps)
        {
            steps++;
            content.LocalPosition = ToVector2(Vector3.Lerp(ToVector3(content.LocalPosition), target, focusSpeed));
            yield return StepWait;
        }
        content.LocalPosition = ToVector2(target);
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);
    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
