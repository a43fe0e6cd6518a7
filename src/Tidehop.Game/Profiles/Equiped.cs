namespace Tidehop.Game.Profiles;

/// <summary>Owned items and the item worn in each outfit slot (−1 for none), stored under "playerEquipData".</summary>
[Serializable]
public sealed class Equiped
{
    public int eyes = -1;
    public int suit = -1;
    public int hat = -1;

    /// <summary>Owned item IDs in the order first equipped, no duplicates; null until first needed (stored as []).</summary>
    public List<int>? purchasedIDs;
}
