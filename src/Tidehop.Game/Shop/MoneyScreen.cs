using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Shop;

/// <summary>The "Money" screen's text: how many coins the player is short of the item they pressed.</summary>
public sealed class MoneyScreen : Component
{
    public Label? missingLabel;

    public void ShowMissing(int missingCoins)
    {
        if (missingLabel == null) return;
        missingLabel.Text = missingCoins == 1 ? "You need 1 more coin." : "You need " + missingCoins + " more coins.";
    }
}
