using Tidehop.Engine;
namespace Tidehop.Game.Shop;

/// <summary>
/// A world service that asks the shop to open at one item's card (a promotion's "See it"): the shop selects that
/// card, which scrolls it into view, and then forgets the request.
/// </summary>
public sealed class ShopArrival
{
    /// <summary>The scene the shop lives in.</summary>
    public const string SceneName = "Shop";

    /// <summary>The item whose card the shop opens at; -1 for none.</summary>
    public int itemId = -1;

    /// <summary>The world's request, made on first use.</summary>
    public static ShopArrival Of(World world)
    {
        var arrival = world.GetService<ShopArrival>();
        if (arrival == null) world.SetService(arrival = new ShopArrival());
        return arrival;
    }
}
