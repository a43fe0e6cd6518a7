/*
 * Drives one Label through a chain of SetNumber and Text assignments, and checks after each step
 * that TextSpan and Text agree and that Version goes up by one if the visible text changed.
 */
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

public class LabelNumberTests
{
    [Fact]
    public void A_number_reads_the_same_through_the_span_and_the_string_and_counts_only_real_changes()
    {
        var label = new Label();
        var longSuffix = new string('x', 200); // more than any buffer the label starts with
        // The steps share one label, so their order matters: Changes compares with the text left
        // by the step before. The second 7 counts as no change because "7" is already shown.
        var steps = new (Action Set, string Expected, bool Changes)[]
        {
            (() => label.SetNumber(7), "7", true),
            (() => label.SetNumber(7, ""), "7", false),          // another suffix, the same text
            (() => label.Text = "7", "7", false),
            (() => label.SetNumber(long.MinValue, " m"), "-9223372036854775808 m", true),
            (() => label.SetNumber(12, longSuffix), "12" + longSuffix, true),
            (() => label.Text = "plain", "plain", true),
            (() => label.SetNumber(12, longSuffix), "12" + longSuffix, true),
            (() => label.SetNumber(131_072, " m"), "131072 m", true), // beyond the shared strings
            (() => label.Text = null!, "", true),
        };
        foreach (var (set, expected, changes) in steps)
        {
            int version = label.Version;
            set();
            Assert.Equal(expected, label.TextSpan.ToString());
            Assert.Equal(expected, label.Text);
            Assert.Equal(changes ? version + 1 : version, label.Version);
        }
    }
}
