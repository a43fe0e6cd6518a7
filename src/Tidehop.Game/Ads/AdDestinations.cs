using System.Globalization;
using Tidehop.Engine.Objects;
using Tidehop.Game.Flow;
using Tidehop.Game.Shop;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>
/// Takes the player where a promotion's call to action leads: "shop:ID" opens the shop (behind the loading
/// screen, unless it is open already) at that item's card. A destination the game does not know is logged and
/// changes nothing.
/// </summary>
public sealed class AdDestinations : Component
{
    private AdsClient? client;

    protected override void OnStart()
    {
        client = AdsClient.Of(World);
        if (client != null) client.DestinationChosen += GoTo;
    }

    protected override void OnDestroyed()
    {
        if (client != null) client.DestinationChosen -= GoTo;
    }

    public void GoTo(string destination)
    {
        const string shopAt = "shop:";
        if (!destination.StartsWith(shopAt, StringComparison.Ordinal)
            || !int.TryParse(destination.AsSpan(shopAt.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            Log.Warning("Ads: no place in the game called " + destination);
            return;
        }
        var world = RequireWorld;
        ShopArrival.Of(world).itemId = id;
        if (world.Scenes.ActiveScene.Name == ShopArrival.SceneName) return;
        var loader = FindFirst<LoadScene>();
        if (loader != null) loader.LoadThisScene(ShopArrival.SceneName);
        else world.Scenes.LoadSceneAsync(ShopArrival.SceneName);
    }
}
