using System.Globalization;
using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Audio;
using Tidehop.Game.Hud;
using Tidehop.Game.Menus;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;

namespace Tidehop.Game.Daily;

/// <summary>
/// Makes a race the daily sea: before the race starts it gives the block stream a random source seeded from
/// today's date (the stream's draws and its blocks' item chances come from it, by the stream's own rules, while
/// every other draw of the race stays on the world's shared source, so the track is the same whatever happens on
/// it), places today's buoy at today's best distance, and when the race has ended records it in the daily book
/// (today's best, the streak and its reward) and shows what changed on the results. "Race again" then starts
/// the daily sea again.
/// </summary>
public sealed class DailySea : Component
{
    /// <summary>The scene that starts a daily race.</summary>
    public string raceSceneName = "DailyRace";

    public RaceBlocksManager? track;
    public PlayerController? player;

    /// <summary>The buoy that marks today's best; hidden while there is none.</summary>
    public SceneObject? buoy;
    public TextMesh? buoyLabel;

    /// <summary>The results line filled once the race is recorded; hidden until then.</summary>
    public SceneObject? note;
    public Label? noteTitle;
    public Label? noteText;
    public Label? noteStreak;

    /// <summary>The day whose sea this race is, and its seed.</summary>
    public DateOnly day;
    public int seed;
    public GameRandom? random;

    /// <summary>What the race changed in the daily book, once it has ended.</summary>
    public DailyOutcome? outcome;

    /// <summary>Today's best when the race started (where the buoy floats), and whether the dolphin has passed it.</summary>
    public int buoyMetres;
    public bool buoyPassed;

    /// <summary>The sound played when the dolphin passes today's buoy.</summary>
    public string passSound = "buoy";

    private ResultsScreen? results;
    private string? previousRaceAgain;

    protected override void OnCreated()
    {
        var world = RequireWorld;
        day = DailyCalendar.Of(world).Today;
        seed = DailySeed.For(day);
        random = new GameRandom(seed);
        if (track != null) track.trackRandom = random;
        else Log.Error("DailySea has no track; this race is not the daily sea");
        Log.Info("Daily sea of " + DailyBook.Format(day) + " (seed " + seed.ToString(CultureInfo.InvariantCulture) + ")");
    }

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        int best = DailyBook.TodayBest(DailyBook.Read(RequireWorld), day);
        PlaceBuoy(best);
        buoyPassed = player != null && best > 0 && player.distance >= best;
        note?.SetActive(false);
        results = FindFirst<ResultsScreen>();
        if (results != null)
        {
            previousRaceAgain = results.raceAgainScene;
            results.raceAgainScene = raceSceneName;
        }
    }

    protected override void OnUpdate()
    {
        if (player != null && !buoyPassed && buoyMetres > 0 && player.distance >= buoyMetres && player.SceneObject.ActiveSelf)
        {
            // Passing today's best is a moment: a sound and a short line on the HUD.
            buoyPassed = true;
            FindFirst<GameSoundManager>()?.Play(passSound, 1f);
            FindFirst<HudToast>()?.Show(DailyTexts.BuoyPassed, string.Format(CultureInfo.InvariantCulture, DailyTexts.BuoyLabel, buoyMetres));
        }
        // The race end turns the dolphin off; that frame's end is when the race is recorded.
        if (outcome != null || player == null || player.SceneObject.ActiveSelf) return;
        var profile = FindFirst<PlayerProfile>() ?? PlayerProfile.Instance;
        var result = DailyBook.RecordRace(RequireWorld, day, (int)player.distance, profile);
        outcome = result;
        ShowNote(result);
    }

    protected override void OnDestroyed()
    {
        if (results != null && previousRaceAgain != null) results.raceAgainScene = previousRaceAgain;
    }

    private void PlaceBuoy(int best)
    {
        buoyMetres = best;
        if (buoy == null) return;
        buoy.SetActive(best > 0);
        if (best <= 0) return;
        var p = buoy.Transform.Position;
        // The dolphin starts at x 0 and its x grows with its distance, so a distance is a world x.
        buoy.Transform.Position = new Vector3(best, p.Y, p.Z);
        if (buoyLabel != null) buoyLabel.Text = string.Format(CultureInfo.InvariantCulture, DailyTexts.BuoyLabel, best);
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
