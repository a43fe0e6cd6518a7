using Tidehop.Engine.Scenes;
using Tidehop.Game.Flow;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// The shop's services on one object that survives scene changes: the equipment profile and the outfit lookup.
/// A service placed only in a scene would answer nothing once that scene unloads, so every scene that needs them
/// calls <see cref="Ensure"/>; the first call (the start scene, or a scene opened directly) makes them.
/// </summary>
public static class ShopServices
{
    public const string ObjectName = "ShopServices";

    public static void Ensure(Scene scene)
    {
        var world = scene.World;
        if (world == null || world.FindFirst<OutfitLookup>() != null) return;
        OutfitArt.RegisterTemplates(world);
        var obj = scene.CreateObject(ObjectName);
        obj.AddComponent<DontDestroy>();
        obj.AddComponent<ShopEquipProfile>();
        obj.AddComponent<OutfitLookup>();
    }
}
