using Tidehop.Engine.Objects;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
namespace Tidehop.Game.Records;

/// <summary>
/// Follows the race for the records: samples the dolphin's height against its distance every frame (the ghost
/// path) and, inside the race end's store batch, adds the race (distance, coins, date, outfit worn) to the
/// <see cref="RecordsBook"/>.
/// </summary>
public sealed class RaceRecorder : Component
{
    public PlayerController? player;

    private readonly GhostSampler sampler = new();
    private bool ended;

    /// <summary>The race's place in the top ten once it ended (0 first), −1 when it did not make it or has not ended.</summary>
    public int Place { get; private set; } = -1;

    public GhostSampler Sampler => sampler;

    protected override void OnStart()
    {
        player ??= FindFirst<PlayerController>();
        if (player == null) { Log.Error("RaceRecorder found no PlayerController; this race is not recorded"); return; }
        player.onRaceEnd.Add(OnRaceEnd);
        Sample();
    }

    protected override void OnDestroyed() => player?.onRaceEnd.Remove(OnRaceEnd);

    protected override void OnUpdate()
    {
        if (!ended && player != null && player.SceneObject.ActiveInHierarchy && player.lives > 0) Sample();
    }

    private void Sample() => sampler.Add(player!.distance, player.Transform.Position.Y);

    private void OnRaceEnd()
    {
        if (ended || player == null) return;
        ended = true;
        Sample();
        var worn = FindFirst<ShopEquipProfile>()?.data;
        var race = new RaceRecord
        {
            distance = (int)player.distance,
            coins = player.coins,
            eyes = worn?.eyes ?? -1,
            suit = worn?.suit ?? -1,
            hat = worn?.hat ?? -1,
        };
        var book = RecordsBook.Instance;
        if (book != null) Place = book.AddRace(race, sampler.ToPath(race.distance));
    }
}
