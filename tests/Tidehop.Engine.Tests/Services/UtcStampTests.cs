/*
 * Compares UtcStamp.Format with DateTime.ToString under the invariant culture, for both
 * separators, over hand-picked edge times and a seeded random spread.
 */
using System.Globalization;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class UtcStampTests
{
    [Fact]
    public void Stamps_read_as_the_format_strings_wrote_them()
    {
        // Log lines and analytics events were stamped with these format strings; files and servers read them so.
        var rng = new Random(3);
        // Year 1 needs zero padding, and 9_999 ticks is one tick short of a millisecond, so the
        // stamp must cut it to .000 rather than round up to .001.
        var times = new List<DateTime>
        {
            new(1, 1, 1, 0, 0, 0, DateTimeKind.Utc), new(9999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc),
            new(2027, 1, 2, 4, 5, 6, 7, DateTimeKind.Utc), new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc).AddTicks(9_999),
        };
        // The fixed seed repeats the same times on each run, so a failure can be reproduced.
        for (int i = 0; i < 2_000; i++) times.Add(new DateTime(rng.NextInt64(DateTime.MaxValue.Ticks), DateTimeKind.Utc));
        foreach (var time in times)
        {
            Assert.Equal(time.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), UtcStamp.Format(time, ' '));
            Assert.Equal(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), UtcStamp.Format(time, 'T'));
        }
    }
}
