namespace Tidehop.Game.Items;

/// <summary>One shop item of the packaged item table; shared read-only by the item database, the shop and the equipment profile.</summary>
[Serializable]
public sealed class ItemDefinition
{
    /// <summary>The item's number; the equipment profile stores purchases and worn items by it. Unique, never −1.</summary>
    public int ID;

    /// <summary>The outfit slot: "eyes", "hat" or "suit", compared exactly.</summary>
    public string theme = "";

    /// <summary>The name shown on the item's shop card.</summary>
    public string name = "";

    public string displayName = "";

    /// <summary>The item's weight in the prize draw.</summary>
    public int probPoints;

    /// <summary>Whether the weighted pass of the prize draw may return the item.</summary>
    public bool isGatcha;

    /// <summary>Base name of the card picture "Outfits/" + prefabName and the outfit template "Prefabs/Outfits/" + prefabName.</summary>
    public string prefabName = "";

    public int unlockDistance;

    /// <summary>The price in coins.</summary>
    public int priceFM;

    public int pricePM;

    /// <summary>The best score, in metres, from which the shop offers the item.</summary>
    public float distanceToUnlock;
}
