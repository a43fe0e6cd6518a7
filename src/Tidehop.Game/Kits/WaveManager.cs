using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Kits;

/// <summary>
/// Steps through a level's waves. <see cref="WaveSpawn"/> starts the wave at <see cref="currentWave"/>: its
/// enemies are handed to <see cref="SpawnEnemy"/> one at a time, pack after pack, spread evenly over the wave's
/// spawn time. The base class places nothing; a subclass overrides <see cref="SpawnEnemy"/>. The flags and the
/// timer are for whatever drives the waves (a subclass, a UI, another component): nothing here reads them.
/// </summary>
public class WaveManager : Component
{
    /// <summary>Timer value while no wave is left to start.</summary>
    public const float NoWaveLeftTime = 100f;

    public LevelWaves waves = new();

    /// <summary>False while a wave is spawning; true once a wave has finished spawning.</summary>
    public bool canSendNext;

    /// <summary>Index of the next wave to start.</summary>
    public int currentWave;

    /// <summary>The current wave's wave time; 100 when no wave is left; 0 after <see cref="OnNextWave"/>.</summary>
    public float waveTimer;

    /// <summary>
    /// Starts the spawn routine for the wave at <see cref="currentWave"/> and returns that wave's spawn time, read
    /// once the routine has run to its first wait (so the first enemy is already out). When the routine found no
    /// wave left, or the wave was empty and the index moved past the last wave, the result is 0.
    /// </summary>
    public float WaveSpawn()
    {
        StartRoutine(SpawnWaveRoutine());
        return currentWave >= 0 && currentWave < waves.Count ? waves[currentWave].spawnTime : 0f;
    }

    /// <summary>Sets <see cref="waveTimer"/> to 0, nothing else.</summary>
    public void OnNextWave() => waveTimer = 0f;

    /// <summary>Places one enemy of kind <paramref name="enemyID"/> at spawn point <paramref name="spawn"/>, heading for goal point <paramref name="goal"/>. Does nothing here.</summary>
    public virtual void SpawnEnemy(int enemyID, int spawn, int goal)
    {
    }

    private IEnumerator SpawnWaveRoutine()
    {
        if (currentWave >= waves.Count)
        {
            waveTimer = NoWaveLeftTime;
            yield return new WaitForSeconds(1f);
            yield break;
        }

        var wave = waves[currentWave];
        waveTimer = wave.waveTime;
        int total = 0;
        foreach (var pack in wave.enemies) total += pack.amount;
        if (total <= 0)
        {
            currentWave++;
            yield break;
        }

        canSendNext = false;
        var wait = new WaitForSeconds(wave.spawnTime / total);
        foreach (var pack in wave.enemies)
        {
            for (int i = 0; i < pack.amount; i++)
            {
                // The goal is read from the wave at the current index for every spawn. A second routine started
                // for the same wave may have moved the index past the last wave; this wave's goal serves then.
                int goal = currentWave >= 0 && currentWave < waves.Count ? waves[currentWave].goalPoint : wave.goalPoint;
                SpawnEnemy((int)pack.enemy, pack.spawnPoint, goal);
                yield return wait;
            }
        }
        canSendNext = true;
        currentWave++;
    }
}
