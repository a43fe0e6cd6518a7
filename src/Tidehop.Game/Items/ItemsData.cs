namespace Tidehop.Game.Items;

/// <summary>The packaged item table: the items in file order.</summary>
[Serializable]
public sealed class ItemsData
{
    public List<ItemDefinition> items = new();
}
