using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// The second page of Settings, "MoreSettings", opened by the Settings screen's "More settings" button: a
/// scrolling list of rows, each a caption on the left and a control on the right, and a "Back" button that
/// returns to the first page (Escape does the same). The keyboard moves from row to row and the list scrolls to
/// the row that has focus. Each control re-reads its value whenever the page opens.
/// <para>
/// Adding a row is one call on the page, made where the page is built (<c>UiRoot.BuildMoreSettings</c>), in the
/// order the rows should appear:
/// <list type="bullet">
/// <item><see cref="AddChoice"/> for a value picked from a list (the button shows the current one; a press moves to
/// the next), for example <c>page.AddChoice("TextSizeChoice", "Text size", labels, () =&gt; index, i =&gt; ...)</c>;</item>
/// <item><see cref="AddToggle"/> for an on/off setting, for example
/// <c>page.AddToggle("ReducedMotionToggle", "Reduced motion", () =&gt; on, value =&gt; ...)</c>;</item>
/// <item><see cref="AddRow"/> for anything else: it returns the row's control area (<see cref="ControlSize"/>) to
/// build into (anchors put the pivot on their side: <c>Anchor.Left</c> at x 0 starts at the area's left edge, and
/// two 192-wide buttons at x 0 and 208 fill it); hand every control built there to <see cref="FollowFocus"/> so the list scrolls to it, and
/// give <see cref="OnOpen"/> what refreshes it.</item>
/// </list>
/// The name passed is the control's object name, which <c>--trace-ui</c> reports (its row is named "Row " + name);
/// store the setting yourself (<c>RequireWorld.Settings</c>), like the volumes.
/// </para>
/// </summary>
public sealed class MoreSettingsPage : Component
{
    public const string ScreenName = "MoreSettings";

    /// <summary>Size of one row in canvas units.</summary>
    public static readonly Vector2 RowSize = new(840f, 64f);

    /// <summary>Size of a row's control area (the right part of the row).</summary>
    public static readonly Vector2 ControlSize = new(400f, 60f);

    private const float RowGap = 10f;
    private const float ListHeight = 360f, ListInset = 16f, ViewHeight = ListHeight - ListInset;
    private const float CaptionWidth = 420f;

    public RectTransform? content;
    public ScrollRect? list;
    public Button? backButton;
    public UIScreenDisplay? screen;
    private bool hasFirstControl;

    /// <summary>The world the page lives in, for rows that reach its services while the page is built.</summary>
    public Tidehop.Engine.World PageWorld => RequireWorld;

    private readonly List<Action> refreshers = new();
    private int rows;

    /// <summary>A row with a caption and an empty control area of <see cref="ControlSize"/>, returned to build into.</summary>
    public RectTransform AddRow(string name, string caption)
    {
        var ui = UiTheme.Builder();
        var parent = content ?? throw new InvalidOperationException("The settings page is not built yet");
        float y = -(RowGap + rows * (RowSize.Y + RowGap));
        rows++;
        parent.SizeDelta = new Vector2(0f, RowGap + rows * (RowSize.Y + RowGap));
        var row = ui.Rect(parent, "Row " + name, Anchor.Top, RowSize, new Vector2(0f, y));
        UiTheme.Text(row, caption, UiTheme.BodySize, Anchor.Left, new Vector2(CaptionWidth, RowSize.Y), Vector2.Zero,
            UiTheme.Cream, UiAlignment.MiddleLeft, "Caption");
        return ui.Rect(row, "Control", Anchor.Right, ControlSize, Vector2.Zero);
    }

    /// <summary>
    /// A row whose button shows <paramref name="options"/>[<paramref name="current"/>()] and, when pressed, calls
    /// <paramref name="choose"/> with the next option's index (after the last comes the first). The options are
    /// shown in the player's language unless <paramref name="translateOptions"/> is off (names that are their own).
    /// </summary>
    public Button AddChoice(string name, string caption, IReadOnlyList<string> options, Func<int> current, Action<int> choose,
        bool translateOptions = true)
    {
        var area = AddRow(name, caption);
        var button = UiTheme.PillButton(area, "", UiTheme.Navy, null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.BodySize - 2f, name: name);
        var label = UiTheme.Text(button, "", UiTheme.BodySize - 2f, Anchor.Stretch, new Vector2(-48f, 0f), new Vector2(0f, 4f), name: "Text");
        label.Localize = translateOptions;
        void Show() => label.Text = options[Math.Clamp(current(), 0, options.Count - 1)];
        button.OnClick.Add(() =>
        {
            choose((Math.Clamp(current(), 0, options.Count - 1) + 1) % options.Count);
            Show();
        });
        Show();
        refreshers.Add(Show);
        FollowFocus(button);
        return button;
    }

