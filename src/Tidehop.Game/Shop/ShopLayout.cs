using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Cameras;
namespace Tidehop.Game.Shop;

/// <summary>
/// Fits the shop to the window's shape whenever the canvas size changes: three card columns on wide windows, two
/// on narrow ones; the dolphin centred in the room left of the cards and scaled to fit it (the camera's dead zone
/// is shifted by the same amount, so the camera itself stays put); the title, coins and buttons stacked when that
/// room is tight. An unchanged window costs one comparison a frame.
/// </summary>
public sealed class ShopLayout : Component
{
    public const float PanelMargin = 20f;
    public const float GridChrome = 24f + 24f + 6f; // grid padding, scroll inset, border
    public const float DolphinWidth = 2.56f;        // world units of the dolphin picture at scale 1
    public const float MaxDolphinScale = 0.7f;

    public Canvas? canvas;
    public Camera? camera;
    public RectTransform? panel;
    public GridLayout? grid;
    public Transform? stage;
    public BoxFramer2D? framer;
    public RectTransform? coins, takeOff, back;

    /// <summary>Depth of the dolphin in front of the camera, in world units.</summary>
    public float displayDepth = 3f;

    private Vector2 laidOutFor;

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (canvas != null && canvas.Size != laidOutFor) Apply();
    }

    public void Apply()
    {
        if (canvas == null || grid == null || panel == null) return;
        var size = canvas.Size;
        laidOutFor = size;
        float w = size.X;
        int columns = w >= 1200f ? 3 : 2;
        grid.ConstraintCount = columns;
        float panelWidth = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X + GridChrome;
        panel.SizeDelta = new Vector2(panelWidth, panel.SizeDelta.Y);
        float room = MathF.Max(1f, w - panelWidth - PanelMargin);

        bool tight = room < 540f;
        if (coins != null) coins.AnchoredPosition = tight ? new Vector2(40f, -100f) : new Vector2(300f, -26f);
        if (takeOff != null) takeOff.AnchoredPosition = tight ? new Vector2(30f, 116f) : new Vector2(30f, 30f);
        if (back != null) back.AnchoredPosition = tight ? new Vector2(30f, 30f) : new Vector2(300f, 30f);

        if (camera == null || stage == null) return;
        float halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * displayDepth;
        // The window's own shape: the camera's aspect is only brought up to date when the frame is drawn.
        var screen = canvas.ScreenSize;
        float halfWidth = halfHeight * (screen.Y > 0f ? screen.X / screen.Y : camera.Aspect);
        // The room's centre as a share of the window width, then in world units from the view's centre.
        float x = (room * 0.5f / w * 2f - 1f) * halfWidth;
        float roomWorld = room / w * 2f * halfWidth;
        float scale = MathF.Min(MaxDolphinScale, 0.85f * roomWorld / DolphinWidth);
        var p = stage.Position;
        stage.Position = new Vector3(x, p.Y, p.Z);
        stage.LocalScale = new Vector3(scale, scale, scale);
        if (framer != null) framer.offset = new Vector3(x, framer.offset.Y, framer.offset.Z);
    }
}
