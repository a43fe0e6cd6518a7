using Tidehop.Engine.Services;
using Tidehop.Game.Core;
namespace Tidehop.Game.Items;

/// <summary>
/// Loads the packaged item table "data/items_db" once and answers which item has a number and which item a
/// weighted prize draw yields. The table is read-only after loading.
/// </summary>
public sealed class ItemsDatabase : Singleton<ItemsDatabase>
{
    public const string TablePath = "data/items_db";

    /// <summary>The loaded table; the shop walks <c>data.items</c> directly.</summary>
    public ItemsData data = new();

    private int totalProbPoints;

    internal int TotalProbPoints => totalProbPoints;

    protected override void OnCreated() => Load();

    /// <summary>Reads the table. A missing or unreadable table is logged and leaves the shop with no items.</summary>
    public void Load()
    {
        data = ReadTable();
        Log.Info("Loading Shop Items....");
        var items = data.items;
        for (int i = 0; i < items.Count; i++) totalProbPoints += items[i].probPoints;
    }

    private ItemsData ReadTable()
    {
        string? text = RequireWorld.Resources.LoadText(TablePath);
        if (text == null)
        {
            Log.Error("Item table \"" + TablePath + "\" is missing; the shop has no items");
            return new ItemsData();
        }
        var table = ItemTableReader.Read(text, "Item table \"" + TablePath + "\"", Log, out var error);
        if (table == null)
        {
            Log.Error("Item table \"" + TablePath + "\" is not readable (" + error + "); the shop has no items");
            return new ItemsData();
        }
        if (table.items == null)
        {
            Log.Error("Item table \"" + TablePath + "\" has no \"items\" array; the shop has no items");
            table.items = new List<ItemDefinition>();
            return table;
        }
        if (table.items.RemoveAll(static item => item == null) > 0)
            Log.Error("Item table \"" + TablePath + "\" holds empty entries; they were left out");
        // A table that reads but lists nothing ("{}" keeps the empty list it starts with) is as broken for the shop.
        if (table.items.Count == 0)
            Log.Error("Item table \"" + TablePath + "\" lists no items; the shop has no items");
        return table;
    }

    /// <summary>The first item in table order with this number, or null.</summary>
    public ItemDefinition? GetItemByID(int ID)
    {
        var items = data.items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].ID == ID) return items[i];
        return null;
    }

    /// <summary>One item drawn for a prize; null only for an empty table.</summary>
    public ItemDefinition? GetRandomDefinition() => Draw(RequireWorld.Random.Value);

    /// <summary>
    /// The prize draw for a given <paramref name="r"/> in [0, 1]: the first gatcha item whose running weight sum
    /// (all items count) is above r × total; when none is, an item picked uniformly.
    /// </summary>
    internal ItemDefinition? Draw(float r)
    {
        var items = data.items;
        float threshold = r * totalProbPoints;
        float sum = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            sum += items[i].probPoints;
            if (sum > threshold && items[i].isGatcha) return items[i];
        }
        if (items.Count == 0) return null;
        return items[RequireWorld.Random.Range(0, items.Count)];
    }
}
