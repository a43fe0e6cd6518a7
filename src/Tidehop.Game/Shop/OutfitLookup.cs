using Tidehop.Engine.Objects;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// Finds the items worn in the equipment profile's slots. A slot naming an item that the table lacks reads as
/// empty; the first time each such number is met one warning line says so (the stored record is left as it is,
/// so nothing the player owns is lost if the table gains the item back).
/// </summary>
public sealed class OutfitLookup : Component
{
    private readonly HashSet<int> reported = new();

    /// <summary>The item worn in <paramref name="slot"/> with number <paramref name="id"/>, or null for an empty or unknown slot.</summary>
    public ItemDefinition? Worn(int id, string slot)
    {
        if (id < 0) return null;
        var item = ItemsDatabase.Instance?.GetItemByID(id);
        if (item == null && reported.Add(id))
            Log.Warning("Equipped " + slot + " item " + id + " is not in the item table; the slot shows empty");
        return item;
    }

    /// <summary>The items worn now, in drawing order (suit, eyes, hat); null entries for empty slots.</summary>
    public (ItemDefinition? suit, ItemDefinition? eyes, ItemDefinition? hat) WornItems(Equiped data) =>
        (Worn(data.suit, "suit"), Worn(data.eyes, "eyes"), Worn(data.hat, "hat"));
}
