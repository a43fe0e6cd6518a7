using Tidehop.Engine.Objects;
using Tidehop.Game.Cameras;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>
/// Shows the dolphin wearing the equipped pieces. The pieces are siblings of the dolphin under this object, each
/// at this object's origin: the outfit templates are drawn to sit on the dolphin from there. The object also
/// carries the <see cref="FixedTarget"/> that the shop's camera focuses on.
/// </summary>
public sealed class ShopDisplayEquip : Component
{
    private ShopEquipProfile? profile;

    /// <summary>The plain dolphin model.</summary>
    public IObjectSource? baseDolphin;

    private SceneObject? eyes;
    private SceneObject? hat;
    private SceneObject? suit;
    private SceneObject? dolphin;

    /// <summary>Drawing order of the dolphin; the pieces draw just above it.</summary>
    public int sortingOrder;

    internal SceneObject? Eyes => eyes;
    internal SceneObject? Hat => hat;
    internal SceneObject? Suit => suit;
    internal SceneObject? Dolphin => dolphin;

    protected override void OnStart()
    {
        profile = FindFirst<ShopEquipProfile>();
        if (baseDolphin != null) dolphin = RequireWorld.Clone(baseDolphin, Transform);
        var target = GetComponent<FixedTarget>();
        var cam = FindFirst<TrackingCamera>();
        if (cam != null && target != null) cam.Focus(target);
        OnRefresh();
    }

    /// <summary>Rebuilds the dressed dolphin from the worn slots.</summary>
    public void OnRefresh()
    {
        profile = FindFirst<ShopEquipProfile>();
        DestroyIfThere(suit);
        DestroyIfThere(eyes);
        DestroyIfThere(hat);
        DestroyIfThere(dolphin);
        suit = eyes = hat = dolphin = null;
        if (baseDolphin != null)
        {
            dolphin = RequireWorld.Clone(baseDolphin, Transform);
            var picture = dolphin.GetComponent<Tidehop.Engine.Rendering.SpriteRenderer>();
            if (picture != null) picture.SortingOrder = sortingOrder;
        }
        if (profile == null) return;
        var data = profile.data;
        var lookup = FindFirst<OutfitLookup>();

        if (data.eyes >= 0) eyes = Wear(lookup, data.eyes, "eyes", logPrefab: false);
        Log.Info(data.suit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data.suit >= 0) suit = Wear(lookup, data.suit, "suit", logPrefab: true);
        if (data.hat >= 0) hat = Wear(lookup, data.hat, "hat", logPrefab: false);
    }

    /// <summary>Clones the piece of item <paramref name="id"/> under this object at its origin; none for an unknown item or a missing template.</summary>
    private SceneObject? Wear(OutfitLookup? lookup, int id, string slot, bool logPrefab)
    {
        var item = lookup != null ? lookup.Worn(id, slot) : ItemsDatabase.Instance?.GetItemByID(id);
        if (item == null) return null;
        if (logPrefab) Log.Info(item.prefabName);
        return OutfitArt.PutOn(RequireWorld, item, Transform, slot, sortingOrder);
    }

    private static void DestroyIfThere(SceneObject? obj)
    {
        if (SceneObject.Exists(obj)) obj!.Destroy();
    }
}
