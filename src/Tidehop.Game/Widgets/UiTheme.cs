using System.Numerics;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Widgets;

/// <summary>
/// The game's look in one place: the palette (deep navy outlines, gold accents, teal and ocean panels), the text
/// sizes, and builders for the pieces every screen uses: rounded 9-slice panels, tinted pill buttons that light
/// up when hovered or selected and sink when pressed, and big bold outlined labels. Sizes are canvas units of a
/// 1280 x 720 reference canvas.
/// </summary>
public static class UiTheme
{
    // ---- palette ----------------------------------------------------------------------------------------------
    public static readonly Color Navy = Color.FromHex("#0E2A47");
    public static readonly Color NavyShadow = Color.FromHex("#0E2A47").WithAlpha(0.55f);
    public static readonly Color Gold = Color.FromHex("#FFC53A");
    public static readonly Color GoldLight = Color.FromHex("#FFE08A");
    public static readonly Color Teal = Color.FromHex("#21B8CC");
    public static readonly Color Ocean = Color.FromHex("#1467A0");
    public static readonly Color OceanDeep = Color.FromHex("#0B3D66");
    public static readonly Color Coral = Color.FromHex("#FF6F5E");
    public static readonly Color Leaf = Color.FromHex("#5CCB5F");
    public static readonly Color Cream = Color.FromHex("#FFF8E8");
    public static readonly Color White = Color.White;
    /// <summary>The full-window dim behind a dialog.</summary>
    public static readonly Color Dim = Color.FromHex("#06182C").WithAlpha(0.6f);
    /// <summary>A dialog card: opaque ocean blue.</summary>
    public static readonly Color CardColor = Color.FromHex("#176FA6");
    /// <summary>An inset strip on a card (rows of numbers, slider tracks).</summary>
    public static readonly Color InsetColor = Color.FromHex("#0B3D66").WithAlpha(0.55f);

    // ---- pictures ---------------------------------------------------------------------------------------------
    public const string PanelSprite = "Sprites/panel";
    public const string ButtonSprite = "Sprites/button";
    public const string ButtonPressedSprite = "Sprites/button_pressed";
    public const string LogoSprite = "Sprites/logo";
    public const string CoinIcon = "Sprites/coin_icon";
    public const string HeartFull = "Sprites/heart_full";
    public const string HeartEmpty = "Sprites/heart_empty";
    public const string PauseIcon = "Sprites/pause_icon";
    public const string PlayIcon = "Sprites/play_icon";
    public const string SettingsIcon = "Sprites/settings_icon";
    public const string ShopIcon = "Sprites/shop_icon";
    public const string HomeIcon = "Sprites/home_icon";
    public const string BadgeSprite = "Sprites/badge";
    public const string BoldFont = "Fonts/DejaVuSans-Bold";

    public static readonly (float Left, float Bottom, float Right, float Top) PanelBorder = (32f, 32f, 32f, 32f);
    public static readonly (float Left, float Bottom, float Right, float Top) ButtonBorder = (36f, 32f, 36f, 32f);

    // ---- sizes ------------------------------------------------------------------------------------------------
    public const float TitleSize = 60f;
    public const float HeadingSize = 44f;
    public const float ButtonTextSize = 34f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;
    public const float HudSize = 40f;
    public static readonly Vector2 ButtonSize = new(300f, 84f);
    public static readonly Vector2 SmallButtonSize = new(230f, 70f);
    public static readonly Vector2 IconButtonSize = new(84f, 84f);

    /// <summary>Button tints per state: a touch darker at rest, full colour when hovered or selected, sunk when pressed.</summary>
    public static readonly ColorBlock ButtonTints = new(
        new Color(0.93f, 0.93f, 0.93f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.6f, 0.6f, 0.6f, 0.6f));

    /// <summary>A builder with the theme's defaults (bold text, pill buttons, themed sliders).</summary>
    public static UiBuilder Builder() => new()
    {
        FontSize = BodySize,
        FontPath = BoldFont,
        TextColor = White,
        PanelColor = CardColor,
        ButtonColor = Teal,
        ButtonTextColor = White,
        ButtonSprite = ButtonSprite,
        ButtonSize = ButtonSize,
        SliderBackColor = InsetColor,
        SliderFillColor = Gold,
        SliderHandleColor = White,
    };

