using Tidehop.Engine.Objects;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Shop;

/// <summary>The "Take all off" button: empties every outfit slot (owned items stay owned) and redresses the display.</summary>
public sealed class ClearEquip : Component
{
    public void OnClearEquipment()
    {
        FindFirst<ShopEquipProfile>()?.ClearEquip();
        FindFirst<ShopDisplayEquip>()?.OnRefresh();
    }
}
