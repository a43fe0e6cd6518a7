using System.Numerics;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Scenes;

/// <summary>"Shop": a placeholder that says the outfit shop is on its way, with a Back button to the menu.</summary>
public static class ShopScene
{
    public const string Name = "Shop";

    public static void Build(Scene scene) => ComingSoon(scene, "Shop", "Outfits for your dolphin\narrive soon!", UiTheme.ShopIcon);

    /// <summary>A "coming soon" card over the backdrop with a Back button that returns to the menu.</summary>
    internal static void ComingSoon(Scene scene, string title, string message, string icon)
    {
        Backdrop.Build(scene);
        MenuScene.Music(scene, "menu");
        var obj = scene.CreateObject(title + "Canvas");
        ScreenFactory.CreateCanvas(obj, 10);
        var card = UiTheme.Panel(obj, Anchor.Center, new Vector2(600f, 420f), new Vector2(0f, 20f), UiTheme.CardColor, "Card");
        card.SceneObject.AddComponent<PopIn>();
        ScreenFactory.Title(card, title, UiTheme.TitleSize);
        var iconImage = UiTheme.Builder().Image(card, icon, Anchor.Center, new Vector2(96f, 96f), new Vector2(0f, 40f), name: "Icon");
        iconImage.PreserveAspect = true;
        iconImage.SceneObject.AddComponent<Bobbing>().amplitude = 6f;
        UiTheme.Text(card, message, UiTheme.BodySize, Anchor.Center, new Vector2(540f, 100f), new Vector2(0f, -60f), UiTheme.Cream);
        var back = UiTheme.PillButton(card, "Back", UiTheme.Gold, null, Anchor.Bottom, UiTheme.SmallButtonSize, new Vector2(0f, 30f),
            icon: UiTheme.HomeIcon, name: "BackButton");
        MenuScene.LoadOn(back, MenuScene.Name);
        obj.AddComponent<SelectOnStart>().target = back.SceneObject;
        ScreenFactory.OnBack(obj, back.Press);
    }
}
