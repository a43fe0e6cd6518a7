using System.Globalization;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// A whole-number spinner: a title, a value and two buttons bound to <see cref="OnMore"/> and <see cref="OnLess"/>.
/// The start value is shown as given, even outside the bounds; each step clamps only against the bound it moves towards.
/// </summary>
public sealed class UISpinnerControl : Component
{
    public string title = "";
    public int currentValue;
    public int startValue;
    public int minValue;
    public int maxValue;
    public Label? titleLabel;
    public Label? valueLabel;

    /// <summary>Runs after every change with the new value (for the screen that owns the spinner).</summary>
    public readonly CallbackList<int> onValueChanged = new();

    protected override void OnStart()
    {
        currentValue = startValue;
        Refresh();
    }

    public void OnMore()
    {
        currentValue = Math.Min(maxValue, currentValue + 1);
        Refresh();
        onValueChanged.Invoke(currentValue);
    }

    public void OnLess()
    {
        currentValue = Math.Max(minValue, currentValue - 1);
        Refresh();
        onValueChanged.Invoke(currentValue);
    }

    public void Refresh()
    {
        if (titleLabel != null) titleLabel.Text = title;
        if (valueLabel != null) valueLabel.Text = currentValue.ToString(CultureInfo.InvariantCulture);
    }
}
