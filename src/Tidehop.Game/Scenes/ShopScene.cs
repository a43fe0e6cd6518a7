using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Color = Tidehop.Engine.Rendering.Color;
using Tidehop.Game.Cameras;
using Tidehop.Game.Effects;
using Tidehop.Game.Screens;
using Tidehop.Game.Shop;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
using Tidehop.Game.Ads;

namespace Tidehop.Game.Scenes;

/// <summary>
/// "Shop": the dressed dolphin on the left, seen through the tracking camera in the underwater world, and the
/// cards of every outfit in a scrolling grid on the right, with the coin total, "Take all off" and Back.
/// Arrows move between cards, Enter buys or wears, Escape goes back.
/// </summary>
public static class ShopScene
{
    public const string Name = "Shop";

    /// <summary>Where the dolphin stands, from the point the camera settles on: left of centre, a little up.</summary>
    public static readonly Vector3 DisplayPosition = new(-1.62f, 0.3f, 0f);

    public const float DisplayScale = 0.7f;
    public static readonly Vector2 CardSize = new(200f, 244f);
    public const int Columns = 3;

    public static void Build(Scene scene)
    {
        RaceHud.EnsureUiRoot(scene);
        ShopServices.Ensure(scene);
        MenuScene.Music(scene, "menu");
        scene.CreateObject("No banner").AddComponent<NoBanner>();
        var (camera, framer) = BuildCamera(scene);
        BuildWorld(scene);
        var stage = BuildDisplay(scene);
        var layout = BuildUi(scene);
        layout.camera = camera;
        layout.framer = framer;
        layout.stage = stage;
    }

