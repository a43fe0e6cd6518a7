using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Missions;

/// <summary>
/// Lays out the menu's corner (the missions card under the Records button) in the lower right corner, clear of the
/// menu's centred column and drawn smaller when the room beside the column is narrow (not below
/// <see cref="smallest"/>). Where that room is too narrow for the wide card to be read (a 4:3 window), the narrow
/// card (each goal over two lines) takes its place when it can be drawn larger. In a tall window, where neither card
/// stands beside the column, the column moves up under <see cref="columnTop"/> and the corner takes the whole width
/// under it: the Records button over the card, or beside it when that draws the card larger. Lays out only when the
/// canvas or the column's scale changes.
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
    /// <summary>Canvas units along the top the column keeps clear when it moves up in a tall window (the banner's band and a margin).</summary>
    public float columnTop = 12f;
    /// <summary>The card's smallest share of its size under the column in a tall window, so its text stays readable.</summary>
    public float belowSmallest = 0.3f;

    private RectTransform? rect;
    private Vector2 laidOutFor = new(-1f, -1f);
    private float laidOutScale = -1f;
    private Vector2? columnHome;

    /// <summary>The arrangement last laid out (for checks).</summary>
    public Arrangement Current { get; private set; }

    public enum Arrangement { Side, SideNarrow, Below, BelowInRow }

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
        // Too wide to stand beside the column even so (a tall window): it goes under the column.
        var corner = pick == Arrangement.Side ? sideCorner : narrowCorner;
        columnHome ??= column.AnchoredPosition;
        if (corner.X * scale > side)
        {
            LayOutBelow(room, columnScale, buttonSize, wideSize);
            return;
        }
        column.AnchoredPosition = columnHome.Value;
        var card = pick == Arrangement.SideNarrow ? narrow! : wide;
        ShowCard(card);
        // The pivot is the corner, so the card scales into it.
        UiBuilder.Place(rect, Anchor.BottomRight, corner, new Vector2(-margin, margin));
        UiBuilder.Place(button, Anchor.Top, buttonSize, Vector2.Zero);
        UiBuilder.Place(card, Anchor.Bottom, card.SizeDelta, Vector2.Zero);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// A tall window: the column stands at the top (the room above it would be wasted) and the wide card, with the
    /// Records button over it or beside it, whichever draws it larger, fills the room under the column.
    /// </summary>
    private void LayOutBelow(Vector2 room, float columnScale, Vector2 buttonSize, Vector2 wideSize)
    {
        float columnHeight = column!.SizeDelta.Y * columnScale;
        column.AnchoredPosition = new Vector2(columnHome!.Value.X, room.Y / 2f - columnTop - columnHeight / 2f);
        float width = room.X - 2f * margin;
        float below = room.Y - columnTop - columnHeight - 2f * margin;
        var stacked = new Vector2(MathF.Max(wideSize.X, buttonSize.X), wideSize.Y + gap + buttonSize.Y);
        var inRow = new Vector2(wideSize.X + gap + buttonSize.X, MathF.Max(wideSize.Y, buttonSize.Y));
        float stackedScale = Fit(stacked, width, below), rowScale = Fit(inRow, width, below);
        bool row = rowScale > stackedScale;
        Current = row ? Arrangement.BelowInRow : Arrangement.Below;
        float scale = Math.Clamp(row ? rowScale : stackedScale, belowSmallest, 1f);
        ShowCard(wide!);
        if (row)
        {
            // The button at the card's upper left, beside it.
            UiBuilder.Place(rect!, Anchor.BottomRight, inRow, new Vector2(-margin, margin));
            UiBuilder.Place(button!, Anchor.TopLeft, buttonSize, Vector2.Zero);
            UiBuilder.Place(wide!, Anchor.BottomRight, wideSize, Vector2.Zero);
        }
        else
        {
            UiBuilder.Place(rect!, Anchor.BottomRight, stacked, new Vector2(-margin, margin));
            UiBuilder.Place(button!, Anchor.Top, buttonSize, Vector2.Zero);
            UiBuilder.Place(wide!, Anchor.Bottom, wideSize, Vector2.Zero);
        }
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void ShowCard(RectTransform card)
    {
        if (narrow == null) return;
        narrow.SceneObject.SetActive(card == narrow);
        wide!.SceneObject.SetActive(card != narrow);
    }

    private static float Fit(Vector2 size, float width, float height) =>
        width <= 0f || height <= 0f ? 0f : MathF.Min(1f, MathF.Min(width / size.X, height / size.Y));
}
