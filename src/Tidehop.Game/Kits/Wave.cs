namespace Tidehop.Game.Kits;

/// <summary>One wave of a level: its packs, where they head for, and its timing.</summary>
[Serializable]
public sealed class Wave
{
    /// <summary>Packs in spawn order.</summary>
    public WaveEnemies enemies = new();

    /// <summary>Index of the goal point, passed to every spawn of the wave.</summary>
    public int goalPoint;

    /// <summary>Seconds over which the wave's enemies are spread.</summary>
    public float spawnTime;

    /// <summary>The wave's duration in seconds, copied to <see cref="WaveManager.waveTimer"/> when the wave starts.</summary>
    public float waveTime;
}

/// <summary>The waves of a level, in order.</summary>
[Serializable]
public sealed class LevelWaves : List<Wave>
{
}
