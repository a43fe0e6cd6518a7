using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Menus;

/// <summary>
/// The "Results" screen's labels and buttons. The race HUD points its results labels here; "Race again" and
/// "Menu" hide the screen and load their scene through the loading screen. Once the screen is up, a race's
/// presentation counts the coins label up from 0 to the race's coins with a ticking sound, and a new best
/// score pops the "New best!" badge in with a fanfare. Both are looks only: the labels end on the values the
/// race wrote.
/// </summary>
public sealed class ResultsScreen : Component
{
    public const string ScreenName = "Results";

    public Label? distanceLabel;
    public Label? bestLabel;
    public Label? coinsLabel;

    /// <summary>Where the rewarded double-coins button goes; filled by the ads feature.</summary>
    public Button? doubleCoinsButton;

    /// <summary>The empty rectangle that holds <see cref="doubleCoinsButton"/>.</summary>
    public RectTransform? doubleCoinsSlot;

    public RectTransform? card;
    public SceneObject? newBestBadge;
    public Button? raceAgainButton;
    public Button? menuButton;

    /// <summary>The scene "Race again" loads: the race, or the daily sea after a daily race.</summary>
    public string raceAgainScene = "Race";

    /// <summary>The card's height with the double-coins offer in its slot; without one it closes up by <see cref="slotRoom"/>.</summary>
    public float cardHeight = 536f;
    public float slotRoom = 66f;

    /// <summary>Seconds the coins take to count up (fewer coins count faster, one tick a coin).</summary>
    public float countSeconds = 1.1f;
    public float secondsPerCoin = 0.06f;

    private UIScreenDisplay? screen;
    private bool pending;
    private bool counting;
    private int targetCoins;
    private bool pendingBest;
    private float countTime;
    private int shownCoins;
    private string? lastWritten;
    private GameSoundManager? sound;
    private int slotFilled = -1;

    /// <summary>True while the coins label is counting up.</summary>
    public bool IsCounting => counting;

    /// <summary>Whether the "New best!" badge is showing.</summary>
    public bool ShowsNewBest => newBestBadge != null && newBestBadge.ActiveSelf;

    protected override void OnStart() => screen = SceneObject.GetComponent<UIScreenDisplay>();

    /// <summary>
    /// Asks for the race's presentation: once the screen is fully shown the coins count up to
    /// <paramref name="raceCoins"/>, and with <paramref name="newBest"/> the badge pops in.
    /// </summary>
    public void Present(int raceCoins, bool newBest)
    {
        pending = true;
        counting = false;
        targetCoins = Math.Max(0, raceCoins);
        pendingBest = newBest;
        if (newBestBadge != null) newBestBadge.SetActive(false);
    }

    protected override void OnUpdate()
    {
        screen ??= SceneObject.GetComponent<UIScreenDisplay>();
        if (screen == null) return;
        if (!screen.isVisible)
        {
            // Hidden: the next race starts from a clean card.
            if (!pending && newBestBadge != null && newBestBadge.ActiveSelf) newBestBadge.SetActive(false);
            counting = false;
            return;
        }
        FitSlot();
        if (pending) Begin();
        if (counting) Count();
    }

    /// <summary>No offer in the slot (none, or a see-through one): the card closes up, no gap above the buttons.</summary>
    private void FitSlot()
    {
        if (card == null || doubleCoinsSlot == null) return;
        var slot = doubleCoinsSlot.Transform;
        int filled = 0;
        for (int i = 0; i < slot.ChildCount; i++)
        {
            var child = slot.GetChild(i).SceneObject;
            // A see-through offer (no video to serve) leaves the slot empty too.
            if (child.ActiveSelf && child.GetComponent<UiGroup>() is not { Alpha: <= 0f }) { filled = 1; break; }
        }
        if (filled == slotFilled) return;
        slotFilled = filled;
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, filled == 1 ? cardHeight : cardHeight - slotRoom);
    }

    private void Begin()
    {
        pending = false;
        sound ??= FindFirst<GameSoundManager>();
        if (pendingBest && newBestBadge != null)
        {
            newBestBadge.SetActive(true);
            sound?.Play("best", 1f);
        }
        if (coinsLabel == null || targetCoins == 0) return;
        counting = true;
        countTime = 0f;
        shownCoins = 0;
        coinsLabel.SetNumber(0);
        lastWritten = coinsLabel.Text;
    }

    private void Count()
    {
        if (coinsLabel == null) { counting = false; return; }
        // Someone else wrote the label (the doubled coins): their number stands.
        if (coinsLabel.Text != lastWritten) { counting = false; return; }
        countTime += Clock.UnscaledDeltaTime;
        float seconds = MathF.Min(countSeconds, targetCoins * secondsPerCoin);
        int next = seconds <= 0f ? targetCoins : Math.Min(targetCoins, (int)(targetCoins * MathF.Min(1f, countTime / seconds)));
        if (next != shownCoins)
        {
            shownCoins = next;
            coinsLabel.SetNumber(next);
            lastWritten = coinsLabel.Text;
            sound ??= FindFirst<GameSoundManager>();
            sound?.Play("tick", 0.5f);
        }
        if (shownCoins >= targetCoins) counting = false;
    }

    public void RaceAgain() => Leave(raceAgainScene);

    public void BackToMenu() => Leave("Menu");

    private void Leave(string scene)
    {
        FindFirst<GameUIManager>()?.Hide(ScreenName);
        var loader = FindFirst<LoadScene>();
        if (loader == null) Log.Error("No scene loader to load: " + scene);
        else loader.LoadThisScene(scene);
    }
}
