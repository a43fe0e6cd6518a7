using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Missions;

/// <summary>
/// A card listing the open missions, one row each: the goal, a progress bar with "12 / 25", and the reward. In a
/// race the progress counts the race under way; after a race end that paid missions, a line under the rows says
/// how many coins they brought. It refreshes whenever it is switched on and a few times a second while shown.
/// The narrow form (for the menu in a 4:3 window) puts each goal over two lines and the count and reward under
/// the bar, so its text is drawn at the wide card's size in half the width.
/// </summary>
public sealed class MissionsPanel : Component
{
    // The panel's texts, in one place for translation.
    public const string TitleText = "Missions";
    public const string DoneText = "Done!";
    public const string NoneText = "No missions today";
    public const string PaidText = "Missions done: +{0} coins";

    public static readonly Vector2 Size = new(440f, 320f);
    public static readonly Vector2 NarrowSize = new(260f, 400f);
    private const float RowHeight = 70f;
    internal const float NarrowRowHeight = 108f;

    public readonly List<MissionRow> rows = new();
    public Label? footer;
    /// <summary>Show the coins the last race end paid (on the results).</summary>
    public bool showPaid;

    private MissionTracker? tracker;
    private float refresh;
    private int footerPaid = -1;

    /// <summary>Builds the card under <paramref name="parent"/>.</summary>
    public static MissionsPanel Build(UiParent parent, Anchor anchor, Vector2 position, bool showPaid = false, string name = "Missions", bool narrow = false)
    {
        var size = narrow ? NarrowSize : Size;
        var card = UiTheme.Panel(parent, anchor, size, position, UiTheme.OceanDeep.WithAlpha(0.88f), name);
        card.RaycastTarget = false;
        var panel = card.SceneObject.AddComponent<MissionsPanel>();
        panel.showPaid = showPaid;
        UiTheme.Text(card, TitleText, UiTheme.BodySize + 2f, Anchor.Top, new Vector2(size.X - 40f, 40f), new Vector2(0f, -12f), UiTheme.GoldLight, name: "Title");
        for (int i = 0; i < MissionBook.OpenCount; i++)
            panel.rows.Add(narrow
                ? MissionRow.Build(card, new Vector2(0f, -56f - i * (NarrowRowHeight + 6f)), i, MissionRow.Narrow(size.X - 28f))
                : MissionRow.Build(card, new Vector2(0f, -58f - i * (RowHeight + 4f)), i, MissionRow.Wide));
        panel.footer = UiTheme.Text(card, "", UiTheme.SmallSize, Anchor.Bottom, new Vector2(size.X - 40f, 30f), new Vector2(0f, 8f), UiTheme.Leaf, name: "Footer");
        return panel;
    }

    protected override void OnEnabled()
    {
        tracker = null;
        // A hidden card does not make the missions: the results card, built with the app's first scene, would
        // otherwise read the mission table and the stored record before the first frame. The first card that is
        // seen makes them; this one refreshes when its screen is switched on or it shows.
        if (FindFirst<MissionBook>() == null && UiGroup.EffectiveAlpha(SceneObject) <= 0f) return;
        Refresh();
    }

    protected override void OnUpdate()
    {
        refresh -= Clock.UnscaledDeltaTime;
        if (refresh > 0f) return;
        refresh = 0.2f;
        // A card on a screen that is not showing (the pause screen during the race) waits until it is seen.
        if (UiGroup.EffectiveAlpha(SceneObject) <= 0f) return;
        Refresh();
    }

    /// <summary>Writes the rows from the missions as they stand (with the race under way counted in).</summary>
    public void Refresh()
    {
        var book = MissionBook.Instance;
        if (book == null) return;
        tracker ??= FindFirst<MissionTracker>();
        // A race under way counts in; once it ended its numbers are in the stored progress already.
        var race = tracker != null && !tracker.Ended ? tracker.Tally : default;
        var open = book.Open;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < open.Count) rows[i].Show(open[i], MissionBook.LiveProgress(open[i], race));
            else rows[i].Hide(i == 0 ? NoneText : "");
        }
        if (footer == null) return;
        int paid = 0;
        if (showPaid)
            foreach (var m in book.data.lastPaid) paid += m.reward;
        if (paid == footerPaid) return;
        footerPaid = paid;
        footer.Text = paid > 0 ? PaidText.Replace("{0}", paid.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
    }
}

/// <summary>One mission's row in a <see cref="MissionsPanel"/>.</summary>
public sealed class MissionRow
{
    public Label goal = null!;
    public Label count = null!;
    public Label reward = null!;
    public Image bar = null!;
    public Image barBack = null!;
    public Image coin = null!;