    /// <summary>Gives a label the theme's text look: bold, navy outline and a soft drop shadow.</summary>
    public static Label Style(Label label, float outline = 3f)
    {
        label.Bold = true;
        label.FontPath = BoldFont;
        label.OutlineColor = Navy;
        label.OutlineWidth = outline;
        label.ShadowColor = NavyShadow;
        label.ShadowOffset = new Vector2(0f, -3f);
        return label;
    }

    /// <summary>A big bold outlined label.</summary>
    public static Label Text(UiParent parent, string text, float fontSize = BodySize, Anchor anchor = Anchor.Stretch, Vector2? size = null,
        Vector2? position = null, Color? color = null, UiAlignment alignment = UiAlignment.MiddleCenter, string name = "Label")
    {
        var label = Builder().Label(parent, text, fontSize, anchor, size, position, color ?? White, alignment, name);
        return Style(label, fontSize >= HeadingSize ? 4f : fontSize >= BodySize ? 3f : 2f);
    }

    /// <summary>A rounded panel: Sprites/panel as a 9-slice picture tinted with <paramref name="color"/>.</summary>
    public static Image Panel(UiParent parent, Anchor anchor = Anchor.Center, Vector2? size = null, Vector2? position = null, Color? color = null,
        string name = "Panel")
    {
        var image = Builder().Image(parent, PanelSprite, anchor, size, position, color ?? CardColor, name);
        image.Type = ImageType.Sliced;
        image.SliceBorder = PanelBorder;
        return image;
    }

    /// <summary>A plain colour block (no picture), stretched by default: dims and backgrounds.</summary>
    public static Image Block(UiParent parent, Color color, Anchor anchor = Anchor.Stretch, Vector2? size = null, Vector2? position = null, string name = "Block")
    {
        var image = Builder().Panel(parent, anchor, size, position, color, name);
        return image;
    }

