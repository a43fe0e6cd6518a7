using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Cameras;
using Tidehop.Game.Effects;
using Tidehop.Game.Items;
namespace Tidehop.Game.Shop;

/// <summary>
/// Builds one card per item of the item table, in table order, every time the shop is enabled, and places the
/// shop's tracking camera before the first frame.
/// </summary>
public sealed class ShopManager : Component
{
    /// <summary>The container whose children are the cards; its layout arranges them.</summary>
    public SceneObject? shopGrid;

    /// <summary>One card; it carries a <see cref="ShopCardController"/>.</summary>
    public IObjectSource? shopCard;

    protected override void OnStart()
    {
        var cam = FindFirst<TrackingCamera>();
        if (cam != null) cam.Transform.Position = Vector3.Zero - 3f * Vector3.UnitZ;
    }

    protected override void OnEnabled() => CreateCards();

    private void CreateCards()
    {
        if (shopGrid == null || shopCard == null) return;
        shopGrid.Transform.ClearChild();
        var items = ItemsDatabase.Instance?.data.items;
        if (items == null) return;
        ShopCardController? first = null;
        for (int i = 0; i < items.Count; i++)
        {
            var card = RequireWorld.Clone(shopCard, shopGrid.Transform).GetComponent<ShopCardController>();
            if (card == null) continue;
            card.OnLoad(items[i]);
            card.Refresh();
            if (first == null && card.button != null && card.button.Interactable) first = card;
        }
        SelectFirstCard(first);
    }

    /// <summary>Keyboard and gamepad start on the first card that can be pressed, unless something of the shop is already selected.</summary>
    private void SelectFirstCard(ShopCardController? first)
    {
        var events = World?.GetService<EventSystem>();
        if (events == null || first == null) return;
        var current = events.CurrentSelected;
        if (current != null && current.ActiveInHierarchy && !current.Transform.IsChildOf(shopGrid!.Transform)) return;
        events.FirstSelected = first.SceneObject;
        events.SetSelected(first.SceneObject);
    }
}
