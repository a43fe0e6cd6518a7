/*
 * Checks which hint the tutorial screen holds, which depends on the number of finished races in
 * the stored settings. The tests write that number before the world starts, run the real race
 * scene, and end the race through ExitLevel where results are needed.
 */
using Tidehop.Engine.Objects;
using Tidehop.Game.Hud;
using Tidehop.Game.Race;
namespace Tidehop.Game.Tests.Hud;

public sealed class TutorialReminderTests
{
    /// <summary>
    /// The rows with 2 and 3 pin the limit: two finished races still bring the full panel, the
    /// third switches to the reminder.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void After_three_finished_races_the_tutorial_holds_a_one_line_reminder_instead_of_the_panel(int finished, bool reminder)
    {
        using var host = GameTestHost.StartRace(s => s.SetInt(TutorialReminder.FinishedRacesKey, finished));
        host.Host.StepSeconds(0.5f);
        var tutorial = host.Host.Find<TutorialReminder>()!;
        Assert.Equal(!reminder, tutorial.panel!.ActiveSelf);
        Assert.Equal(reminder, tutorial.reminder!.ActiveSelf);
        if (reminder) Assert.Equal("Drag up or down to steer \u2022 Swim up fast to leap \u2022 Esc or P to pause", tutorial.reminderLabel!.Text);
        Assert.Equal(1, host.LogCount("Showing Screen: Tutorial")); // the screen itself opens as ever
    }

    [Fact]
    public void Each_race_that_reaches_its_results_counts_once()
    {
        using var host = GameTestHost.StartRace(s => s.SetInt(TutorialReminder.FinishedRacesKey, 2));
        host.Host.StepSeconds(1f);
        host.Host.Find<PlayerController>()!.ExitLevel();
        // Time for the results to come up; the stored 2 must then read exactly 3, so counting
        // again in later frames would fail.
        host.Host.StepSeconds(2f);
        Assert.Equal(3, host.Settings.GetInt(TutorialReminder.FinishedRacesKey));
    }

    /// <summary>
    /// Zero finished races covers the panel and five the reminder, as either could be the hint left
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_race_ended_within_the_tutorial_leaves_no_hint_behind_the_results(int finished)
    {
        // The results stop the clock the tutorial's five seconds run on: its panel must not stay behind them.
        using var host = GameTestHost.StartRace(s => s.SetInt(TutorialReminder.FinishedRacesKey, finished));
        // One second in, the tutorial's five seconds are still running when the race ends.
        host.Host.StepSeconds(1f);
        host.Host.Find<PlayerController>()!.ExitLevel();
        host.Host.StepSeconds(2f);
        var tutorial = host.Host.Find<TutorialReminder>()!;
        Assert.False(tutorial.panel!.ActiveInHierarchy, "the steering panel stayed behind the results");
        Assert.False(tutorial.reminder!.ActiveInHierarchy, "the reminder stayed behind the results");
        Assert.Equal(0, host.LogCount("Hiding Screen: Tutorial")); // stood down, not hidden: the screen's lines are as ever
    }
}