    /// <summary>
    /// A tinted pill button with an outlined label (and an optional icon left of the text). The pill swaps to the
    /// pressed picture while held and swells a little when hovered or selected.
    /// </summary>
    public static Button PillButton(UiParent parent, string text, Color color, Action? onClick = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, float fontSize = ButtonTextSize, string? icon = null, string? name = null)
    {
        var ui = Builder();
        ui.ButtonColor = color;
        var button = ui.Button(parent, "", onClick, anchor, size ?? ButtonSize, position, fontSize, name ?? "Button " + text);
        button.Colors = ButtonTints;
        var image = button.SceneObject.GetComponent<Image>()!;
        image.SliceBorder = ButtonBorder;
        var click = button.SceneObject.AddComponent<ButtonSound>();
        button.OnClick.Add(click.Play);
        var look = button.SceneObject.AddComponent<PillButtonLook>();
        look.image = image;
        look.button = button;
        var rect = button.RectTransform;
        float h = rect.SizeDelta.Y;
        if (icon != null)
        {
            float iconSize = h * 0.62f;
            var iconImage = ui.Image(button, icon, Anchor.Left, new Vector2(iconSize, iconSize), new Vector2(h * 0.32f, 2f), name: "Icon");
            iconImage.RaycastTarget = false;
            iconImage.PreserveAspect = true;
            float left = iconSize + h * 0.3f, right = h * 0.3f;
            Text(button, text, fontSize, Anchor.Stretch, new Vector2(-(left + right), 0f), new Vector2((left - right) * 0.5f, 4f), name: "Text");
        }
        else if (text.Length > 0) Text(button, text, fontSize, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 4f), name: "Text");
        return button;
    }

    /// <summary>A round-ish pill holding only an icon (pause, home, settings).</summary>
    public static Button IconButton(UiParent parent, string icon, Color color, Action? onClick = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, string? name = null)
    {
        var s = size ?? IconButtonSize;
        var button = PillButton(parent, "", color, onClick, anchor, s, position, name: name ?? "Button " + icon);
        var img = Builder().Image(button, icon, Anchor.Center, s * 0.66f, new Vector2(0f, 2f), name: "Icon");
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return button;
    }

    public const string SliderTrackSprite = "Sprites/slider_track";
    public const string SliderFillSprite = "Sprites/slider_fill";
    public const string SliderKnobSprite = "Sprites/slider_knob";
    public const float SliderHeight = 32f;

    /// <summary>
    /// A themed slider: a navy groove with round caps, a gold fill that is always at least a round dot, and a white
    /// knob. <paramref name="size"/> is the groove's size; the slider's own rectangle (what the pointer drags along)
    /// is the knob's path, half a height shorter at each end, so the knob sits under the pointer and the fill's
    /// rounded end under the knob. With <paramref name="valueLabel"/> the label shows the value in per cent.
    /// </summary>
    public static Slider Slider(UiParent parent, float value = 1f, Action<float>? onChanged = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, string name = "Slider", Label? valueLabel = null)
    {
        float width = (size ?? new Vector2(360f, SliderHeight)).X, h = SliderHeight;
        var ui = Builder();
        var slider = ui.Slider(parent, 0f, 1f, value, onChanged, anchor, new Vector2(width - h, h), position, name: name);
        // The slider's own picture is only the pointer's catch area; the groove is a child drawn first.
        slider.SceneObject.GetComponent<Image>()!.Color = Color.Clear;
        var track = ui.Image(slider, SliderTrackSprite, Anchor.Stretch, new Vector2(h, 0f), Vector2.Zero, Navy.WithAlpha(0.75f), "Track");
        track.Type = ImageType.Sliced;
        track.SliceBorder = (16f, 16f, 16f, 16f);
        track.RaycastTarget = false;
        track.Transform.SetAsFirstSibling();

        var fill = slider.FillRect!.SceneObject.GetComponent<Image>()!;
        fill.SpritePath = SliderFillSprite;
        fill.Type = ImageType.Sliced;
        fill.SliceBorder = (16f, 16f, 16f, 16f);
        fill.Color = Gold;
        // Half a height wider at both ends than the share it stands for: a dot at 0, the whole groove at 1.
        slider.FillRect.SizeDelta = new Vector2(h, 0f);

        var handle = slider.HandleRect!.SceneObject.GetComponent<Image>()!;
        handle.SpritePath = SliderKnobSprite;
        handle.Type = ImageType.Simple;
        handle.PreserveAspect = true;
        slider.HandleRect.SizeDelta = new Vector2(46f, 46f);
        slider.Colors = ButtonTints;

        var look = slider.SceneObject.AddComponent<SliderLook>();
        look.slider = slider;
        look.valueLabel = valueLabel;
        look.track = track;
        return slider;
    }

    /// <summary>A themed toggle: a rounded navy box that shows a gold tick when on, with a caption to its right.</summary>
    public static Toggle Toggle(UiParent parent, string text, bool isOn = false, Action<bool>? onChanged = null, Anchor anchor = Anchor.Center,
        Vector2? size = null, Vector2? position = null, string? name = null)
    {
        var toggle = Builder().Toggle(parent, text, isOn, onChanged, anchor, size ?? new Vector2(260f, 52f), position, name);
        // The rounded-square panel picture drawn whole at box size: small enough that nine-slicing would cut into its corners.
        var box = (Image)toggle.TargetGraphic!;
        box.SpritePath = PanelSprite;
        box.Type = ImageType.Simple;
        box.Color = Navy;
        box.RectTransform.SizeDelta = new Vector2(46f, 46f);
        var check = (Image)toggle.Checkmark!;
        check.SpritePath = PanelSprite;
        check.Type = ImageType.Simple;
        check.Color = Gold;
        check.RectTransform.SizeDelta = new Vector2(-18f, -18f);
        toggle.Colors = ButtonTints;
        var label = toggle.SceneObject.GetComponentInChildren<Label>()!;
        Style(label);
        label.FontSize = BodySize;
        label.Color = Cream;
        label.RectTransform.SizeDelta = new Vector2(-64f, 0f);
        label.RectTransform.AnchoredPosition = new Vector2(34f, 0f);
        return toggle;
    }
}
