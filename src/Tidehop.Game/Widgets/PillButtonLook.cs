using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// The lively part of a pill button: the pressed picture and a slight sink while held, eased in unscaled time so
/// it also works on paused screens. Hover shows as the hover tint and keyboard focus as the focus ring the front
/// end draws, so the size stays put and nothing jumps. Allocates nothing per frame.
/// </summary>
public sealed class PillButtonLook : Component
{
    public Image? image;
    public Selectable? button;
    public string normalSprite = UiTheme.ButtonSprite;
    public string pressedSprite = UiTheme.ButtonPressedSprite;
    public float pressedScale = 0.97f;

    private float scale = 1f;

    protected override void OnEnabled()
    {
        scale = 1f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnLateUpdate()
    {
        if (image == null || button == null) return;
        bool pressed = button.IsPressed;
        image.SpritePath = pressed ? pressedSprite : normalSprite;
        float target = pressed ? pressedScale : 1f;
        float k = MathF.Min(1f, Clock.UnscaledDeltaTime * 14f);
        float next = scale + (target - scale) * k;
        if (MathF.Abs(next - scale) < 0.0001f) return;
        scale = next;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
