using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Widgets;

/// <summary>
/// Keeps a vertical list's content inside its view after whatever moved it (a <see cref="CenterScroll"/> glide
/// centres its item even at the ends of the list, which would leave an empty band above the first entry or below
/// the last). Runs after the frame's moves, so the list is drawn inside its bounds; a content at rest costs one
/// comparison a frame. The content is anchored along the view's top edge.
/// </summary>
public sealed class ScrollBounds : Component
{
    public ScrollRect? scroll;

    protected override void OnLateUpdate()
    {
        var content = scroll?.Content;
        if (content == null) return;
        float room = MathF.Max(0f, content.Size.Y - scroll!.ViewRect.Size.Y);
        var p = content.AnchoredPosition;
        float y = Math.Clamp(p.Y, 0f, room);
        if (y != p.Y) content.AnchoredPosition = new Vector2(p.X, y);
    }
}
