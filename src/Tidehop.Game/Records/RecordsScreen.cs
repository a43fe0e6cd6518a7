using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Items;
using Tidehop.Game.Screens;
using Tidehop.Game.Shop;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Records;

/// <summary>
/// The "Records" screen, opened from the menu: the ten best races, one row each with the place, the distance,
/// the coins, the date and the outfit worn (a picture per piece). It fills its rows whenever it opens.
/// </summary>
public sealed class RecordsScreen : Component
{
    public const string ScreenName = "Records";

    // The screen's texts, in one place for translation.
    public const string TitleText = "Records";
    public const string PlaceHeading = "#";
    public const string DistanceHeading = "Distance";
    public const string CoinsHeading = "Coins";
    public const string DateHeading = "Date";
    public const string OutfitHeading = "Outfit";
    public const string EmptyText = "No races yet: your best ten will show here.";
    public const string NoOutfitText = "-";
    public const string BackText = "Back";

    public static readonly Vector2 CardSize = new(900f, 640f);
    // Ten rows of this pitch end clear of the Back button along the card's bottom (and of its focus ring).
    private const float RowHeight = 38f;
    private const float PiecePitch = 42f;
    private static readonly float[] Columns = { -390f, -250f, -90f, 70f, 270f };

    public readonly List<RecordRow> rows = new();
    public Label? empty;

    /// <summary>Builds the screen under the persistent UI root.</summary>
    public static UIScreenDisplay Build(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, ScreenName);
        var records = screen.SceneObject.AddComponent<RecordsScreen>();
        var show = screen.SceneObject.AddComponent<ShowScreen>();
        show.screenName = ScreenName;
        var card = ScreenFactory.Card(screen, CardSize);
        ScreenFactory.Title(card, TitleText, UiTheme.TitleSize, top: 20f);
        var headings = new[] { PlaceHeading, DistanceHeading, CoinsHeading, DateHeading, OutfitHeading };
        for (int c = 0; c < headings.Length; c++)
            UiTheme.Text(card, headings[c], UiTheme.SmallSize, Anchor.Top, new Vector2(150f, 34f), new Vector2(Columns[c], -100f), UiTheme.GoldLight, name: "Heading " + c);
        for (int i = 0; i < RecordsBook.Kept; i++)
            records.rows.Add(RecordRow.Build(card, -138f - i * RowHeight, i));
        records.empty = UiTheme.Text(card, EmptyText, UiTheme.BodySize - 2f, Anchor.Center, new Vector2(800f, 50f), new Vector2(0f, 20f), UiTheme.Cream, name: "Empty");
        var back = UiTheme.PillButton(card, BackText, UiTheme.Teal, show.Hide, Anchor.Bottom, UiTheme.SmallButtonSize, new Vector2(0f, 24f),
            UiTheme.BodySize, UiTheme.HomeIcon, "RecordsBackButton");
        screen.selectOnActivation = back.SceneObject;
        screen.onActivation.Add(records.Refresh);
        ScreenFactory.OnBack(screen.SceneObject, show.Hide);
        return screen;
    }

    protected override void OnEnabled()
    {
        // Built hidden with the app's first scene, the screen does not make the records book there: reading the
        // stored records would hold up the first frame. The book is made right after it (so a damaged record is
        // still reported at start), and the screen fills its rows when it opens.
        if (FindFirst<RecordsBook>() == null && UiGroup.EffectiveAlpha(SceneObject) <= 0f)
        {
            RequireWorld.AfterFirstFrame(MakeBook);
            return;
        }
        Refresh();
    }

    private void MakeBook()
    {
        if (Exists(this)) _ = RecordsBook.Instance;
    }

    /// <summary>Writes the rows from the stored records.</summary>
    public void Refresh()
    {
        var book = RecordsBook.Instance;
        if (book == null) return;
        var best = book.data.best;
        var lookup = FindFirst<OutfitLookup>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < best.Count) rows[i].Show(RequireWorld, i, best[i], lookup);
            else rows[i].Hide();
        }
        empty?.SceneObject.SetActive(best.Count == 0);
    }

    /// <summary>One race's row.</summary>
    public sealed class RecordRow
    {
        public SceneObject row = null!;
        public Label place = null!, distance = null!, coins = null!, date = null!, noOutfit = null!;
        public readonly Image[] pieces = new Image[3];

        internal static RecordRow Build(Image card, float y, int index)
        {
            var ui = UiTheme.Builder();
            var rect = ui.Rect(card, "Record " + index, Anchor.Top, new Vector2(840f, RowHeight - 4f), new Vector2(0f, y));
            var band = UiTheme.Block(rect, (index % 2 == 0 ? UiTheme.OceanDeep : UiTheme.Ocean).WithAlpha(0.55f), Anchor.Stretch, Vector2.Zero, Vector2.Zero, "Band");
            band.RaycastTarget = false;
            Label Cell(int c, string name, Tidehop.Engine.Rendering.Color color) =>
                UiTheme.Text(rect, "", UiTheme.SmallSize, Anchor.Center, new Vector2(150f, RowHeight - 4f), new Vector2(Columns[c], 0f), color, name: name);
            var r = new RecordRow
            {
                row = rect.SceneObject,
                place = Cell(0, "Place", UiTheme.GoldLight),
                distance = Cell(1, "Distance", UiTheme.White),
                coins = Cell(2, "Coins", UiTheme.Gold),
                date = Cell(3, "Date", UiTheme.Cream),
                noOutfit = Cell(4, "NoOutfit", UiTheme.Cream),
            };
            for (int p = 0; p < 3; p++)
            {
                var piece = ui.Image(rect, UiTheme.CoinIcon, Anchor.Center, new Vector2(36f, 36f), new Vector2(Columns[4] + (p - 1) * PiecePitch, 0f), name: "Piece " + p);
                piece.PreserveAspect = true;
                piece.RaycastTarget = false;
                r.pieces[p] = piece;
            }
            return r;
        }

        internal void Show(Tidehop.Engine.World world, int index, RaceRecord race, OutfitLookup? lookup)
        {
            row.SetActive(true);
            place.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            distance.Text = race.distance.ToString(CultureInfo.InvariantCulture) + " m";
            coins.Text = race.coins.ToString(CultureInfo.InvariantCulture);
            date.Text = race.date;
            int shown = 0;
            foreach (var (id, slot) in new[] { (race.suit, "suit"), (race.eyes, "eyes"), (race.hat, "hat") })
            {
                ItemDefinition? item = lookup?.Worn(id, slot);
                string picture = item != null ? OutfitArt.CardPictureFolder + item.prefabName : "";
                if (item == null || !world.Resources.Exists(picture)) continue;
                pieces[shown].SpritePath = picture;
                shown++;
            }
            for (int p = 0; p < pieces.Length; p++)
            {
                pieces[p].SceneObject.SetActive(p < shown);
                // The pieces worn stand centred under the heading, however many there are.
                if (p < shown) pieces[p].SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(Columns[4] + (p - (shown - 1) / 2f) * PiecePitch, 0f);
            }
            noOutfit.SceneObject.SetActive(shown == 0);
            noOutfit.Text = NoOutfitText;
        }

        internal void Hide() => row.SetActive(false);
    }
}
