using Tidehop.Engine.Objects;
using Tidehop.Game.Items;
namespace Tidehop.Game.Profiles;

/// <summary>
/// The player's owned shop items and the item worn in each slot (eyes, hat, suit), one JSON record under
/// "playerEquipData" written whole on every change. A plain component: the shop finds it by a scene search.
/// </summary>
public class ShopEquipProfile : Component
{
    public const string Key = "playerEquipData";

    /// <summary>The loaded record.</summary>
    public Equiped data = new();

    protected override void OnCreated() => Load();

    /// <summary>Reads the record; a missing, empty or unreadable one is replaced by an empty record, stored at once.</summary>
    public virtual void Load()
    {
        var world = RequireWorld;
        using (var load = world.Settings.BeginBatch())
        {
            var stored = StoredRecord.Read<Equiped>(world, Key);
            if (stored == null)
            {
                data = new Equiped { eyes = -1, suit = -1, hat = -1, purchasedIDs = null };
                StoredRecord.Write(world, Key, data);
            }
            else data = stored;
            load.Commit();
        }
        PublishOwned();
    }

    public void Save()
    {
        StoredRecord.Write(RequireWorld, Key, data);
        PublishOwned();
    }

    /// <summary>Tells the ads which outfits are owned, so their banners stop offering those.</summary>
    private void PublishOwned() => World?.GetService<OwnedOutfits>()?.Publish(data.purchasedIDs);

    /// <summary>Whether the item is owned. A record without a list gets an empty one, saved first.</summary>
    public bool HasItem(int id)
    {
        if (data.purchasedIDs == null)
        {
            data.purchasedIDs = new List<int>();
            Save();
        }
        return data.purchasedIDs.Contains(id);
    }

    /// <summary>Records the item as owned and wears it in its slot. Price and unlock state are the caller's checks.</summary>
    public void Equip(ItemDefinition eq)
    {
        data.purchasedIDs ??= new List<int>();
        if (!data.purchasedIDs.Contains(eq.ID)) data.purchasedIDs.Add(eq.ID);
        Log.Info("Equiping: " + eq.theme + " - " + eq.ID);
        if (eq.theme == "hat") data.hat = eq.ID;
        if (eq.theme == "eyes") data.eyes = eq.ID;
        if (eq.theme == "suit") data.suit = eq.ID;
        Log.Info("data");
        Save();
    }

    /// <summary>Empties all three slots; owned items stay owned.</summary>
    public void ClearEquip()
    {
        data.hat = -1;
        data.suit = -1;
        data.eyes = -1;
        Save();
    }
}
