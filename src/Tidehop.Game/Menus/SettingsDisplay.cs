using System.Numerics;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Menus;

/// <summary>
/// Builds the display column of the settings screen: a scrolling list of the seven resolutions, centred on the
/// entry that has focus, and the "Windowed" toggle, which follows F11 and Alt+Enter while the screen is open.
/// </summary>
public static class SettingsDisplay
{
    // Pill pictures need at least their top and bottom border (64 px) of height, or their ends come to points.
    private static readonly Vector2 EntrySize = new(300f, 64f);
    private const float EntryGap = 8f;

    public static void Build(UiParent card, SettingsScreen settings, Vector2 top)
    {
        var ui = UiTheme.Builder();
        UiTheme.Text(card, "Display", UiTheme.BodySize + 4f, Anchor.Top, new Vector2(380f, 44f), top, UiTheme.GoldLight);

        var manager = card.Object.AddComponent<ScreenResolutionMangaer>();
        settings.display = manager;

        var list = ui.ScrollView(card, vertical: true, anchor: Anchor.Top, size: new Vector2(336f, 236f), position: top + new Vector2(0f, -54f),
            background: UiTheme.InsetColor, name: "Resolutions");
        list.MovementType = ScrollMovement.Clamped;
        var listBack = list.SceneObject.GetComponent<Image>()!;
        listBack.SpritePath = UiTheme.PanelSprite;
        listBack.Type = ImageType.Sliced;
        listBack.SliceBorder = UiTheme.PanelBorder;
        // Entries are clipped a little inside the rounded frame, not at its outer edge.
        list.Viewport!.SizeDelta = new Vector2(-16f, -16f);
        var centre = list.SceneObject.AddComponent<CenterScroll>();
        centre.focusSpeed = 0.35f;
        // Centring the first or last entry would scroll past the list's end.
        list.SceneObject.AddComponent<ScrollBounds>().scroll = list;
        var content = list.Content!;
        content.SizeDelta = new Vector2(0f, ValidScreensResolutions.Count * (EntrySize.Y + EntryGap) + EntryGap);

        var buttons = new Button[ValidScreensResolutions.Count];
        var rows = RowOrder();
        for (int i = 0; i < buttons.Length; i++)
        {
            int value = i;
            int row = rows[i];
            var entry = UiTheme.PillButton(content, ValidScreensResolutions.Label(i), UiTheme.Navy, () => settings.ChooseResolution(value), Anchor.Top,
                EntrySize, new Vector2(0f, -(EntryGap + row * (EntrySize.Y + EntryGap))), UiTheme.BodySize - 4f, name: "Resolution " + i);
            var focus = entry.SceneObject.AddComponent<ScrollFocusItem>();
            focus.scroll = list;
            var selected = entry.SceneObject.AddComponent<OnUISelected>();
            selected.onSelect.Add(focus.Focus);
            buttons[i] = entry;
        }
        settings.resolutionButtons = buttons;
        centre.startFocus = buttons[(int)ValidScreensResolution.W1280H720].SceneObject;

        var toggle = UiTheme.Toggle(card, "Windowed", isOn: true, null, Anchor.Top, new Vector2(300f, 52f), top + new Vector2(-10f, -318f), "WindowedToggle");
        manager.winToggle = toggle;
        toggle.OnValueChanged.Add(_ => settings.OnWindowedChanged());
        toggle.SceneObject.AddComponent<FullScreenMirror>().display = manager;
    }

    /// <summary>
    /// The row of each resolution value in the list: the numbered values are in no order of size, so the list shows
    /// them from the smallest to the largest (by pixels, then width), with the display's own size last.
    /// </summary>
    private static int[] RowOrder()
    {
        var values = Enumerable.Range(0, ValidScreensResolutions.Count).ToList();
        values.Sort((a, b) =>
        {
            if (a == b) return 0;
            if (a == (int)ValidScreensResolution.NATIVE) return 1;
            if (b == (int)ValidScreensResolution.NATIVE) return -1;
            ValidScreensResolutions.TryGetSize(a, 0, 0, out int aw, out int ah);
            ValidScreensResolutions.TryGetSize(b, 0, 0, out int bw, out int bh);
            int byArea = ((long)aw * ah).CompareTo((long)bw * bh);
            return byArea != 0 ? byArea : aw.CompareTo(bw);
        });
        var rows = new int[values.Count];
        for (int row = 0; row < values.Count; row++) rows[values[row]] = row;
        return rows;
    }
}