    private static (Camera, BoxFramer2D) BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Shop Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -3f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.BackgroundColor = Color.FromHex("#0E5C91");
        obj.AddComponent(new Camera3D { zoom = 3f, focusVelocity = 0.35f });
        // Keeps the dolphin left of centre (the offset) and lets it bob inside a small dead zone.
        var framer = obj.AddComponent(new BoxFramer2D { offset = DisplayPosition, left = 0f, right = 0f, top = 0.12f, bottom = 0.12f });
        return (camera, framer);
    }

    /// <summary>The sea behind the dolphin: deep water with light shafts, the sandy floor and a few bubbles.</summary>
    private static void BuildWorld(Scene scene)
    {
        var sea = scene.CreateObject("Sea");
        sea.Transform.Position = new Vector3(0f, 0.2f, 3f);
        var water = sea.AddComponent<SpriteRenderer>();
        water.Sprite = new Sprite("Sprites/sea") { PixelsPerUnit = 68f, Width = 1024, Height = 512 };
        // Three tiles side by side: wide windows still see water to their edges.
        water.DrawMode = SpriteDrawMode.Tiled;
        water.TiledSize = new Vector2(3 * 1024f / 68f, 512f / 68f);
        water.SortingOrder = -100;

        var floor = scene.CreateObject("Seabed");
        floor.Transform.Position = new Vector3(0f, -2.75f, 2.5f);
        var sand = floor.AddComponent<SpriteRenderer>();
        sand.Sprite = new Sprite("Sprites/seabed") { PixelsPerUnit = 84f, Width = 1024, Height = 256 };
        sand.DrawMode = SpriteDrawMode.Tiled;
        sand.TiledSize = new Vector2(3 * 1024f / 84f, 256f / 84f);
        sand.SortingOrder = -90;

        var rng = new Random(12);
        for (int i = 0; i < 14; i++)
        {
            var spot = scene.CreateObject("Bubble");
            spot.Transform.Position = new Vector3(-4.2f + rng.NextSingle() * 4.6f, -1.6f + rng.NextSingle() * 3.6f, 1.2f + rng.NextSingle());
            var picture = new SceneObject("Picture", spot).AddComponent<SpriteRenderer>();
            picture.Sprite = new Sprite("Sprites/bubble") { PixelsPerUnit = 160f + rng.Next(0, 200) };
            picture.Color = Color.White.WithAlpha(0.6f);
            picture.SortingOrder = -70;
            picture.SceneObject.AddComponent(new SpriteBob { height = 0.05f + rng.NextSingle() * 0.08f, speed = 0.8f + rng.NextSingle() });
        }
    }

    private static Transform BuildDisplay(Scene scene)
    {
        var stage = scene.CreateObject("Stage");
        stage.Transform.Position = DisplayPosition;
        stage.Transform.LocalScale = new Vector3(DisplayScale);
        var display = new SceneObject("DisplayEquip", stage);
        display.AddComponent(new ShopDisplayEquip { baseDolphin = OutfitArt.BaseDolphin, sortingOrder = 10 });
        display.AddComponent<FixedTarget>();
        // The idle swim: a slow bob with a little sway, well inside the camera's dead zone.
        display.AddComponent(new SpriteBob { height = 0.06f, speed = 1.7f, sway = 2.5f });
        return stage.Transform;
    }

    private static ShopLayout BuildUi(Scene scene)
    {
        var obj = scene.CreateObject("ShopCanvas");
        ScreenFactory.CreateCanvas(obj, 10);
        var ui = UiTheme.Builder();

        // Left: the title and the coin total above the dolphin, the two buttons below it.
        UiTheme.Text(obj, "Outfits", UiTheme.TitleSize, Anchor.TopLeft, new Vector2(360f, 80f), new Vector2(40f, -18f), UiTheme.Gold,
            UiAlignment.MiddleLeft, "Title");
        var coins = UiTheme.Panel(obj, Anchor.TopLeft, new Vector2(200f, 64f), new Vector2(300f, -26f), UiTheme.OceanDeep.WithAlpha(0.85f), "Coins");
        coins.RaycastTarget = false;
        var coinIcon = ui.Image(coins, UiTheme.CoinIcon, Anchor.Left, new Vector2(44f, 44f), new Vector2(12f, 0f), name: "Icon");
        coinIcon.RaycastTarget = false;
        coinIcon.SceneObject.AddComponent(new WoogleEffect { woogleAmount = 0.1f, woogleDirection = Vector3.UnitX, woogleDirChange = 45f, woogleFrequency = 4f });
        var coinValue = UiTheme.Text(coins, "0", UiTheme.BodySize + 4f, Anchor.Right, new Vector2(130f, 60f), new Vector2(-18f, 0f), UiTheme.Gold,
            UiAlignment.MiddleRight, "Value");
        coinValue.SceneObject.AddComponent(new ShopCoinsLabel { label = coinValue });

        var clearHandler = obj.AddComponent<ClearEquip>();
        var takeOff = UiTheme.PillButton(obj, "Take all off", UiTheme.Coral, clearHandler.OnClearEquipment, Anchor.BottomLeft, new Vector2(250f, 72f),
            new Vector2(30f, 30f), UiTheme.BodySize, name: "TakeAllOffButton");
        var back = UiTheme.PillButton(obj, "Back", UiTheme.Teal, null, Anchor.BottomLeft, new Vector2(200f, 72f), new Vector2(300f, 30f),
            UiTheme.BodySize, UiTheme.HomeIcon, "BackButton");
        var backHandler = obj.AddComponent<ShopBack>();
        back.OnClick.Add(backHandler.Back);
        ScreenFactory.OnBack(obj, backHandler.Back); // Escape; with "Money" up, its own back handler closes it first

        // Right: the cards in a scrolling grid on a panel.
        var panel = UiTheme.Panel(obj, Anchor.StretchRight, new Vector2(702f, -40f), new Vector2(-ShopLayout.PanelMargin, 0f), UiTheme.OceanDeep.WithAlpha(0.78f), "CardsPanel");
        var scroll = ui.ScrollView(panel, vertical: true, anchor: Anchor.Stretch, size: new Vector2(-24f, -24f), name: "CardsScroll");
        var content = scroll.Content!;
        var grid = ui.Grid(content, CardSize, new Vector2(18f, 18f), Columns, resizeToFit: true);
        grid.Padding = new Padding(12f, 12f, 14f, 14f);
        grid.ChildAlignment = UiAlignment.UpperCenter;

        var shop = obj.AddComponent(new ShopManager { shopGrid = content.SceneObject, shopCard = CardTemplate() });
        obj.AddComponent(new ShopArrivalFocus { shop = shop });
        return obj.AddComponent(new ShopLayout
        {
            canvas = obj.GetComponent<Canvas>(),
            panel = panel.RectTransform,
            grid = grid,
            coins = coins.RectTransform,
            takeOff = takeOff.RectTransform,
            back = back.RectTransform,
        });
    }

    /// <summary>One card: picture on a light inset, the name, and the price row; a gold frame when hovered or selected, a lock when blocked.</summary>
    internal static Template CardTemplate() => new("ShopCard", root =>
    {
        var ui = UiTheme.Builder();
        var rect = root.AddComponent<RectTransform>();
        UiBuilder.Place(rect, Anchor.TopLeft, CardSize, Vector2.Zero);
        // The selected card grows about its middle: grown from a corner its centre would drift into the next row or
        // column, and the arrow keys (which go by centres) would take a card beside it for one above it.
        rect.Pivot = new Vector2(0.5f, 0.5f);

        var frame = UiTheme.Panel(root, Anchor.Stretch, new Vector2(12f, 12f), Vector2.Zero, UiTheme.GoldLight, "Frame");
        frame.RaycastTarget = false;
        var face = UiTheme.Panel(root, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.CardColor, "Face");
        face.RaycastTarget = false;
        var inset = UiTheme.Panel(root, Anchor.Top, new Vector2(172f, 132f), new Vector2(0f, -12f), Color.FromHex("#BFE9FF").WithAlpha(0.9f), "Inset");
        inset.RaycastTarget = false;
        var picture = ui.Image(inset, null, Anchor.Center, new Vector2(120f, 120f), Vector2.Zero, name: "Picture");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var lockBadge = ui.Rect(inset, "Lock", Anchor.Stretch, Vector2.Zero, Vector2.Zero).SceneObject;
        var lockDim = UiTheme.Panel(lockBadge, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.Navy.WithAlpha(0.45f), "Dim");
        lockDim.RaycastTarget = false;
        var lockIcon = ui.Image(lockBadge, "Sprites/lock", Anchor.Center, new Vector2(56f, 56f), new Vector2(0f, 12f), name: "Icon");
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        var unlock = UiTheme.Text(lockBadge, "", UiTheme.SmallSize, Anchor.Bottom, new Vector2(160f, 30f), new Vector2(0f, 6f), UiTheme.White,
            name: "Unlock");

        // The worn badge along the picture's top, with the slot's name.
        var worn = UiTheme.Panel(inset, Anchor.TopLeft, new Vector2(120f, 32f), new Vector2(4f, -4f), UiTheme.Leaf, "WornBadge");
        worn.RaycastTarget = false;
        var wornText = UiTheme.Text(worn, "Worn", UiTheme.SmallSize - 4f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 1f), UiTheme.White, name: "Text");
        worn.SceneObject.SetActive(false);

        var nameLabel = UiTheme.Text(root, "", UiTheme.SmallSize, Anchor.Top, new Vector2(190f, 34f), new Vector2(0f, -148f), UiTheme.Cream, name: "Name");
        var priceRow = ui.Rect(root, "Price", Anchor.Bottom, new Vector2(176f, 44f), new Vector2(0f, 12f));
        var priceBack = UiTheme.Panel(priceRow, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.InsetColor, "Back");
        priceBack.RaycastTarget = false;
        var coin = ui.Image(priceRow, UiTheme.CoinIcon, Anchor.Left, new Vector2(32f, 32f), new Vector2(10f, 0f), name: "Coin");
        coin.RaycastTarget = false;
        var price = UiTheme.Text(priceRow, "", UiTheme.BodySize - 2f, Anchor.Stretch, new Vector2(-20f, 0f), new Vector2(10f, 2f), UiTheme.Gold, name: "Value");

        // A note over the name and price for a moment: why a card is locked, how to take a worn item off.
        var note = UiTheme.Panel(root, Anchor.Bottom, new Vector2(188f, 92f), new Vector2(0f, 6f), UiTheme.Navy.WithAlpha(0.94f), "Note");
        note.RaycastTarget = false;
        var noteText = UiTheme.Text(note, "", UiTheme.SmallSize - 3f, Anchor.Stretch, new Vector2(-12f, -8f), Vector2.Zero, UiTheme.GoldLight, name: "Text");

        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = UiTheme.ButtonTints;
        button.DrawsFocusRing = false; // the card's gold frame shows the focus
        // No graphic of its own, so the blocked card keeps the button's disabled tint.
        var focus = root.AddComponent<CardFocus>();
        var controller = root.AddComponent(new ShopCardController
        {
            priceLabel = price,
            nameLabel = nameLabel,
            itemImage = picture,
            unlockLabel = unlock,
            lockBadge = lockBadge,
            coinIcon = coin,
            focus = focus,
        });
        var hints = root.AddComponent(new CardHints
        {
            card = controller,
            wornBadge = worn.SceneObject,
            wornLabel = wornText,
            note = note.SceneObject,
            noteLabel = noteText,
            lockRect = lockIcon.RectTransform,
        });
        var sound = root.AddComponent<ButtonSound>();
        button.OnClick.Add(sound.Play);
        button.OnClick.Add(hints.OnPressed); // before the press wears it: only an item already worn gets the note
        button.OnClick.Add(controller.OnEquipItem);
        root.AddComponent(new ShopCardLook { button = button, frame = frame });
        root.AddComponent<KeepInView>();
    });
}
