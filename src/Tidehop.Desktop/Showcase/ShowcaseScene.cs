/*
 * Builds a demonstration scene and animates it. Register hands Build to the world's scene list
 * under a fixed name; Build then creates the camera, sprites, shapes, trail and text, adds a
 * ShowcaseDirector and gives it the objects that must move, and BuildUi adds the canvas and gives
 * it the controls. From then on the director does all the work: each update it reads the slider,
 * the toggle and the input axis and writes the results into those objects. Most of the motion
 * derives from one running time, which the slider speeds up or slows down.
 */
using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Color = Tidehop.Engine.Rendering.Color;

namespace Tidehop.Desktop;

/// <summary>
/// "Showcase": a scene made of the engine's parts that proves the desktop pipeline end to end: sprites with a
/// scrolling texture, shapes, lines and world text under an orthographic camera; a canvas with a click-counting
/// button, a slider, a toggle, a filled radial image, a fading group and a clipped scroll list. Arrow keys or W/S
/// move the dolphin; Enter or a click presses the selected button.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(World world)
    {
        // The check lets this be called again on a world that already knows the scene.
        if (!world.Scenes.IsKnown(Name)) world.Scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.45f, 0.75f, 0.95f);

        // The backdrop is layered twice in the same sense: z falls from 5 to 2 while the sorting
        // order rises from -10 to -7. Everything else uses order 3 or more, so a new backdrop
        // layer should stay below that.
        Sprite(scene, "Sky", "Sprites/sky", new Vector3(0f, 0f, 5f), ppu: 51.2f, order: -10);
        Sprite(scene, "Islands", "Sprites/far_islands", new Vector3(0f, 0.6f, 4f), ppu: 60f, order: -9);
        var sea = Sprite(scene, "Sea", "Sprites/sea", new Vector3(0f, -3.6f, 3f), ppu: 50f, order: -8);
        sea.Color = new Color(1f, 1f, 1f, 0.95f);
        var waves = Sprite(scene, "Waves", "Sprites/waves", new Vector3(0f, 1.2f, 2f), ppu: 100f, order: -7);
        // Tiling lets the texture repeat across the strip while the director shifts its offset. At
        // 100 pixels per unit, 20.48 by 1.28 units is 2048 by 128 pixels.
        waves.DrawMode = SpriteDrawMode.Tiled;
        waves.TiledSize = new Vector2(20.48f, 1.28f);

        var dolphin = Sprite(scene, "Dolphin", "Sprites/dolphin", new Vector3(-4f, -1f, 0f), ppu: 100f, order: 5);
        // The coins stand 1.1 apart from x -1.6 to 2.8, and the sine of the index (in radians)
        // makes a wavy row: y is -0.5 for coin 0, about 0.17 for coin 1 and about -1.11 for coin
        // 4.
        for (int i = 0; i < 5; i++)
            Sprite(scene, "Coin " + i, "Sprites/coin", new Vector3(-1.6f + i * 1.1f, -0.5f + MathF.Sin(i) * 0.8f, 0f), ppu: 160f, order: 4);
        Sprite(scene, "Jellyfish", "Sprites/jellyfish", new Vector3(0.6f, -3.2f, 0f), ppu: 110f, order: 3);

        var bubble = scene.CreateObject("Bubble ring");
        bubble.Transform.Position = new Vector3(-0.2f, 2.9f, 0f);
        var ring = bubble.AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Circle;
        ring.Size = new Vector2(1.2f, 1.2f);
        ring.FillColor = new Color(1f, 1f, 1f, 0.25f);
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.9f);
        ring.OutlineWidth = 0.06f;
        ring.SortingOrder = 6;

        var panel = scene.CreateObject("Rounded box");
        panel.Transform.Position = new Vector3(-6.4f, -2.6f, 0f);
        panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        var box = panel.AddComponent<ShapeRenderer>();
        box.Shape = ShapeKind.RoundedRectangle;
        box.Size = new Vector2(2.2f, 0.9f);
        box.CornerRadius = 0.25f;
        box.FillColor = new Color(0.98f, 0.55f, 0.25f, 0.9f);
        box.OutlineColor = Color.White;
        box.OutlineWidth = 0.05f;
        box.SortingOrder = 6;

        // The line gets no points here; the director sets their count when it starts and their
        // positions on each update. Point 0 is the one nearest the dolphin, so the wide, nearly
        // opaque end belongs there and the tail thins out to nothing.
        var lineObject = scene.CreateObject("Trail");
        var line = lineObject.AddComponent<LineRenderer>();
        line.StartWidth = 0.12f;
        line.EndWidth = 0.02f;
        line.StartColor = new Color(1f, 1f, 1f, 0.9f);
        line.EndColor = new Color(1f, 1f, 1f, 0f);
        line.SortingOrder = 4;

        var title = scene.CreateObject("World text");
        title.Transform.Position = new Vector3(-1.6f, 2.9f, 0f); // between the logo and the sun ring, clear of the side panel
        var mesh = title.AddComponent<TextMesh>();
        mesh.Text = "3D text";
        mesh.FontSize = 40;
        mesh.CharacterSize = 0.08f;
        mesh.Color = new Color(0.1f, 0.2f, 0.4f);
        mesh.SortingOrder = 7;

        // The director must exist before BuildUi runs, because the button is given its CountClick
        // and the controls are stored in its properties.
        var director = scene.CreateObject("Showcase").AddComponent<ShowcaseDirector>();
        director.Dolphin = dolphin.SceneObject;
        director.Waves = waves;
        director.Trail = line;
        director.Ring = ring;
        BuildUi(scene, director);
    }

    /// <summary>
    /// Returns the renderer so that the caller can go on to tint it, tile it or reach its object. A
    /// larger ppu makes the picture smaller in the world: 100 pixels cover one unit at 100, but two
    /// at 50.
    /// </summary>
    private static SpriteRenderer Sprite(Scene scene, string name, string path, Vector3 position, float ppu, int order)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(path) { PixelsPerUnit = ppu };
        r.SortingOrder = order;
        return r;
    }

    private static void BuildUi(Scene scene, ShowcaseDirector director)
    {
        var ui = new UiBuilder { ButtonSprite = "Sprites/button", FontSize = 26f };
        var canvas = ui.Canvas(scene.CreateObject("Canvas"), referenceResolution: new Vector2(1280f, 720f));

        var top = ui.Panel(canvas, Anchor.StretchTop, size: new Vector2(0f, 70f), color: new Color(0f, 0.1f, 0.25f, 0.55f));
        var titleLabel = ui.Label(top, "Tidehop showcase", 40f, Anchor.Center, new Vector2(520f, 70f), Vector2.Zero, alignment: UiAlignment.MiddleCenter);
        titleLabel.Bold = true;
        titleLabel.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        director.Fps = ui.Label(top, "", 22f, Anchor.Right, new Vector2(300f, 70f), new Vector2(-170f, 0f), alignment: UiAlignment.MiddleRight);

        ui.Image(canvas, "Sprites/logo", Anchor.TopLeft, new Vector2(220f, 90f), new Vector2(130f, -115f)).PreserveAspect = true;

        var side = ui.Panel(canvas, Anchor.Right, new Vector2(330f, 520f), new Vector2(-185f, -20f), new Color(0f, 0f, 0f, 0.45f), "Controls");
        var counter = ui.Label(side, "Clicks: 0", 28f, Anchor.Top, new Vector2(300f, 40f), new Vector2(0f, -35f));
        director.ClickLabel = counter;
        var button = ui.Button(side, "Press me", director.CountClick, Anchor.Top, new Vector2(240f, 64f), new Vector2(0f, -100f));
        button.GetComponentInChildren<Label>()!.Bold = true;
        director.Button = button;
        // The label sits clear of the button's focus ring.
        ui.Label(side, "Speed", 22f, Anchor.Top, new Vector2(300f, 30f), new Vector2(0f, -170f));
        // Neither the slider nor the toggle gets a handler: the director reads their values on
        // every update instead.
        director.Speed = ui.Slider(side, 0f, 2f, 1f, null, Anchor.Top, new Vector2(260f, 24f), new Vector2(0f, -202f));
        director.ShowTrail = ui.Toggle(side, "Show trail", true, null, Anchor.Top, new Vector2(260f, 40f), new Vector2(0f, -245f));

        // The faint copy stays whole at the same place and size as the filled one, so the part of
        // the dial not yet filled can still be seen. Move or resize both together.
        var dial = ui.Image(side, "Sprites/coin", Anchor.Top, new Vector2(70f, 70f), new Vector2(-70f, -315f));
        dial.Color = new Color(1f, 1f, 1f, 0.3f);
        var fill = ui.Image(side, "Sprites/coin", Anchor.Top, new Vector2(70f, 70f), new Vector2(-70f, -315f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        director.Radial = fill;
        var bar = ui.Image(side, null, Anchor.Top, new Vector2(110f, 18f), new Vector2(70f, -315f), new Color(0.3f, 0.85f, 0.4f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        director.Bar = bar;

        var list = ui.ScrollView(side, anchor: Anchor.Bottom, size: new Vector2(300f, 120f), position: new Vector2(0f, 20f), background: new Color(1f, 1f, 1f, 0.15f));
        // The stack places the rows, so the labels below pass no position. Nine rows of 30 with
        // eight gaps of 4 need 302, more than the view's height of 120, which gives the list
        // something to scroll.
        ui.Stack(list.Content!, vertical: true, spacing: 4f, resizeToFit: true);
        string[] names = { "Coins", "Lives", "Best score", "Shop", "Outfits", "Sounds", "Music", "Settings", "Credits" };
        for (int i = 0; i < names.Length; i++)
            ui.Label(list.Content!, (i + 1) + ". " + names[i], 22f, Anchor.Top, new Vector2(280f, 30f), alignment: UiAlignment.MiddleLeft);

        var fading = ui.Screen(canvas, "Fading group");
        var hint = ui.Panel(fading, Anchor.Bottom, new Vector2(640f, 56f), new Vector2(-200f, 40f), new Color(0f, 0f, 0f, 0.5f)); // left of the side panel
        ui.Label(hint, "Arrows / W S move the dolphin  -  F11 full screen  -  F12 screenshot", 20f);
        director.Fading = fading;
    }
}

/// <summary>Animates the showcase: the dolphin follows the "Vertical" axis, the waves scroll, the trail and dials move.</summary>
public sealed class ShowcaseDirector : Component
{
    /// <summary>
    /// The dolphin's height in the last 24 updates, newest first. Only y is kept because the
    /// director never changes the dolphin's x. The array starts at zero, so the tail lies flat
    /// until real samples reach it.
    /// </summary>
    private readonly float[] trailY = new float[24];
    private int clicks;
    /// <summary>
    /// Animation time: seconds multiplied by the slider's value, so at 0 the waves, ring, dial and
    /// fading group stand still.
    /// </summary>
    private float elapsed;
    /// <summary>
    /// No rounded frame rate is negative, so -1 makes the first measured rate reach the label.
    /// </summary>
    private int lastFpsShown = -1;

    /// <summary>
    /// Build and BuildUi fill these in. A missing one is tolerated: its part is skipped, or a
    /// default stands in (speed 1, trail shown, bar half full).
    /// </summary>
    public SceneObject? Dolphin { get; set; }
    public SpriteRenderer? Waves { get; set; }
    public LineRenderer? Trail { get; set; }
    public ShapeRenderer? Ring { get; set; }
    public Label? ClickLabel { get; set; }
    public Label? Fps { get; set; }
    public Button? Button { get; set; }
    public Slider? Speed { get; set; }
    public Toggle? ShowTrail { get; set; }
    public Image? Radial { get; set; }
    public Image? Bar { get; set; }
    public UiGroup? Fading { get; set; }

    public int Clicks => clicks;

    public void CountClick()
    {
        clicks++;
        if (ClickLabel != null) ClickLabel.Text = "Clicks: " + clicks;
        // The click is counted and shown first, so a missing clip or audio source costs only the
        // sound. The source is the one OnStart adds to this object.
        var clip = World?.Resources.Load<AudioClip>("Sounds/sfx/button");
        if (clip != null) SceneObject.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    protected override void OnStart()
    {
        SceneObject.AddComponent<AudioSource>();
        // Selecting the button at the start lets Enter press it before anything has been clicked.
        if (Button != null) World?.GetService<EventSystem>()?.SetSelected(Button.SceneObject);
        // UpdateTrail writes one point per sample, so the line needs exactly as many points as the
        // array has.
        if (Trail != null) Trail.PositionCount = trailY.Length;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        float speed = Speed?.Value ?? 1f;
        elapsed += dt * speed;

        var input = World?.GetService<Tidehop.Engine.Input.InputState>();
        if (Dolphin != null)
        {
            var p = Dolphin.Transform.Position;
            float axis = input?.GetAxis("Vertical") ?? 0f;
            // Steering uses plain frame time, so the slider does not affect it: a full axis moves
            // 4 units a second. The small bob is added after the clamp and can pass a limit by up
            // to 0.004.
            p.Y = Math.Clamp(p.Y + axis * 4f * dt, -4f, 3.5f) + MathF.Sin(elapsed * 2f) * 0.004f;
            Dolphin.Transform.Position = p;
            Dolphin.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(elapsed * 2f) * 6f + axis * 12f);
            UpdateTrail(p);
        }
        if (Waves != null) Waves.Material.MainTextureOffset = new Vector2(elapsed * 0.05f, 0f);
        if (Ring != null) Ring.Transform.LocalScale = Vector3.One * (1f + MathF.Sin(elapsed * 3f) * 0.08f);
        // Only the drawing is switched off. Heights are still recorded while the trail is hidden,
        // so it reappears in its current shape.
        if (Trail != null) Trail.Visible = ShowTrail?.IsOn ?? true;
        // Runs from 0 up to 1 and starts over every 4 units of animation time, which is 4 seconds
        // at speed 1 and 2 at speed 2. At elapsed 5, 1.25 % 1 gives 0.25, a quarter turn.
        float cycle = elapsed * 0.25f % 1f;
        if (Radial != null) Radial.FillAmount = cycle;
        if (Bar != null) Bar.FillAmount = (Speed?.NormalizedValue) ?? 0.5f;
        // Swings between 0.1 and 1, so the hint never vanishes completely.
        if (Fading != null) Fading.Alpha = 0.55f + 0.45f * MathF.Cos(elapsed * 1.5f);

        // A frame of zero length would divide by zero. The rate comes from this one frame without
        // averaging, and the label is rewritten only when the rounded number changes.
        if (Fps != null && Clock.UnscaledDeltaTime > 0f)
        {
            int fps = (int)MathF.Round(1f / Clock.UnscaledDeltaTime);
            if (fps != lastFpsShown) { lastFpsShown = fps; Fps.SetNumber(fps, " fps"); }
        }
    }

    private void UpdateTrail(Vector3 head)
    {
        if (Trail == null) return;
        // Runs from the oldest entry down so that each value is copied before it is overwritten;
        // counting upwards would spread the newest height through the whole array.
        for (int i = trailY.Length - 1; i > 0; i--) trailY[i] = trailY[i - 1];
        trailY[0] = head.Y;
        // Points start 1.1 behind the dolphin and step 0.18 further left: with the head at x -4
        // they run from -5.1 to -9.24.
        for (int i = 0; i < trailY.Length; i++)
            Trail.SetPosition(i, new Vector3(head.X - 1.1f - i * 0.18f, trailY[i] - 0.1f, 0f));
    }
}
