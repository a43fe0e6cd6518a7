using System.Text.Json;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Items;

/// <summary>
/// Reads the item table member by member (<see cref="JsonDocument"/>, no serializer), so one member of the wrong
/// type or out of range costs that member, with one warning naming the table, the item and the member and the
/// default kept, never the whole table. An item whose "ID" cannot be read is left out (purchases are stored by
/// it), and so is one whose "priceFM" cannot be read (it must not become free).
/// </summary>
internal static class ItemTableReader
{
    /// <summary>
    /// The table in <paramref name="text"/>; null with <paramref name="error"/> when it is not JSON or not an object.
    /// <c>items</c> is null when its "items" member is not an array, empty when there is none. Member warnings go to <paramref name="log"/> (none
    /// when it is null), named by <paramref name="tableName"/>.
    /// </summary>
    public static ItemsData? Read(string text, string tableName, Log? log, out string? error)
    {
        error = null;
        log ??= new Log();
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return null;
            }
            var table = new ItemsData();
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name != "items")
                {
                    new SettingsMember(log, "", tableName, property).WarnUnknown();
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.Array)
                {
                    table.items = null!; // "items" that is no list: the database says so
                    continue;
                }
                table.items = new List<ItemDefinition>();
                int index = 0;
                foreach (var entry in property.Value.EnumerateArray())
                {
                    string where = tableName + " items[" + index++ + "]";
                    if (entry.ValueKind == JsonValueKind.Null) { table.items.Add(null!); continue; }
                    if (entry.ValueKind != JsonValueKind.Object)
                    {
                        log.Warning($"{where} is not an object; the item is left out");
                        continue;
                    }
                    var item = ReadItem(entry, where, log);
                    if (item != null) table.items.Add(item);
                }
            }
            return table;
        }
    }

    private static ItemDefinition? ReadItem(JsonElement entry, string where, Log log)
    {
        var item = new ItemDefinition();
        bool hasId = false, priceUnreadable = false;
        foreach (var property in entry.EnumerateObject())
        {
            var member = new SettingsMember(log, "", where, property);
            switch (property.Name)
            {
                case "ID":
                    if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int id) && id >= 0)
                    {
                        item.ID = id;
                        hasId = true;
                    }
                    else member.WarnUsing("must be a whole number of 0 or more", "none: the item is left out");
                    break;
                case "theme": if (member.TryString("\"\" (no slot)", out var theme, allowEmpty: true)) item.theme = theme; break;
                case "name": if (member.TryString("\"\"", out var name, allowEmpty: true)) item.name = name; break;
                case "displayName": if (member.TryString("\"\"", out var display, allowEmpty: true)) item.displayName = display; break;
                case "prefabName": if (member.TryString("\"\" (no picture)", out var prefab, allowEmpty: true)) item.prefabName = prefab; break;
                case "probPoints": if (member.TryWhole(0, 1_000_000, "0", out long points)) item.probPoints = (int)points; break;
                case "isGatcha": if (member.TryBool("false", out bool gatcha)) item.isGatcha = gatcha; break;
                case "unlockDistance": if (member.TryWhole(0, int.MaxValue, "0", out long unlock)) item.unlockDistance = (int)unlock; break;
                case "priceFM":
                    // A price that cannot be read must not make the item free.
                    if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out int price) && price >= 0) item.priceFM = price;
                    else
                    {
                        member.WarnUsing("must be a whole number of 0 or more", "none: the item is left out");
                        priceUnreadable = true;
                    }
                    break;
                case "pricePM": if (member.TryWhole(0, int.MaxValue, "0", out long pricePm)) item.pricePM = (int)pricePm; break;
                case "distanceToUnlock": if (member.TryNumber(0, float.MaxValue, "0", out double distance)) item.distanceToUnlock = (float)distance; break;
                default: member.WarnUnknown(); break;
            }
        }
        if (!hasId && !HasMember(entry, "ID")) log.Warning($"{where} has no \"ID\"; the item is left out");
        return hasId && !priceUnreadable ? item : null;
    }

    private static bool HasMember(JsonElement entry, string name) => entry.TryGetProperty(name, out _);
}
