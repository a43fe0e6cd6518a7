using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// Keeps the menu's dolphin clear of the button column whatever the window: it swims on the water line in the
/// room left of the column, drawn smaller when that room is narrow, and where there is too little room beside
/// the column it swims under it instead. Lays out only when the canvas or column size changes.
/// </summary>
public sealed class MenuDolphinPlace : Component
{
    public RectTransform? column;
    /// <summary>Height of the dolphin's lower edge above the canvas bottom when it swims beside the column.</summary>
    public float waterY = 150f;
    public float margin = 16f;
    /// <summary>The smallest share of its size the dolphin is drawn at beside the column before it moves under it.</summary>
    public float smallest = 0.6f;

    private RectTransform? rect;
    private Canvas? canvas;
    private Vector2 full;
    private Vector2 laidOutFor = new(-1f, -1f);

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
        float columnScale = column.Transform.LocalScale.X;
        var key = new Vector2(room.X + columnScale * 1e-3f, room.Y);
        if (key == laidOutFor) return;
        laidOutFor = key;

        // Where the column really is, in canvas units from the lower left (its scale and offset included).
        var placed = column.ScreenRect;
        float factor = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float columnLeft = placed.X / factor, columnBottom = placed.Y / factor;
        float side = columnLeft - 2f * margin;
        float scale = MathF.Min(1f, side / full.X);
        if (scale >= smallest)
        {
            rect.SizeDelta = full * scale;
            Place(new Vector2(margin + (side - full.X * scale) * 0.5f, waterY));
            return;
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
