using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// Dresses a world dolphin (the race's) in the equipped outfit before its first frame: the same piece templates
/// as the shop's display, cloned as children at the dolphin's origin so they follow its every turn.
/// </summary>
public sealed class WearOutfit : Component
{
    /// <summary>Drawing order of the dolphin picture; the pieces draw just above it.</summary>
    public int dolphinOrder;

    protected override void OnStart()
    {
        var profile = FindFirst<ShopEquipProfile>();
        var lookup = FindFirst<OutfitLookup>();
        if (profile == null || lookup == null) return;
        var (suit, eyes, hat) = lookup.WornItems(profile.data);
        Put(suit, "suit");
        Put(eyes, "eyes");
        Put(hat, "hat");
    }

    private void Put(ItemDefinition? item, string slot)
    {
        if (item != null) OutfitArt.PutOn(RequireWorld, item, Transform, slot, dolphinOrder);
    }
}

/// <summary>
/// Dresses a dolphin picture on a canvas (the menu's) in the equipped outfit: one picture per worn piece,
/// stretched over the dolphin's own rectangle, since every piece is drawn on the dolphin's canvas.
/// </summary>
public sealed class WearOutfitUi : Component
{
    protected override void OnStart()
    {
        var profile = FindFirst<ShopEquipProfile>();
        var lookup = FindFirst<OutfitLookup>();
        if (profile == null || lookup == null) return;
        var (suit, eyes, hat) = lookup.WornItems(profile.data);
        Put(suit);
        Put(eyes);
        Put(hat);
    }

    private void Put(ItemDefinition? item)
    {
        if (item == null) return;
        string picture = OutfitArt.OverlayPicture(item.prefabName);
        if (!RequireWorld.Resources.Exists(picture))
        {
            Log.Warning("Outfit picture missing: " + picture);
            return;
        }
        var image = new UiBuilder().Image(SceneObject, picture, Anchor.Stretch, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, name: item.prefabName);
        image.RaycastTarget = false;
    }
}
