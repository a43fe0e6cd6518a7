using System.Globalization;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Audio;
using Tidehop.Game.Items;
using Tidehop.Game.Profiles;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Shop;

/// <summary>
/// One shop card: the item's picture, name and price ("Equip" once owned, "Blocked" with the unlock distance while
/// the best score is short of it). Pressing it buys the item if needed and wears it.
/// </summary>
public sealed class ShopCardController : Component
{
    public const string MoneyScreenName = "Money";
    public const string PurchaseSound = "buy";

    public Label? priceLabel;
    public Label? nameLabel;
    public Image? itemImage;
    public Button? button;
    public Label? unlockLabel;

    /// <summary>The item shown.</summary>
    public ItemDefinition? definition;

    private ShopEquipProfile? profile;

    /// <summary>Shown over a blocked card's picture; hidden otherwise.</summary>
    public SceneObject? lockBadge;

    /// <summary>The coin beside the price; hidden when the label reads "Equip" or "Blocked".</summary>
    public Image? coinIcon;

    /// <summary>Keeps a blocked card reachable by the arrow keys; off while the button itself can be pressed.</summary>
    public CardFocus? focus;

    public void OnLoad(ItemDefinition item)
    {
        button = SceneObject.GetComponentInChildren<Button>();
        definition = item;
    }

    public void Refresh()
    {
        profile = FindFirst<ShopEquipProfile>();
        if (definition == null || profile == null) return;
        bool owned = profile.HasItem(definition.ID);
        if (priceLabel != null)
        {
            if (owned) priceLabel.Text = "Equip";
            else priceLabel.SetNumber(definition.priceFM);
        }
        if (nameLabel != null) nameLabel.Text = definition.name;
        ShowPicture();
        if (button != null) button.Interactable = true;
        if (unlockLabel != null) unlockLabel.Text = "";

        var bestScore = PlayerProfile.Instance?.data?.bestScore ?? 0;
        bool blocked = definition.distanceToUnlock > (float)bestScore;
        if (blocked)
        {
            if (priceLabel != null) priceLabel.Text = "Blocked";
            if (button != null) button.Interactable = false;
            if (unlockLabel != null) unlockLabel.Text = Metres(definition.distanceToUnlock);
        }
        Dress(owned, blocked);
    }

    /// <summary>The press of the card's button: buys the item when it is not owned yet, then wears it.</summary>
    public void OnEquipItem()
    {
        if (definition == null) return;
        profile ??= FindFirst<ShopEquipProfile>();
        var game = PlayerProfile.Instance;
        if (profile == null || game?.data == null) return;
        var settings = RequireWorld.Settings;
        // The coins paid and the item owned (and worn) are one change: they reach the store in one transaction,
        // then the store file itself, so no moment of the purchase leaves the coins gone and the item unowned.
        using (var purchase = settings.BeginBatch())
        {
            if (!profile.HasItem(definition.ID))
            {
                if (game.data.totalCoins < definition.priceFM)
                {
                    purchase.Commit();
                    var screens = FindFirst<GameUIManager>();
                    screens?.Show(MoneyScreenName);
                    screens?.GetScreen(MoneyScreenName)?.SceneObject.GetComponent<MoneyScreen>()?.ShowMissing(definition.priceFM - game.data.totalCoins);
                    Refresh();
                    return;
                }
                game.levelCoins -= definition.priceFM;
                game.data.totalCoins -= definition.priceFM;
                game.Save();
                FindFirst<GameSoundManager>()?.Play(PurchaseSound);
            }
            profile.Equip(definition);
            purchase.Commit();
        }
        settings.Checkpoint();
        var display = FindFirst<ShopDisplayEquip>();
        if (display != null)
        {
            Log.Info(display.SceneObject.Name);
            display.OnRefresh();
        }
        Refresh();
    }

    /// <summary>
    /// A distance in its shortest decimal form followed by "m": 500m, 750.5m. The shortest round-trip text turns
    /// into an exponent from a billion on ("1E+09"), so such a text is written out in digits instead.
    /// </summary>
    internal static string Metres(float distance)
    {
        string text = distance.ToString(CultureInfo.InvariantCulture);
        if (text.Contains('E') && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var digits))
            text = digits.ToString(CultureInfo.InvariantCulture);
        return text + "m";
    }

    /// <summary>The item's picture, or no picture (and a warning) when the resource is missing.</summary>
    private void ShowPicture()
    {
        if (itemImage == null || definition == null) return;
        string path = OutfitArt.CardPictureFolder + definition.prefabName;
        if (RequireWorld.Resources.Exists(path))
        {
            itemImage.SpritePath = path;
            itemImage.Enabled = true;
            return;
        }
        Log.Warning("Shop card picture missing: " + path);
        itemImage.SpritePath = null;
        itemImage.Enabled = false;
    }

    /// <summary>The card's look for its state: the coin only beside a price, the lock and a dimmed picture while blocked.</summary>
    private void Dress(bool owned, bool blocked)
    {
        if (coinIcon != null) coinIcon.Enabled = !owned && !blocked;
        if (focus != null) focus.Enabled = blocked;
        if (lockBadge != null) lockBadge.SetActive(blocked);
        if (itemImage != null) itemImage.Color = blocked ? UiTheme.White.WithAlpha(0.35f) : UiTheme.White;
        if (priceLabel != null) priceLabel.Color = blocked ? UiTheme.Cream : owned ? UiTheme.Leaf : UiTheme.Gold;
    }
}
