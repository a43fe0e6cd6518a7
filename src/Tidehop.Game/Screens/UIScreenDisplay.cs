using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Screens;

/// <summary>
/// A named screen: fades its object's <see cref="UiGroup"/> towards 1 after <see cref="Show"/> and 0 after
/// <see cref="Hide"/>, in scaled game time. Only at the ends of a fade does it switch its children, its input
/// flags, the selection and (with <see cref="pauseTime"/>) the global time scale.
/// </summary>
public sealed class UIScreenDisplay : Component
{
    private float targetAlpha;

    /// <summary>The group on the screen's own object, fetched before the first frame.</summary>
    public UiGroup? cGroup;

    /// <summary>Alpha units per second of scaled game time; the whole fade takes 1 / changeSpeed seconds.</summary>
    public float changeSpeed;

    /// <summary>Selected when the screen is activated; may be empty.</summary>
    public SceneObject? selectOnActivation;

    public CallbackList onActivation = new();
    public CallbackList onDeactivation = new();

    /// <summary>While the screen is fully shown the global time scale is 0.</summary>
    public bool pauseTime;

    /// <summary>When true the screen never switches its children on or off.</summary>
    public bool dontDeactivateChildren;

    private bool isDisabled;
    private bool isActivated;

    /// <summary>True from activation until deactivation; written only by the screen.</summary>
    public bool isVisible;

    /// <summary>The alpha the fade moves towards.</summary>
    public float TargetAlpha => targetAlpha;

    public bool IsDisabled => isDisabled;
    public bool IsActivated => isActivated;

    protected override void OnStart()
    {
        cGroup = SceneObject.GetComponent<UiGroup>();
        if (cGroup == null)
        {
            Log.Error("Screen has no UI group: " + SceneObject.Name);
            return;
        }
        targetAlpha = cGroup.Alpha;
        if (cGroup.Alpha <= 0f) Disable();
    }

    protected override void OnUpdate()
    {
        if (cGroup == null) return;
        float alpha = cGroup.Alpha;
        // Settled (shown and activated, or hidden and disabled): nothing below would change, so the race's
        // screens at rest cost a compare each instead of a fade step every frame.
        if (alpha == targetAlpha && (targetAlpha <= 0f ? isDisabled : targetAlpha >= 1f && isActivated)) return;
        float step = changeSpeed * Clock.DeltaTime;
        alpha = alpha < targetAlpha ? MathF.Min(alpha + step, targetAlpha) : MathF.Max(alpha - step, targetAlpha);
        cGroup.Alpha = alpha;
        if (cGroup.Alpha <= 0.01f && targetAlpha <= 0f && !isDisabled)
        {
            cGroup.Alpha = 0f;
            Disable();
        }
        if (cGroup.Alpha >= 0.99f && targetAlpha >= 1f && !isActivated)
        {
            cGroup.Alpha = 1f;
            Activate();
        }
    }

    public void Show() => targetAlpha = 1f;

    public void Hide()
    {
        targetAlpha = 0f;
        if (pauseTime) Clock.TimeScale = 1f;
    }

    public void Activate()
    {
        isDisabled = false;
        isActivated = true;
        if (!dontDeactivateChildren) ActivateChildren();
        if (cGroup != null)
        {
            cGroup.BlocksRaycasts = true;
            cGroup.Interactable = true;
        }
        if (SceneObject.Exists(selectOnActivation)) World?.GetService<EventSystem>()?.SetSelected(selectOnActivation);
        if (pauseTime) Clock.TimeScale = 0f;
        onActivation.Invoke();
        isVisible = true;
    }

    public void Disable()
    {
        isDisabled = true;
        isActivated = false;
        if (!dontDeactivateChildren) DeactivateChildren();
        if (cGroup != null)
        {
            cGroup.BlocksRaycasts = false;
            cGroup.Interactable = false;
        }
        if (pauseTime) Clock.TimeScale = 1f;
        onDeactivation.Invoke();
        isVisible = false;
    }

    public void ActivateChildren() => SetChildrenActive(true);

    public void DeactivateChildren() => SetChildrenActive(false);

    private void SetChildrenActive(bool active)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(active);
    }
}
