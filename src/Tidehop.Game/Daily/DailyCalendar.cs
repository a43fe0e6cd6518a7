namespace Tidehop.Game.Daily;

/// <summary>
/// Which day the daily sea belongs to: the UTC calendar date, so players in every time zone meet the same sea at
/// the same moment and a change of time zone neither repeats nor skips a day. A world may hold one of these as a
/// service (tests and checks fix the date with <see cref="FixedDate"/>); without one the system clock is read.
/// </summary>
public sealed class DailyCalendar
{
    private readonly TimeProvider time;

    public DailyCalendar(TimeProvider? time = null) { this.time = time ?? TimeProvider.System; }

    /// <summary>When set, the day every daily race belongs to, whatever the clock says.</summary>
    public DateOnly? FixedDate { get; set; }

    /// <summary>Today's UTC date (or the fixed one).</summary>
    public DateOnly Today => FixedDate ?? DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    /// <summary>The world's calendar, or one on the system clock when the world has none.</summary>
    public static DailyCalendar Of(Engine.World world) => world.GetService<DailyCalendar>() ?? System;

    private static readonly DailyCalendar System = new();
}
