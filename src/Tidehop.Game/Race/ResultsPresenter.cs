using Tidehop.Engine.Objects;
using Tidehop.Game.Hud;
using Tidehop.Game.Menus;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Race;

/// <summary>
/// Part of the race's HUD: remembers the best score as the race starts and, once the race has ended (the
/// dolphin is switched off), hands the results screen its presentation: the race's coins to count up and
/// whether the race set a new best. It reads the profile only; the race end stores everything.
/// </summary>
public sealed class ResultsPresenter : Component
{
    public PlayerController? player;
    public UIManagerProxy? proxy;
    public ResultsScreen? results;

    private int bestAtStart;
    private bool presented;

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        proxy ??= FindFirst<UIManagerProxy>();
        results ??= FindFirst<ResultsScreen>();
        bestAtStart = Best();
        // Counted inside the race end's batch, so it reaches the store file with the race's coins.
        player?.onRaceEnd.Add(CountFinishedRace);
    }

    protected override void OnDestroyed() => player?.onRaceEnd.Remove(CountFinishedRace);

    private void CountFinishedRace()
    {
        if (World != null) TutorialReminder.CountFinishedRace(World);
    }

    // Found as the race end finds it (a scene search), so both read the one profile the race end writes.
    private int Best() => FindFirst<PlayerProfile>()?.data?.bestScore ?? 0;

    protected override void OnUpdate()
    {
        if (presented || player == null || player.SceneObject.ActiveSelf) return;
        presented = true;
        results?.Present(proxy?.raceCoins ?? 0, Best() > bestAtStart);
    }
}