    /// <summary>Where a row's parts stand (size, then offset from the row's upper corner on their side): one for each form of the card.</summary>
    internal readonly record struct RowLayout(Vector2 Row, bool Wrap, (Vector2 Size, Vector2 At) Goal, (Vector2 Size, Vector2 At) Bar,
        (Vector2 Size, Vector2 At) Count, (Vector2 Size, Vector2 At) Coin, (Vector2 Size, Vector2 At) Reward);

    /// <summary>The wide card's row: goal and reward on one line, the bar and count under them.</summary>
    internal static readonly RowLayout Wide = new(new Vector2(410f, 70f), false,
        (new(306f, 34f), new(4f, 0f)), (new(240f, 18f), new(6f, -42f)), (new(150f, 30f), new(254f, -36f)),
        (new(30f, 30f), new(-4f, -2f)), (new(60f, 34f), new(-38f, 0f)));

    /// <summary>A narrow card's row <paramref name="width"/> wide: the goal over up to two lines, the bar under it, then the count and the reward.</summary>
    internal static RowLayout Narrow(float width) => new(new Vector2(width, MissionsPanel.NarrowRowHeight), true,
        (new(width - 4f, 56f), new(2f, 0f)), (new(width - 4f, 14f), new(2f, -60f)), (new(width - 100f, 32f), new(2f, -76f)),
        (new(28f, 28f), new(-2f, -78f)), (new(64f, 32f), new(-34f, -76f)));

    internal static MissionRow Build(UiParent card, Vector2 position, int index, RowLayout layout)
    {
        var ui = UiTheme.Builder();
        var row = ui.Rect(card, "Row " + index, Anchor.Top, layout.Row, position);
        var r = new MissionRow
        {
            goal = UiTheme.Text(row, "", UiTheme.SmallSize, Anchor.TopLeft, layout.Goal.Size, layout.Goal.At, UiTheme.Cream, UiAlignment.MiddleLeft, "Goal"),
        };
        r.goal.WordWrap = layout.Wrap;
        r.barBack = UiTheme.Block(row, UiTheme.Navy.WithAlpha(0.8f), Anchor.TopLeft, layout.Bar.Size, layout.Bar.At, "BarBack");
        r.bar = UiTheme.Block(row, UiTheme.Teal, Anchor.TopLeft, layout.Bar.Size, layout.Bar.At, "Bar");
        r.bar.Type = ImageType.Filled;
        r.bar.FillMethod = FillMethod.Horizontal;
        r.count = UiTheme.Text(row, "", UiTheme.SmallSize - 2f, Anchor.TopLeft, layout.Count.Size, layout.Count.At, UiTheme.Cream, UiAlignment.MiddleLeft, "Count");
        r.coin = ui.Image(row, UiTheme.CoinIcon, Anchor.TopRight, layout.Coin.Size, layout.Coin.At, name: "Coin");
        r.coin.RaycastTarget = false;
        r.reward = UiTheme.Text(row, "", UiTheme.SmallSize, Anchor.TopRight, layout.Reward.Size, layout.Reward.At, UiTheme.Gold, UiAlignment.MiddleRight, "Reward");
        return r;
    }

    // What the labels were last written from, so an unchanged row builds no strings.
    private OpenMission? shownMission;
    private int shownProgress = int.MinValue, shownTarget, shownReward;
    private bool shownDone;

    internal void Show(OpenMission mission, int progress)
    {
        if (mission != shownMission || progress != shownProgress || mission.target != shownTarget
            || mission.reward != shownReward || mission.done != shownDone)
        {
            shownMission = mission;
            shownProgress = progress;
            shownTarget = mission.target;
            shownReward = mission.reward;
            shownDone = mission.done;
            Set(goal, mission.Goal);
            Set(reward, "+" + mission.reward);
            Set(count, mission.done ? MissionsPanel.DoneText : progress + " / " + mission.target);
        }
        count.Color = mission.done ? UiTheme.Leaf : UiTheme.Cream;
        bar.Color = mission.done ? UiTheme.Leaf : UiTheme.Teal;
        bar.FillAmount = mission.target > 0 ? progress / (float)mission.target : 0f;
        Shown(true);
    }

    internal void Hide(string text)
    {
        shownMission = null;
        Set(goal, text);
        Shown(false);
    }

    private void Shown(bool shown)
    {
        Shown(count, shown);
        Shown(reward, shown);
        Shown(bar, shown);
        Shown(barBack, shown);
        Shown(coin, shown);
    }

    private static void Shown(Graphic part, bool shown)
    {
        if (part.SceneObject.ActiveSelf != shown) part.SceneObject.SetActive(shown);
    }

    private static void Set(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
