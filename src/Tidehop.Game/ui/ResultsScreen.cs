using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;

namespace Tidehop.Game.Ui;

/// <summary>
/// The "Results" screen's labels and buttons. The race HUD points its results labels here; "Race again" and
/// "Menu" hide the screen and load their scene through the loading screen.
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

    public void RaceAgain() => Leave("Race");

    public void BackToMenu() => Leave("Menu");

    private void Leave(string scene)
    {
        FindFirst<GameUIManager>()?.Hide(ScreenName);
        var loader = FindFirst<LoadScene>();
        if (loader == null) Log.Error("No scene loader to load: " + scene);
        else loader.LoadThisScene(scene);
    }
}
