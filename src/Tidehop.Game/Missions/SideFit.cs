using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Missions;

/// <summary>
/// Lays out the menu's corner (the missions card under the Records button) in the lower right corner, clear of the
/// menu's centred column and drawn smaller when the room beside the column is narrow (not below
/// <see cref="smallest"/>). Where that room is too narrow for the wide card to be read (a 4:3 window), the narrow
/// card (each goal over two lines) takes its place when it can be drawn larger. In a tall window the corner sits
/// under the column. Lays out only when the canvas or the column's scale changes.
/// </summary>
public sealed class SideFit : Component
{
    public RectTransform? column;
    /// <summary>The two cards: the menu shows one of them.</summary>
    public RectTransform? wide, narrow;
    public RectTransform? button;
    public float margin = 16f;
    public float smallest = 0.6f;
    /// <summary>Below this share of its size the wide card gives way to the narrow one.</summary>
    public float wideSmallest = 0.7f;
    /// <summary>Canvas units between the button and the card.</summary>
    public float gap = 14f;

    private RectTransform? rect;
    private Vector2 laidOutFor = new(-1f, -1f);
    private float laidOutScale = -1f;

    /// <summary>The arrangement last laid out (for checks).</summary>
    public Arrangement Current { get; private set; }

    public enum Arrangement { Side, SideNarrow }

    protected override void OnStart() => rect = SceneObject.GetComponent<RectTransform>();

    protected override void OnLateUpdate()
    {
        var canvas = rect?.Canvas;
        if (rect == null || column == null || wide == null || button == null || canvas == null) return;
        var room = canvas.Size;
        float columnScale = column.Transform.LocalScale.X;
        if (room == laidOutFor && columnScale == laidOutScale) return;
        laidOutFor = room;
        laidOutScale = columnScale;

        var buttonSize = button.SizeDelta;
        var wideSize = wide.SizeDelta;
        var narrowSize = narrow?.SizeDelta ?? wideSize;
        float columnHalf = column.SizeDelta.X * columnScale / 2f;
        float side = room.X / 2f - columnHalf - 2f * margin;
        float sideHeight = room.Y - 2f * margin;
        var sideCorner = new Vector2(MathF.Max(wideSize.X, buttonSize.X), wideSize.Y + gap + buttonSize.Y);
        var narrowCorner = new Vector2(MathF.Max(narrowSize.X, buttonSize.X), narrowSize.Y + gap + buttonSize.Y);
        float sideScale = Fit(sideCorner, side, sideHeight);
        float narrowScale = narrow == null ? 0f : Fit(narrowCorner, side, sideHeight);

        // The narrow card only where it really fits beside the column: a tall window keeps the wide one under it.
        var pick = sideScale < wideSmallest && narrowScale > sideScale && narrowScale >= smallest ? Arrangement.SideNarrow : Arrangement.Side;
        Current = pick;

        float scale = Math.Clamp(pick == Arrangement.Side ? sideScale : narrowScale, smallest, 1f);
        // Too wide to stand beside the column even so (a tall window): it stands under it, as small as it must.
        var corner = pick == Arrangement.Side ? sideCorner : narrowCorner;
        if (corner.X * scale > side)
        {
            float below = column.CanvasRect.Y - 2f * margin;
            scale = Math.Clamp(below / corner.Y, 0.3f, scale);
        }
        var card = pick == Arrangement.SideNarrow ? narrow! : wide;
        if (narrow != null)
        {
            narrow.SceneObject.SetActive(pick == Arrangement.SideNarrow);
            wide.SceneObject.SetActive(pick != Arrangement.SideNarrow);
        }
        // The pivot is the corner, so the card scales into it.
        UiBuilder.Place(rect, Anchor.BottomRight, corner, new Vector2(-margin, margin));
        UiBuilder.Place(button, Anchor.Top, buttonSize, Vector2.Zero);
        UiBuilder.Place(card, Anchor.Bottom, card.SizeDelta, Vector2.Zero);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static float Fit(Vector2 size, float width, float height) =>
        width <= 0f || height <= 0f ? 0f : MathF.Min(1f, MathF.Min(width / size.X, height / size.Y));
}
