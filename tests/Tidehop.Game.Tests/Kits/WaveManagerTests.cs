/*
 * Checks when WaveManager sends out enemies, what it reports about the wave, and how the Enemies
 * values are numbered. Start puts a recording manager into a headless host and runs one frame; a
 * test then calls WaveSpawn and steps game time. The first enemy comes within that call and the
 * rest follow from a routine, which at its end moves currentWave on and sets canSendNext.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Game.Kits;
namespace Tidehop.Game.Tests.Kits;

public class WaveManagerTests
{
    /// <summary>
    /// Replaces the placing of enemies with a list, so timing and arguments can be read without any
    /// scene objects.
    /// </summary>
    private sealed class RecordingWaves : WaveManager
    {
        public readonly List<(double Time, int Enemy, int Spawn, int Goal)> Spawns = new();

        public override void SpawnEnemy(int enemyID, int spawn, int goal) => Spawns.Add((Clock.TimeSeconds, enemyID, spawn, goal));
    }

    private static Wave NewWave(float spawnTime, float waveTime, int goal, params (Enemies Enemy, int Amount, int Spawn)[] packs)
    {
        var wave = new Wave { spawnTime = spawnTime, waveTime = waveTime, goalPoint = goal };
        foreach (var (enemy, amount, spawn) in packs) wave.enemies.Add(new EnemyPack { enemy = enemy, amount = amount, spawnPoint = spawn });
        return wave;
    }

    /// <summary>
    /// Quarter-second frames are exact in binary, so spawn times can be compared for equality. The
    /// host is returned for the caller to dispose.
    /// </summary>
    private static (HeadlessHost Host, RecordingWaves Waves) Start(params Wave[] waves)
    {
        var host = new HeadlessHost { FrameSeconds = 0.25f };
        var manager = new RecordingWaves();
        manager.waves.AddRange(waves);
        host.Create("Waves", manager);
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// Ten seconds over 2 + 3 enemies give a step of 2 s, hence spawns at 0, 2, 4, 6 and 8. The
    /// wave ends one step after the last spawn, at 10 s.
    /// </summary>
    [Fact]
    public void Enemies_are_spread_evenly_over_the_spawn_time_pack_after_pack()
    {
        var (host, waves) = Start(NewWave(10f, 30f, 4, (Enemies.Crow_Boss, 2, 1), (Enemies.Lime, 3, 2)));
        using var _ = host;
        double t0 = host.World.Clock.TimeSeconds;
        Assert.Equal(10f, waves.WaveSpawn());
        // The first enemy is out within the call itself.
        Assert.Single(waves.Spawns);
        Assert.False(waves.canSendNext);
        Assert.Equal(30f, waves.waveTimer);

        host.StepSeconds(9.5f);
        Assert.Equal(new[] { 0.0, 2, 4, 6, 8 }, waves.Spawns.Select(s => s.Time - t0));
        // Crow_Boss is 41 and Lime is 4; the packs go out in list order.
        Assert.Equal(new[] { 41, 41, 4, 4, 4 }, waves.Spawns.Select(s => s.Enemy));
        Assert.Equal(new[] { 1, 1, 2, 2, 2 }, waves.Spawns.Select(s => s.Spawn));
        Assert.All(waves.Spawns, s => Assert.Equal(4, s.Goal));
        Assert.Equal(0, waves.currentWave);
        Assert.False(waves.canSendNext);

        host.StepSeconds(0.5f);
        Assert.True(waves.canSendNext);
        Assert.Equal(1, waves.currentWave);
        Assert.Equal(5, waves.Spawns.Count);
    }

    /// <summary>
    /// The count is 4 - 1 = 3, so the step is 6 / 3 = 2 s, yet all four of the first pack still
    /// come. The wave therefore ends at 8 s, not at its spawn time of 6 s.
    /// </summary>
    [Fact]
    public void A_negative_pack_lowers_the_count_and_so_lengthens_the_step()
    {
        var (host, waves) = Start(NewWave(6f, 1f, 0, (Enemies.Fat, 4, 0), (Enemies.Dragon, -1, 0)));
        using var _ = host;
        double t0 = host.World.Clock.TimeSeconds;
        waves.WaveSpawn();
        host.StepSeconds(7.5f);
        Assert.Equal(new[] { 0.0, 2, 4, 6 }, waves.Spawns.Select(s => s.Time - t0));
        Assert.False(waves.canSendNext);
        host.StepSeconds(0.5f);
        Assert.True(waves.canSendNext);
        Assert.Equal(1, waves.currentWave);
    }

    [Fact]
    public void An_empty_wave_advances_at_once_and_keeps_the_flag_while_the_end_of_the_level_sets_the_timer_to_100()
    {
        var (host, waves) = Start(NewWave(5f, 12f, 0, (Enemies.Villager, 0, 0)));
        using var _ = host;
        // Set beforehand, because a wave without enemies must leave the flag as it found it.
        waves.canSendNext = true;
        Assert.Equal(0f, waves.WaveSpawn());
        Assert.Equal(1, waves.currentWave);
        Assert.True(waves.canSendNext);
        Assert.Equal(12f, waves.waveTimer);

        waves.canSendNext = false;
        // The only wave is used up, so this call finds none left: it sets the timer and leaves the
        // wave number and flag alone.
        waves.WaveSpawn();
        host.StepSeconds(2f);
        Assert.Equal(WaveManager.NoWaveLeftTime, waves.waveTimer);
        Assert.Equal(1, waves.currentWave);
        Assert.False(waves.canSendNext);
        Assert.Empty(waves.Spawns);

        waves.OnNextWave();
        Assert.Equal(0f, waves.waveTimer);
    }

    [Fact]
    public void Spawning_pauses_with_game_time_and_an_abandoned_wave_neither_advances_nor_sets_the_flag()
    {
        var (host, waves) = Start(NewWave(4f, 1f, 0, (Enemies.Crow, 4, 0)));
        using var _ = host;
        waves.WaveSpawn();
        host.World.Clock.TimeScale = 0f;
        // Four enemies in 4 s means one a second. Ten paused seconds bring none, and one running
        // second brings the second enemy.
        host.StepSeconds(10f);
        Assert.Single(waves.Spawns);
        host.World.Clock.TimeScale = 1f;
        host.StepSeconds(1f);
        Assert.Equal(2, waves.Spawns.Count);
        // Stopping the routine also drops its ending, which is where the wave number and the flag
        // would change.
        waves.StopAllRoutines();
        host.StepSeconds(5f);
        Assert.Equal(2, waves.Spawns.Count);
        Assert.Equal(0, waves.currentWave);
        Assert.False(waves.canSendNext);
    }

    [Fact]
    public void The_base_spawner_places_nothing_and_the_kinds_are_numbered_base_then_variants()
    {
        var (host, waves) = Start(NewWave(1f, 1f, 0, (Enemies.Villager, 3, 0)));
        using var _ = host;
        var plain = new WaveManager();
        // Both managers hold the same Wave object, but each keeps its own currentWave and flag.
        plain.waves.AddRange(waves.waves);
        host.Create("plain", plain);
        host.Step();
        plain.WaveSpawn();
        host.StepSeconds(2f);
        Assert.Equal(1, plain.currentWave);
        Assert.True(plain.canSendNext);

        Assert.Equal(42, Enum.GetValues<Enemies>().Length);
        string[] bases = { "Villager", "Fat", "Charriot", "CharriotRed", "Lime", "Dragon", "Crow" };
        string[] variants = { "_Fast", "_Fast_Heavy", "_Heavy", "_Super_Heavy", "_Boss" };
        // The 7 base kinds take 0 to 6, and each then has 5 variants in a row. Crow is 6, so
        // Crow_Boss is 7 + 5 * 6 + 4 = 41, the last of 42. Inserting a kind in the middle would
        // shift the numbers passed to SpawnEnemy.
        for (int b = 0; b < 7; b++)
        {
            Assert.Equal(bases[b], ((Enemies)b).ToString());
            for (int v = 0; v < 5; v++) Assert.Equal(bases[b] + variants[v], ((Enemies)(7 + 5 * b + v)).ToString());
        }
    }
}
