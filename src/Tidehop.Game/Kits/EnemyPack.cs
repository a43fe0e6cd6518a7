namespace Tidehop.Game.Kits;

/// <summary>One pack of a wave: how many enemies of a kind come out of which spawn point.</summary>
[Serializable]
public sealed class EnemyPack
{
    public Enemies enemy;

    /// <summary>How many; 0 or less spawns none.</summary>
    public int amount;

    /// <summary>Index of the spawn point, passed through to the spawn operation.</summary>
    public int spawnPoint;
}

/// <summary>The packs of a wave, in spawn order.</summary>
[Serializable]
public sealed class WaveEnemies : List<EnemyPack>
{
}
