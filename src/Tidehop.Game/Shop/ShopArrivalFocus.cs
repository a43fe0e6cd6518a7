using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Shop;

/// <summary>
/// Opens the shop at the card a <see cref="ShopArrival"/> asks for: once the cards are laid out it selects that
/// card (the grid scrolls to it and its gold frame lights) and says so in the log. A request made while the shop
/// is open is followed at once. One comparison a frame while nothing is asked.
/// </summary>
public sealed class ShopArrivalFocus : Component
{
    public ShopManager? shop;

    private ShopArrival? arrival;
    private int framesSeen;

    protected override void OnStart()
    {
        shop ??= FindFirst<ShopManager>();
        if (World != null) arrival = ShopArrival.Of(World);
    }

    protected override void OnUpdate()
    {
        // The cards are laid out at the end of the first frame; scrolling to one needs its place.
        if (framesSeen < 2) { framesSeen++; return; }
        if (arrival == null || arrival.itemId < 0 || shop?.shopGrid == null) return;
        int id = arrival.itemId;
        arrival.itemId = -1;
        foreach (var child in shop.shopGrid.Transform.Children)
        {
            var card = child.SceneObject.GetComponent<ShopCardController>();
            if (card?.definition == null || card.definition.ID != id || card.SceneObject.IsDestroyed) continue;
            World?.GetService<EventSystem>()?.SetSelected(card.SceneObject);
            Log.Info("Shop: opened at " + card.definition.name);
            return;
        }
        Log.Warning("Shop: no card for item " + id);
    }
}
