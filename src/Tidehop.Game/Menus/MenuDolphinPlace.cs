using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// Keeps the menu's dolphin clear of the button column whatever the window: it swims on the water line in the
/// room left of the column, drawn smaller when that room is narrow, and where there is too little room beside
/// the column it swims under it instead. Where the missions card and the Records button take the room under the
/// column too (a tall window), it swims left of the card (under the button where the button stands there) or
/// beside the column, wherever it is drawn larger, clear of them all. Lays out only when the canvas, the column,
/// the card or the button moves.
/// </summary>
public sealed class MenuDolphinPlace : Component
{
    public RectTransform? column;
    /// <summary>The missions cards (the one shown is kept clear) and the Records button, kept clear in a tall window.</summary>
    public RectTransform?[] cards = Array.Empty<RectTransform?>();
    public RectTransform? button;
    /// <summary>Height of the dolphin's lower edge above the canvas bottom when it swims beside the column.</summary>
    public float waterY = 150f;
    public float margin = 16f;
    /// <summary>The smallest share of its size the dolphin is drawn at beside the column before it moves under it.</summary>
    public float smallest = 0.6f;

    private RectTransform? rect;
    private Canvas? canvas;
    private Vector2 full;
    private (Vector2 Room, Rect Column, Rect Card, Rect Button) laidOutFor = (new Vector2(-1f, -1f), default, default, default);

    protected override void OnStart()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) full = rect.SizeDelta;
    }

    protected override void OnLateUpdate()
    {
        if (rect == null || column == null) return;
        canvas ??= rect.Canvas;
        if (canvas == null) return;
        var room = canvas.Size;
        // Where the column, the card and the button really are, in canvas units from the lower left (scale and offset included).
        var placed = column.CanvasRect;
        var card = default(Rect);
        foreach (var c in cards)
            if (c != null && c.SceneObject.ActiveInHierarchy) card = c.CanvasRect;
        var buttonRect = button != null && button.SceneObject.ActiveInHierarchy ? button.CanvasRect : default;
        var key = (room, placed, card, buttonRect);
        if (key == laidOutFor) return;
        laidOutFor = key;

        float columnLeft = placed.X, columnBottom = placed.Y;
        float side = columnLeft - 2f * margin;
        float scale = MathF.Min(1f, side / full.X);
        if (scale >= smallest)
        {
            rect.SizeDelta = full * scale;
            Place(new Vector2(margin + (side - full.X * scale) * 0.5f, waterY));
            return;
        }
        // The card under the column: left of it (under the button where the button stands there too), or beside
        // the column level with its middle.
        if (card.Width > 0f && card.Y + card.Height <= columnBottom + 0.5f)
        {
            float left = card.X - 2f * margin;
            float top = columnBottom;
            if (buttonRect.Width > 0f && buttonRect.X < card.X) top = MathF.Min(top, buttonRect.Y);
            float band = top - 2f * margin;
            float leftScale = MathF.Min(1f, MathF.Min(left / full.X, band / full.Y));
            float besideScale = MathF.Min(1f, MathF.Min(side / full.X, (placed.Height - 2f * margin) / full.Y));
            if (MathF.Max(leftScale, besideScale) > 0f)
            {
                if (leftScale >= besideScale)
                {
                    rect.SizeDelta = full * leftScale;
                    float y = MathF.Max(margin, MathF.Min(waterY, top - margin - full.Y * leftScale));
                    Place(new Vector2(margin + (left - full.X * leftScale) * 0.5f, y));
                }
                else
                {
                    rect.SizeDelta = full * besideScale;
                    Place(new Vector2(margin + (side - full.X * besideScale) * 0.5f, columnBottom + (placed.Height - full.Y * besideScale) * 0.5f));
                }
                return;
            }
        }
        // Under the column: as large as the room below it allows, left of the middle.
        float below = columnBottom - margin;
        scale = Math.Clamp(below / full.Y, 0.4f, 1f);
        rect.SizeDelta = full * scale;
        Place(new Vector2(room.X * 0.5f - full.X * scale - margin, MathF.Max(margin, below - full.Y * scale)));
    }

    private void Place(Vector2 position)
    {
        rect!.AnchoredPosition = position;
        var bob = SceneObject.GetComponent<UiBob>();
        if (bob != null) bob.Home = position;
    }
}
