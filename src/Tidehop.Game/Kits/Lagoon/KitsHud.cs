/*
 * Polls the wave driver on each update and compares its numbers with the last ones written;
 * without a driver the labels stay untouched.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Kits.Lagoon;

/// <summary>Shows the lagoon's wave, the creatures in it and the visits to the pearl; labels change only when their number does.</summary>
public sealed class KitsHud : Component
{
    public LagoonWaves? waves;
    public Label? waveLabel;
    public Label? aliveLabel;
    public Label? goalLabel;

    /// <summary>
    /// No shown number can be −1, so the first update fills each label, zeros included.
    /// </summary>
    private int shownWave = -1, shownAlive = -1, shownGoal = -1;
    private string waveSuffix = "";

    protected override void OnStart()
    {
        // Built once, so waves added later don't change the total.
        if (waves != null) waveSuffix = " / " + waves.waves.Count;
    }

    protected override void OnUpdate()
    {
        if (waves == null) return;
        // With 5 waves, currentWave 0 while canSendNext is false gives 1; currentWave 5 with it
        // true gives 5. Max keeps Clamp from throwing on an empty list.
        int wave = Math.Clamp(waves.currentWave + (waves.canSendNext ? 0 : 1), 1, Math.Max(1, waves.waves.Count));
        if (wave != shownWave && waveLabel != null)
        {
            shownWave = wave;
            waveLabel.SetNumber(wave, waveSuffix);
        }
        if (waves.Alive != shownAlive && aliveLabel != null) aliveLabel.SetNumber(shownAlive = waves.Alive);
        if (waves.ReachedGoal != shownGoal && goalLabel != null) goalLabel.SetNumber(shownGoal = waves.ReachedGoal);
    }
}
