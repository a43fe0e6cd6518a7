using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;
using Tidehop.Game;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Scenes;
using Tidehop.Game.Shop;

/// <summary>
/// Buys outfits in the real shop scene, one a frame, on the store at the given path, until it is killed or owns
/// everything: the item table has <see cref="Items"/> outfits priced <see cref="Price"/>. "buy ID" is printed just
/// before each purchase is pressed, so the parent can kill it in the middle of one.
/// </summary>
internal static class PurchaseChild
{
    public const int Items = 260;
    public static int Price(int id) => 7 + id % 5;

    public static string Table()
    {
        var items = new List<string>();
        for (int id = 1; id <= Items; id++)
            items.Add($$"""{"ID":{{id}},"theme":"{{(id % 3 == 0 ? "hat" : id % 3 == 1 ? "eyes" : "suit")}}","name":"Item {{id}}","prefabName":"cap","priceFM":{{Price(id)}},"distanceToUnlock":0}""");
        return "{\"items\":[" + string.Join(",", items) + "]}";
    }

    public static int Run(string storePath)
    {
        var log = new Log();
        var store = StoredSettings.Open(storePath, log);
        var options = new EngineHostOptions { Settings = store, Log = log };
        options.Installers.Add(GameHostSetup.Install);
        using var host = new HeadlessHost(options);
        host.World.Resources.Add(ItemsDatabase.TablePath, Table());
        GameEntry.Register(host.World);
        host.LoadScene(ShopScene.Name);
        host.Step();
        var grid = host.Find<ShopManager>()!.shopGrid!;
        var cards = new List<ShopCardController>();
        foreach (var child in grid.Transform.Children)
            if (child.SceneObject.GetComponent<ShopCardController>() is { } card) cards.Add(card);
        var equip = host.Find<ShopEquipProfile>()!;
        foreach (var card in cards)
        {
            if (card.definition == null || equip.HasItem(card.definition.ID)) continue;
            Console.Out.WriteLine("buy " + card.definition.ID);
            Console.Out.Flush();
            card.OnEquipItem();
            host.Step();
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        return 0;
    }
}
