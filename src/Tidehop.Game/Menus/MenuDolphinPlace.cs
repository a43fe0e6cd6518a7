using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// Keeps the menu's dolphin clear of the button column whatever the window: it swims on the water line in the
/// room left of the column, drawn smaller when that room is narrow, and where there is too little room beside
/// the column it swims under it instead. Where the menu's corner (the missions card) takes the room under the
/// column too (a tall window), it swims left of the corner or beside the column, wherever it is drawn larger, clear
/// of both. Lays out only when the canvas, the column or the corner moves.
/// </summary>
public sealed class MenuDolphinPlace : Component
{
    public RectTransform? column;
    /// <summary>The menu's corner (Records button and missions card), kept clear in a tall window.</summary>
    public RectTransform? corner;
    /// <summary>Height of the dolphin's lower edge above the canvas bottom when it swims beside the column.</summary>
    public float waterY = 150f;
    public float margin = 16f;
    /// <summary>The smallest share of its size the dolphin is drawn at beside the column before it moves under it.</summary>
    public float smallest = 0.6f;

    private RectTransform? rect;
    private Canvas? canvas;
    private Vector2 full;
    private (Vector2 Room, Rect Column, Rect Corner) laidOutFor = (new Vector2(-1f, -1f), default, default);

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
        // Where the column and the corner really are, in canvas units from the lower left (scale and offset included).
        var placed = column.CanvasRect;
        var cornerRect = corner != null && corner.SceneObject.ActiveInHierarchy ? corner.CanvasRect : default;
        var key = (room, placed, cornerRect);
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
        // The corner under the column: left of it under the column, or beside the column level with its middle.
        if (cornerRect.Width > 0f && cornerRect.Y + cornerRect.Height <= columnBottom + 0.5f)
        {
            float left = cornerRect.X - 2f * margin;
            float band = columnBottom - 2f * margin;
            float leftScale = MathF.Min(1f, MathF.Min(left / full.X, band / full.Y));
            float besideScale = MathF.Min(1f, MathF.Min(side / full.X, (placed.Height - 2f * margin) / full.Y));
            if (MathF.Max(leftScale, besideScale) > 0f)
            {
                if (leftScale >= besideScale)
                {
                    rect.SizeDelta = full * leftScale;
                    float y = Math.Clamp(waterY, margin, columnBottom - margin - full.Y * leftScale);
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
