using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Shop;

/// <summary>
/// A card's pointer and keyboard look, in place of the front end's focus ring: it swells a little and shows its
/// gold frame while it has the keyboard focus or (if it can be pressed) the pointer,
/// and dips while pressed, eased in unscaled time. Idle cards write nothing.
/// </summary>
public sealed class ShopCardLook : Component
{
    public Selectable? button;
    public Image? frame;
    public float hoverScale = 1.05f;

    private float scale = 1f;
    private bool lit;

    protected override void OnEnabled()
    {
        scale = 1f;
        Transform.LocalScale = Vector3.One;
        lit = false;
        if (frame != null) frame.Enabled = false;
    }

    protected override void OnLateUpdate()
    {
        if (button == null) return;
        // Keyboard focus (a blocked card too: the arrows may land on it) or, if it can be pressed, the pointer.
        bool focused = button.ShowsFocus || button.IsInteractable() && button.IsHovered;
        if (frame != null && focused != lit)
        {
            lit = focused;
            frame.Enabled = focused;
        }
        float target = button.IsPressed ? 0.96f : focused ? hoverScale : 1f;
        float k = MathF.Min(1f, Clock.UnscaledDeltaTime * 14f);
        float next = scale + (target - scale) * k;
        if (MathF.Abs(next - scale) < 0.0001f) return;
        scale = next;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
