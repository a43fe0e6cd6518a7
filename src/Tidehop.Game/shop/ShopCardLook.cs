using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Shop;

/// <summary>
/// A card's pointer and keyboard look: it swells a little and shows its glow frame while hovered or selected (if it can be pressed),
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
        // Hovered, or selected while the keyboard is in use: never two cards at once.
        bool focused = button.IsInteractable() && (button.IsHovered || button.ShowsFocus);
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
