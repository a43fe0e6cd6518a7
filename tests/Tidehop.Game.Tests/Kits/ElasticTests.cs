/*
 * Compares the float curves in Elastic with the same formulas worked out in double precision, so
 * that rounding or a changed constant shows up. The exact end values are tested apart, because the
 * plain formula does not give them in every case.
 */
using Tidehop.Game.Kits;
namespace Tidehop.Game.Tests.Kits;

public class ElasticTests
{
    // The curves written out again in double precision, from their definitions.
    private static double In(double k) => -(Math.Pow(2, 10 * (k - 1)) * Math.Sin((k - 1 - 0.1) * 2 * Math.PI / 0.4));
    private static double Out(double k) => Math.Pow(2, -15 * k) * Math.Cos((k - 0.1) * 2 * Math.PI / 0.2) + 1;
    private static double InOut(double k) => k < 0.5
        ? 0.5 * In(2 * k)
        : 1 - 0.5 * In(2 - 2 * k);

    [Fact]
    public void In_and_out_are_exact_at_both_ends_and_in_out_is_not()
    {
        Assert.Equal(0f, Elastic.In(0f));
        Assert.Equal(1f, Elastic.In(1f));
        Assert.Equal(0f, Elastic.Out(0f));
        Assert.Equal(1f, Elastic.Out(1f));
        // The formula for In gives -2^-10 at 0, where Elastic.In returns exactly 0. InOut keeps
        // half of that offset, about -0.0005 at the start and 1.0005 at the end.
        Assert.Equal(-0.5 * Math.Pow(2, -10), Elastic.InOut(0f), 1e-6);
        Assert.Equal(1 + 0.5 * Math.Pow(2, -10), Elastic.InOut(1f), 1e-6);
    }

    [Theory]
    [InlineData(0.75f, -0.125)]
    [InlineData(0.5f, 0.0)]
    public void In_swings_below_zero_before_rising(float k, double approx)
    {
        // At 0.75 the formula is -(2^-2.5 * sin(-1.75 pi)) = -(0.1768 * 0.7071) = -0.125.
        Assert.Equal(approx, Elastic.In(k), 1e-3);
        Assert.Equal(In(k), Elastic.In(k), 1e-5);
    }

    [Fact]
    public void In_out_takes_the_second_branch_at_one_half()
    {
        // The halves meet here without a jump, as 1 - 0.5 * In(1) is 0.5.
        Assert.Equal(0.5, Elastic.InOut(0.5f), 1e-6);
    }

    /// <summary>
    /// The values -0.3 and 1.4 show that progress is not clamped: In(1.4) is 16. The ends 0 and 1
    /// are left out, since the plain formula misses the exact 0 there.
    /// </summary>
    public static TheoryData<float> Progress => new() { -0.3f, 0.01f, 0.1f, 0.2f, 0.33f, 0.45f, 0.55f, 0.62f, 0.8f, 0.97f, 0.999f, 1.4f };

    [Theory]
    [MemberData(nameof(Progress))]
    public void The_curves_match_values_computed_in_double_precision(float k)
    {
        Assert.Equal(In(k), Elastic.In(k), 1e-5);
        Assert.Equal(Out(k), Elastic.Out(k), 1e-5);
        Assert.Equal(InOut(k), Elastic.InOut(k), 1e-5);
    }
}
