using System.Globalization;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Daily;

/// <summary>The line under the menu's Daily button: today's best and the live streak, or an invitation when today's sea is unplayed.</summary>
public sealed class DailyMenuLabel : Component
{
    protected override void OnStart()
    {
        var label = SceneObject.GetComponent<Label>();
        if (label == null) return;
        var world = RequireWorld;
        var today = DailyCalendar.Of(world).Today;
        var record = DailyBook.Read(world);
        int best = DailyBook.TodayBest(record, today);
        int streak = DailyBook.LiveStreak(record, today);
        string text = best > 0 ? string.Format(CultureInfo.InvariantCulture, DailyTexts.TodayBest, best) : DailyTexts.NotPlayedToday;
        if (streak > 1) text += DailyTexts.Separator + string.Format(CultureInfo.InvariantCulture, DailyTexts.StreakDays, streak);
        label.Text = text;
    }
}
