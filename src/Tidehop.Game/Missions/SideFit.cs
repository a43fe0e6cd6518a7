using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Missions;

/// <summary>
/// Keeps a card anchored in a lower corner clear of the menu's centred column: drawn smaller when the room beside
/// the column is narrow (not below <see cref="smallest"/>), and kept in its corner at any scale. Lays out only
/// when the canvas size changes.
/// </summary>
public sealed class SideFit : Component
{
    public RectTransform? column;
    public float margin = 16f;
    public float smallest = 0.6f;

    private RectTransform? rect;
    private Vector2 full;
    private Vector2 laidOutFor = new(-1f, -1f);

    protected override void OnStart()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) full = rect.SizeDelta;
    }

    protected override void OnLateUpdate()
    {
        var canvas = rect?.Canvas;
        if (rect == null || column == null || canvas == null) return;
        var room = canvas.Size;
        if (room == laidOutFor) return;
        laidOutFor = room;
        float columnHalf = column.SizeDelta.X * column.Transform.LocalScale.X / 2f;
        float side = room.X / 2f - columnHalf - 2f * margin;
        float scale = Math.Clamp(side / full.X, smallest, 1f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        rect.AnchoredPosition = new Vector2(-margin, margin); // the pivot is the corner, so the card scales into it
    }
}
