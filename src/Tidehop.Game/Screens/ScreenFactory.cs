using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Screens;

/// <summary>
/// Builds the pieces of a screen in the game's look: a canvas, a named screen object (stretched rectangle,
/// <see cref="UiGroup"/>, <see cref="UIScreenDisplay"/> and, by default, a full-window dim drawn by the screen's
/// own object so it fades with the group), a dialog card that pops in, and a title.
/// </summary>
public static class ScreenFactory
{
    /// <summary>Makes <paramref name="obj"/> a 1280 x 720 reference canvas drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas CreateCanvas(SceneObject obj, int sortingOrder = 0) =>
        UiTheme.Builder().Canvas(obj, sortingOrder, new Vector2(1280f, 720f));

    /// <summary>
    /// A screen named <paramref name="name"/> under <paramref name="parent"/>. <paramref name="startAlpha"/> 0 starts
    /// it hidden, 1 shown. The screen object draws <paramref name="dim"/> (the theme's dim by default) unless <paramref name="noDim"/>.
    /// A dimmed screen is an overlay (unless <paramref name="modal"/> says otherwise): while it shows, nothing under it
    /// can be hovered, pressed or selected, and Escape goes to its <see cref="BackHandler"/>.
    /// </summary>
    public static UIScreenDisplay CreateScreen(UiParent parent, string name, float changeSpeed = 4f, bool pauseTime = false,
        Color? dim = null, bool noDim = false, float startAlpha = 0f, bool dontDeactivateChildren = false, bool? modal = null)
    {
        var ui = UiTheme.Builder();
        var group = ui.Screen(parent, name, startAlpha);
        group.IsModal = modal ?? !noDim;
        if (!noDim)
        {
            var image = group.SceneObject.AddComponent<Image>();
            image.Color = dim ?? UiTheme.Dim;
        }
        var screen = group.SceneObject.AddComponent<UIScreenDisplay>();
        screen.changeSpeed = changeSpeed;
        screen.pauseTime = pauseTime;
        screen.dontDeactivateChildren = dontDeactivateChildren;
        return screen;
    }

    /// <summary>
    /// Makes <paramref name="action"/> what Escape (and the gamepad's back button) does on <paramref name="obj"/>'s
    /// screen: put it on an overlay's own object, or on a scene's canvas for the screen under every overlay.
    /// </summary>
    public static BackHandler OnBack(SceneObject obj, Action action)
    {
        var handler = obj.AddComponent<BackHandler>();
        handler.OnBack.Add(action);
        return handler;
    }

    /// <summary>A full-window colour block under <paramref name="parent"/>.</summary>
    public static Image Dim(UiParent parent, Color? color = null) => UiTheme.Block(parent, color ?? UiTheme.Dim, name: "Dim");

    /// <summary>A rounded dialog card centred on the screen that springs in whenever it is switched on.</summary>
    public static Image Card(UiParent screen, Vector2 size, Vector2? position = null, Color? color = null, string name = "Card")
    {
        var card = UiTheme.Panel(screen, Anchor.Center, size, position ?? Vector2.Zero, color ?? UiTheme.CardColor, name);
        card.SceneObject.AddComponent<PopIn>();
        return card;
    }

    /// <summary>A big gold title along the top of a card (or any parent).</summary>
    public static Label Title(UiParent card, string text, float fontSize = UiTheme.HeadingSize, float top = 24f, Color? color = null) =>
        UiTheme.Text(card, text, fontSize, Anchor.StretchTop, new Vector2(-40f, fontSize * 1.5f), new Vector2(0f, -top), color ?? UiTheme.Gold, name: "Title");

    /// <summary>A dark rounded strip with a caption on the left and a value label on the right; returns the value label.</summary>
    public static Label ValueRow(UiParent card, string caption, string value, float y, float width = 440f, string? icon = null)
    {
        var row = UiTheme.Panel(card, Anchor.Top, new Vector2(width, 64f), new Vector2(0f, y), UiTheme.InsetColor, "Row " + caption);
        float left = 24f;
        if (icon != null)
        {
            UiTheme.Builder().Image(row, icon, Anchor.Left, new Vector2(44f, 44f), new Vector2(18f, 0f), name: "Icon").PreserveAspect = true;
            left = 72f;
        }
        UiTheme.Text(row, caption, UiTheme.BodySize, Anchor.Left, new Vector2(width * 0.55f, 60f), new Vector2(left, 0f), UiTheme.Cream, UiAlignment.MiddleLeft, "Caption");
        return UiTheme.Text(row, value, UiTheme.BodySize + 4f, Anchor.Right, new Vector2(width * 0.4f, 60f), new Vector2(-24f, 0f), UiTheme.Gold, UiAlignment.MiddleRight, "Value");
    }
}
