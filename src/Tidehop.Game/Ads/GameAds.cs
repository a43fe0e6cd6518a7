using Tidehop.Engine;
using Tidehop.Engine.Services;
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
        IAdNetwork network;
        if (settings.Mode == AdsMode.Off) network = new NoAdNetwork();
        else
        {
            // The promotions read the item table and look their pictures up in the resource cache, which only the
            // frame thread may use; the first frame needs none of them, so they are made at the start of the next
            // one. A load that falls due before then (the network's latency is shorter) waits for them.
            var house = new HouseAdNetwork(settings);
            var resources = world.GetService<ResourceLoader>();
            var log = world.Log;
            world.AfterFirstFrame(() => ProvidePromotions(house, resources, log, owned));
            network = house;
        }
        world.Log.Info("Ads: " + settings);
        return AdsClient.Install(world, network, settings, HousePromotions.Look);
    }

    private static void ProvidePromotions(HouseAdNetwork house, ResourceLoader? resources, Log log, OwnedOutfits owned)
    {
        try { house.Provide(HousePromotions.Build(resources, log, owned)); }
        catch (Exception e)
        {
            // Loads would wait for promotions for ever: the network goes on without any (every load goes unfilled).
            log.Error("Ads: the house promotions could not be made (" + e.GetType().Name + ": " + e.Message + "); no house ad is served");
            house.Provide(Array.Empty<HousePromotion>());
        }
    }
}
