using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>An item of a scroll view that asks the view's <see cref="CenterScroll"/> to centre it (bound to its selection).</summary>
public sealed class ScrollFocusItem : Component
{
    /// <summary>The scroll view whose <see cref="CenterScroll"/> centres this item.</summary>
    public ScrollRect? scroll;

    public void Focus()
    {
        var rect = GetComponent<RectTransform>();
        var centre = scroll?.GetComponent<CenterScroll>();
        if (rect != null && centre != null) centre.ScrollReposition(rect);
    }
}
