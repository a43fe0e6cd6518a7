using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Hud;

/// <summary>
/// The one component through which the race writes its labels: the running distance, coins and lives, and the
/// results screen's distance, best score and coins. It also runs the five-second tutorial at race start.
/// Labels keep numbers in their own buffers, so the per-frame distance update allocates nothing.
/// </summary>
public sealed class UIManagerProxy : Component
{
    public Label? distanceLabel;
    public List<Image> lives = new();
    /// <summary>One mark per heart, shown over a lost heart while the player's high-contrast dangers are on.</summary>
    public List<SceneObject> lostMarks = new();
    public PlayerOptions? options;
    public Label? bestScore;
    public Label? raceScore;
    public Label? coinsLabel;
    public Label? resultCoinsLabel;

    /// <summary>The race's coins as last given to <see cref="SetRaceCoins"/>.</summary>
    public int raceCoins;

    protected override void OnStart()
    {
        if (distanceLabel == null) Log.Error("No Distance label");
    }

    public void SetDistance(int value)
    {
        if (distanceLabel == null) return;
        distanceLabel.SetNumber(value, " m");
        raceScore?.SetNumber(value, " m");
    }

    public void SetBestScore(int value) => bestScore?.SetNumber(value, " m");

    public void SetCoins(int value) => coinsLabel?.SetNumber(value);

    public void SetRaceCoins(int value)
    {
        resultCoinsLabel?.SetNumber(value);
        raceCoins = value;
    }

    public void SetLives(int value)
    {
        for (int i = 0; i < lives.Count; i++)
            if (Exists(lives[i])) lives[i].SceneObject.SetActive(i < value);
        if (lostMarks.Count == 0) return;
        if (options == null && World != null) options = PlayerOptions.Of(World);
        bool marked = options != null && options.HighContrast;
        for (int i = 0; i < lostMarks.Count; i++)
            if (lostMarks[i] != null) lostMarks[i].SetActive(marked && i >= value);
    }

    /// <summary>True from the tutorial's start until it hides itself.</summary>
    private bool tutorialShowing;

    public void ShowTutorial() => StartRoutine("Tutorial");

    // The tutorial screen lives on the persistent UI: a race left within its five seconds takes this routine
    // with it, so the hint is put away here instead of staying over the menu.
    protected override void OnDestroyed()
    {
        if (!tutorialShowing) return;
        tutorialShowing = false;
        FindFirst<GameUIManager>()?.Hide("Tutorial");
    }

    private IEnumerator Tutorial()
    {
        Log.Info("Showing tutorial");
        FindFirst<GameUIManager>()?.Show("Tutorial");
        tutorialShowing = true;
        int counter = 0;
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            counter += 1;
            if (counter >= 5)
            {
                tutorialShowing = false;
                FindFirst<GameUIManager>()?.Hide("Tutorial");
                yield break;
            }
        }
    }
}
