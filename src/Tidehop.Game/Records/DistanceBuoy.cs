using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Audio;
using Tidehop.Game.Effects;
using Tidehop.Game.Hud;
using Tidehop.Game.Race;
namespace Tidehop.Game.Records;

/// <summary>
/// A buoy with a flag floating on the water line where a distance lies ("Best 882 m"): the dolphin swims past it
/// at that distance, and passing it is a moment (the "buoy" sound and a short message under the HUD bar). Built
/// with <see cref="Create"/> for any distance worth marking (the best run, today's best, a daily best); a
/// distance of 0 or less builds nothing.
/// </summary>
public sealed class DistanceBuoy : Component
{
    public const string Sound = "buoy";
    public const float PixelsPerUnit = 80f;

    /// <summary>Whole metres the buoy marks.</summary>
    public int metres;
    /// <summary>The message shown when the dolphin passes it, and the line under it.</summary>
    public string passedTitle = "";
    public string passedDetail = "";
    public PlayerController? player;
    public float waterLine = 0.5f;

    private float startX;
    private bool placed;

    /// <summary>Whether the dolphin has passed it in this race.</summary>
    public bool Passed { get; private set; }

    /// <summary>
    /// A buoy in <paramref name="scene"/> at <paramref name="metres"/> with its flag tinted <paramref name="flagColor"/>
    /// and <paramref name="label"/> above it; null when <paramref name="metres"/> is 0 or less.
    /// </summary>
    public static DistanceBuoy? Create(Scene scene, string name, int metres, string label, Color flagColor, string passedTitle, float waterLine,
        Color? labelColor = null, int sortingOrder = 5)
    {
        if (metres <= 0) return null;
        // A light label over a dark shadow reads on the day's bright water as on the night's dark sea.
        var labelColour = labelColor ?? Color.FromHex("#FFF6E0");
        var root = scene.CreateObject(name);
        // Everything bobs together on a child, so the root keeps the place the buoy marks.
        var bobbing = new SceneObject("Float", root);
        bobbing.AddComponent(new SinusOverTime { direction = new Vector3(0f, 0.06f, 0f), frequency = 2.2f });
        var body = bobbing.AddComponent<SpriteRenderer>();
        // The float's water line runs 200 pixels down the 256-pixel picture.
        body.Sprite = new Sprite("Sprites/buoy") { PixelsPerUnit = PixelsPerUnit, Width = 128, Height = 256, Pivot = new Vector2(0.5f, 56f / 256f) };
        body.SortingOrder = sortingOrder;
        var flagObject = new SceneObject("Flag", bobbing);
        // Its staff (8 pixels in from its left edge) along the mast, its top 40 pixels under the mast's top.
        flagObject.Transform.LocalPosition = new Vector3(56f / PixelsPerUnit, (160f - 48f) / PixelsPerUnit, 0f);
        var flag = flagObject.AddComponent<SpriteRenderer>();
        flag.Sprite = new Sprite("Sprites/flag") { PixelsPerUnit = PixelsPerUnit, Width = 128, Height = 96 };
        flag.Color = flagColor;
        flag.SortingOrder = sortingOrder - 1;
        // Under the float: above it the view soon meets the HUD bar.
        Label(bobbing, "LabelShadow", label, new Vector3(0.012f, -0.962f, 0f), Color.FromHex("#0E2A47").WithAlpha(0.9f), sortingOrder + 1);
        Label(bobbing, "Label", label, new Vector3(0f, -0.95f, 0f), labelColour, sortingOrder + 2);
        return root.AddComponent(new DistanceBuoy { metres = metres, passedTitle = passedTitle, passedDetail = label, waterLine = waterLine });
    }

    private static void Label(SceneObject parent, string name, string text, Vector3 at, Color color, int sortingOrder)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        var mesh = obj.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.FontSize = 40;
        mesh.CharacterSize = 0.11f;
        mesh.Color = color;
        mesh.SortingOrder = sortingOrder;
    }

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        Place();
    }

    /// <summary>The dolphin's x runs with its distance, so the buoy stands where the dolphin will be at <see cref="metres"/>.</summary>
    private void Place()
    {
        if (player == null || placed) return;
        placed = true;
        startX = player.Transform.Position.X - player.distance;
        Transform.Position = new Vector3(startX + metres, waterLine, 1f);
    }

    protected override void OnUpdate()
    {
        if (Passed || player == null || !player.SceneObject.ActiveInHierarchy || player.distance < metres) return;
        Passed = true;
        Log.Info("Buoy passed: " + passedDetail);
        FindFirst<GameSoundManager>()?.Play(Sound, 1f);
        FindFirst<HudToast>()?.Show(passedTitle, passedDetail);
    }
}
