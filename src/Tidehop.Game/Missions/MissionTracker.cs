using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
namespace Tidehop.Game.Missions;

/// <summary>
/// The race's side of the missions: counts what the dolphin does (coins, metres, leaps, the longest stretch
/// without a hit), finishes a mission the moment its target is reached (a "Mission complete!" message and
/// sound) and, inside the race end's store batch, folds the race into the missions and pays the finished ones.
/// </summary>
public sealed class MissionTracker : Component
{
    public const string CompleteText = "Mission complete!";
    public const string Sound = "mission";

    /// <summary>A leap counts when the dolphin rises above this height after being under water.</summary>
    public float leapHeight = 1f;
    public float underWater = 0.1f;

    public PlayerController? player;
    public HudToast? toast;

    private MissionBook? book;
    private RaceTally tally;
    private bool wasUnderWater = true;
    private int lastLives = -1;
    private float stretchStart;
    private bool ended;

    /// <summary>What this race has counted so far.</summary>
    public RaceTally Tally => tally;

    /// <summary>True once the race end has folded this race into the missions (its tally is in their progress then).</summary>
    public bool Ended => ended;

    /// <summary>Coins the missions paid at this race's end.</summary>
    public int CoinsPaid { get; private set; }

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        toast ??= FindFirst<HudToast>();
        book = MissionBook.Instance;
        if (player == null) { Log.Error("MissionTracker found no PlayerController; missions do not count this race"); return; }
        player.onRaceEnd.Add(OnRaceEnd);
        book?.onCompleted.Add(Announce);
    }

    protected override void OnDestroyed()
    {
        player?.onRaceEnd.Remove(OnRaceEnd);
        book?.onCompleted.Remove(Announce);
    }

    protected override void OnUpdate()
    {
        if (ended || player == null || !player.SceneObject.ActiveInHierarchy || player.lives < 1) return;
        Count();
        book?.CompleteReached(tally);
    }

    private void Count()
    {
        var p = player!;
        tally.coins = p.coins;
        tally.metres = (int)p.distance;
        if (lastLives < 0)
        {
            // The first count: a race started further on (a check's start distance) has swum no stretch yet.
            lastLives = p.lives;
            stretchStart = p.distance;
        }
        if (p.lives < lastLives) stretchStart = p.distance;
        lastLives = p.lives;
        tally.cleanStretch = Math.Max(tally.cleanStretch, (int)(p.distance - stretchStart));
        float y = p.Transform.Position.Y;
        if (y < underWater) wasUnderWater = true;
        else if (wasUnderWater && y > leapHeight)
        {
            wasUnderWater = false;
            tally.leaps++;
        }
    }

    private void OnRaceEnd()
    {
        if (ended || player == null) return;
        ended = true;
        toast?.Clear();
        // The race end's own numbers: the stored distance, the coins of the last frame.
        tally.coins = player.coins;
        tally.metres = (int)player.distance;
        tally.cleanStretch = Math.Max(tally.cleanStretch, (int)(player.distance - stretchStart));
        var profile = FindFirst<PlayerProfile>(); // as the race end finds it, in whose batch this runs
        CoinsPaid = book?.RaceEnded(tally, profile) ?? 0;
    }

    private void Announce(OpenMission mission)
    {
        // One the race end finished shows on the results' card; a toast would stand behind it.
        if (!ended) toast?.Show(CompleteText, mission.Goal + "  +" + mission.reward + " coins");
        FindFirst<GameSoundManager>()?.Play(Sound, 1f);
    }
}
