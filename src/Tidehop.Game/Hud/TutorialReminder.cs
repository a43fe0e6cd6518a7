using Tidehop.Engine;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Hud;

/// <summary>
/// Chooses what the "Tutorial" screen holds each time it opens: the full panel over the lower sea for a player's
/// first <see cref="racesBeforeReminder"/> finished races, then a one-line reminder along the top edge of the sea
/// that leaves the water clear. Finished races are counted in the store under <see cref="FinishedRacesKey"/>.
/// </summary>
public sealed class TutorialReminder : Component
{
    public const string FinishedRacesKey = "racesFinished";

    /// <summary>Finished races after which the panel gives way to the reminder.</summary>
    public int racesBeforeReminder = 3;

    public SceneObject? panel;
    public SceneObject? reminder;
    public Label? reminderLabel;
    public PlayerOptions? options;

    private UIScreenDisplay? screen;
    private UIScreenDisplay? results;
    private bool chosen;
    private bool behindResults;

    /// <summary>Counts one more finished race for the player (called once per race, when its results come up).</summary>
    public static void CountFinishedRace(World world)
    {
        int count = world.Settings.GetInt(FinishedRacesKey);
        if (count < int.MaxValue) world.Settings.SetInt(FinishedRacesKey, count + 1);
    }

    /// <summary>True once the player has finished enough races to get the reminder instead of the panel.</summary>
    public bool ShowsReminder => World != null && World.Settings.GetInt(FinishedRacesKey) >= racesBeforeReminder;

    protected override void OnStart()
    {
        screen = SceneObject.GetComponent<UIScreenDisplay>();
        Choose();
    }

    protected override void OnUpdate()
    {
        if (screen == null) return;
        // A race that ends within the tutorial's seconds stops the clock the tutorial waits on, so the screen
        // would stay open behind the results: its contents stand down while the results are up.
        results ??= FindFirst<GameUIManager>()?.GetScreen("Results");
        bool resultsUp = results != null && results.TargetAlpha > 0f;
        if (resultsUp != behindResults)
        {
            behindResults = resultsUp;
            chosen = false;
        }
        if (behindResults)
        {
            if (!chosen) StandDown();
            return;
        }
        // Chosen as the screen starts to show, so the panel never flashes up before the reminder.
        if (screen.TargetAlpha <= 0f) chosen = false;
        else if (!chosen) Choose();
    }

    private void StandDown()
    {
        chosen = true;
        if (panel != null && panel.ActiveSelf) panel.SetActive(false);
        if (reminder != null && reminder.ActiveSelf) reminder.SetActive(false);
    }

    private void Choose()
    {
        chosen = true;
        bool reminderOnly = ShowsReminder;
        if (panel != null && panel.ActiveSelf == reminderOnly) panel.SetActive(!reminderOnly);
        if (reminder != null && reminder.ActiveSelf != reminderOnly) reminder.SetActive(reminderOnly);
        if (reminderOnly && reminderLabel != null && World != null)
        {
            options ??= PlayerOptions.Of(World);
            var hint = ControlTexts.TutorialHint(options);
            reminderLabel.Text = hint.Heading + " \u2022 " + hint.LeapAndPause;
        }
    }
}
