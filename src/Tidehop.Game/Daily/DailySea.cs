using System.Globalization;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Menus;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;

namespace Tidehop.Game.Daily;

/// <summary>
/// Makes a race the daily sea: before the race starts it gives the block stream a random source seeded from
/// today's date (the stream's draws and its blocks' item chances come from it, by the stream's own rules, while
/// every other draw of the race stays on the world's shared source, so the track is the same whatever happens on
/// it), and at the race end records it in the daily book (today's best, the
/// streak and its reward) and shows what changed on the results. "Race again" then starts
/// the daily sea again.
/// </summary>
public sealed class DailySea : Component
{
    /// <summary>The scene that starts a daily race.</summary>
    public string raceSceneName = "DailyRace";

    public RaceBlocksManager? track;
    public PlayerController? player;

    /// <summary>The results line filled once the race is recorded; hidden until then.</summary>
    public SceneObject? note;
    public Label? noteTitle;
    public Label? noteText;
    public Label? noteStreak;

    /// <summary>The day whose sea this race is (today when left unset), and its seed.</summary>
    public DateOnly day;
    public int seed;
    public GameRandom? random;

    /// <summary>What the race changed in the daily book, once it has ended.</summary>
    public DailyOutcome? outcome;

    private ResultsScreen? results;
    private string? previousRaceAgain;

    protected override void OnCreated()
    {
        var world = RequireWorld;
        if (day == default) day = DailyCalendar.Of(world).Today;
        seed = DailySeed.For(day);
        random = new GameRandom(seed);
        if (track != null) track.trackRandom = random;
        else Log.Error("DailySea has no track; this race is not the daily sea");
        Log.Info("Daily sea of " + DailyBook.Format(day) + " (seed " + seed.ToString(CultureInfo.InvariantCulture) + ")");
    }

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        // Recorded inside the race end's store batch: today's best, the streak and its reward reach the store
        // in the one transaction that holds the race's coins and best score.
        player?.onRaceEnd.Add(OnRaceEnd);
        note?.SetActive(false);
        results = FindFirst<ResultsScreen>();
        if (results != null)
        {
            previousRaceAgain = results.raceAgainScene;
            results.raceAgainScene = raceSceneName;
        }
    }

    private void OnRaceEnd()
    {
        if (outcome != null || player == null) return;
        var profile = FindFirst<PlayerProfile>() ?? PlayerProfile.Instance;
        var result = DailyBook.RecordRace(RequireWorld, day, (int)player.distance, profile);
        outcome = result;
        ShowNote(result);
    }

    protected override void OnDestroyed()
    {
        player?.onRaceEnd.Remove(OnRaceEnd);
        if (results != null && previousRaceAgain != null) results.raceAgainScene = previousRaceAgain;
    }

    private void ShowNote(DailyOutcome result)
    {
        if (note == null) return;
        if (noteTitle != null) noteTitle.Text = DailyTexts.ResultsTitle;
        if (noteText != null)
            noteText.Text = string.Format(CultureInfo.InvariantCulture, result.NewBest ? DailyTexts.ResultsNewBest : DailyTexts.ResultsBest, result.Best);
        if (noteStreak != null)
            noteStreak.Text = !result.Counted ? ""
                : result.Reward > 0 ? string.Format(CultureInfo.InvariantCulture, DailyTexts.ResultsReward, result.Streak, result.Reward)
                : string.Format(CultureInfo.InvariantCulture, DailyTexts.ResultsStreak, result.Streak);
        note.SetActive(true);
    }
}