    /// <summary>A row with an on/off box; <paramref name="changed"/> hears every change the player makes.</summary>
    public Toggle AddToggle(string name, string caption, Func<bool> isOn, Action<bool> changed)
    {
        var area = AddRow(name, caption);
        var toggle = UiTheme.Toggle(area, "", isOn(), null, Anchor.Left, new Vector2(60f, 56f), Vector2.Zero, name);
        toggle.OnValueChanged.Add(changed);
        refreshers.Add(() => toggle.SetIsOnWithoutNotify(isOn()));
        FollowFocus(toggle);
        return toggle;
    }

    /// <summary>Makes the list scroll to <paramref name="control"/> whenever it gets the selection.</summary>
    public void FollowFocus(Selectable control)
    {
        var selected = control.SceneObject.GetComponent<OnUISelected>() ?? control.SceneObject.AddComponent<OnUISelected>();
        selected.onSelect.Add(() => KeepInView(control.Transform));
        // The page opens on its first row's control.
        if (!hasFirstControl && screen != null) screen.selectOnActivation = control.SceneObject;
        hasFirstControl = true;
    }

    /// <summary>Scrolls the list the least that shows the whole row holding <paramref name="item"/>.</summary>
    public void KeepInView(Transform item)
    {
        if (content == null) return;
        var t = item;
        while (t.Parent != null && t.Parent != content.Transform) t = t.Parent;
        if (t.Parent == null) return;
        var row = t.SceneObject.GetComponent<RectTransform>();
        if (row == null) return;
        float top = -row.AnchoredPosition.Y - RowGap, bottom = -row.AnchoredPosition.Y + row.SizeDelta.Y + RowGap;
        float scroll = content.AnchoredPosition.Y;
        if (top < scroll) scroll = top;
        else if (bottom > scroll + ViewHeight) scroll = bottom - ViewHeight;
        scroll = Math.Clamp(scroll, 0f, Math.Max(0f, content.SizeDelta.Y - ViewHeight));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, scroll);
    }

    /// <summary>Runs <paramref name="refresh"/> each time the page opens (controls that show a stored value).</summary>
    public void OnOpen(Action refresh) => refreshers.Add(refresh);

    /// <summary>Brings every control up to date with its setting; called when the page opens.</summary>
    public void Refresh()
    {
        for (int i = 0; i < refreshers.Count; i++) refreshers[i]();
    }

    public void Close() => FindFirst<GameUIManager>()?.Hide(ScreenName);

    /// <summary>The page's screen: a card like the first page's, the list and the back button. Rows come after.</summary>
    public static MoreSettingsPage Build(SceneObject root)
    {
        var ui = UiTheme.Builder();
        var screen = ScreenFactory.CreateScreen(root, ScreenName);
        var page = screen.SceneObject.AddComponent<MoreSettingsPage>();
        var card = ScreenFactory.Card(screen, new Vector2(940f, 580f), new Vector2(0f, -28f));
        ScreenFactory.Title(card, "More settings", UiTheme.TitleSize);

        var list = ui.ScrollView(card, vertical: true, anchor: Anchor.Top, size: new Vector2(880f, ListHeight), position: new Vector2(0f, -112f),
            background: UiTheme.InsetColor, name: "SettingsRows");
        list.MovementType = ScrollMovement.Clamped;
        var back = list.SceneObject.GetComponent<Image>()!;
        back.SpritePath = UiTheme.PanelSprite;
        back.Type = ImageType.Sliced;
        back.SliceBorder = UiTheme.PanelBorder;
        list.Viewport!.SizeDelta = new Vector2(-ListInset, -ListInset);
        page.list = list;
        page.content = list.Content!;
        page.content.SizeDelta = new Vector2(0f, RowGap);

        page.backButton = UiTheme.PillButton(card, "Back", UiTheme.Gold, page.Close, Anchor.Bottom, UiTheme.SmallButtonSize, new Vector2(0f, 34f),
            name: "MoreSettingsBackButton");
        screen.onActivation.Add(page.Refresh);
        screen.selectOnActivation = page.backButton.SceneObject;
        page.screen = screen;
        ScreenFactory.OnBack(screen.SceneObject, page.Close);
        return page;
    }

}
