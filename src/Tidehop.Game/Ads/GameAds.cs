using Tidehop.Engine;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>Installs a world's ad SDK over the network that the settings name: the house network, or none.</summary>
public static class GameAds
{
    public static AdsClient Install(World world, AdsSettings settings)
    {
        var owned = world.GetService<OwnedOutfits>();
        if (owned == null) world.SetService(owned = new OwnedOutfits());
        IAdNetwork network = settings.Mode == AdsMode.Off
            ? new NoAdNetwork()
            : new HouseAdNetwork(settings, HousePromotions.Build(world.GetService<Tidehop.Engine.Services.ResourceLoader>(), world.Log, owned));
        world.Log.Info("Ads: " + settings);
        return AdsClient.Install(world, network, settings, HousePromotions.Look);
    }
}
