using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Shop;

/// <summary>
/// When its object becomes the selection (arrow keys, a gamepad), scrolls the enclosing scroll view just enough
/// to show the whole object, with a small margin.
/// </summary>
public sealed class KeepInView : Component, ISelectHandler
{
    /// <summary>Canvas units kept clear between the object and the viewport's edge.</summary>
    public float margin = 12f;

    public void OnSelect()
    {
        var scroll = SceneObject.GetComponentInParent<ScrollRect>();
        var rect = SceneObject.GetComponent<RectTransform>();
        if (scroll?.Content == null || rect == null) return;
        var content = scroll.Content;
        var parent = content.ParentRect;
        if (parent == null) return;
        parent.GetScreenTransform(out _, out var scale);
        if (scale.Y == 0f) return;

        // Window pixels, y up.
        var view = scroll.ViewRect.ScreenRect;
        var item = rect.ScreenRect;
        float pad = margin * scale.Y;
        float move = 0f;
        if (item.YMax + pad > view.YMax) move = view.YMax - (item.YMax + pad);
        else if (item.YMin - pad < view.YMin) move = view.YMin - (item.YMin - pad);
        if (move == 0f) return;

        // Never past the content's ends.
        var c = content.ScreenRect;
        if (move < 0f) move = MathF.Max(move, view.YMax - c.YMax);
        else move = MathF.Min(move, view.YMin - c.YMin);
        if (move == 0f) return;
        scroll.Velocity = System.Numerics.Vector2.Zero;
        content.AnchoredPosition += new System.Numerics.Vector2(0f, move / scale.Y);
        scroll.NotifyIfMoved();
    }
}
