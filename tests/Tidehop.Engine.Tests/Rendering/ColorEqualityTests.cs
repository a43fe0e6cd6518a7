using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.Rendering;

/// <summary>
/// Color and ColorBlock write their equality and hash out by hand; they give what the compiler's own record
/// equality gave, which these reference records (the same fields, nothing written out) still use.
/// </summary>
public class ColorEqualityTests
{
    private readonly record struct CompilerColor(float R, float G, float B, float A);

    private readonly record struct CompilerBlock(CompilerColor Normal, CompilerColor Highlighted, CompilerColor Pressed, CompilerColor Selected, CompilerColor Disabled);

    private static readonly float[] Channels =
    {
        0f, -0f, 1f, 0.5f, 0.78f, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        float.Epsilon, -float.Epsilon, float.MaxValue, BitConverter.Int32BitsToSingle(0x7FC00001),
    };

    private static float Channel(Random random) => random.Next(3) == 0 ? (float)random.NextDouble() : Channels[random.Next(Channels.Length)];

    [Fact]
    public void Equality_and_hash_match_the_compiler_records_over_random_and_special_channels()
    {
        var random = new Random(5);
        for (int n = 0; n < 20_000; n++)
        {
            float[] a = { Channel(random), Channel(random), Channel(random), Channel(random) };
            // Half the time the second colour shares most channels, so the equal cases are common too.
            float[] b = random.Next(2) == 0 ? (float[])a.Clone() : new[] { Channel(random), Channel(random), Channel(random), Channel(random) };
            if (random.Next(2) == 0) b[random.Next(4)] = Channel(random);
            var x = new Color(a[0], a[1], a[2], a[3]);
            var y = new Color(b[0], b[1], b[2], b[3]);
            var cx = new CompilerColor(a[0], a[1], a[2], a[3]);
            var cy = new CompilerColor(b[0], b[1], b[2], b[3]);
            Assert.Equal(cx.Equals(cy), x.Equals(y));
            Assert.Equal(cx == cy, x == y);
            Assert.Equal(cx != cy, x != y);
            Assert.Equal(cx.Equals((object)cy), x.Equals((object)y));
            Assert.Equal(cx.GetHashCode(), x.GetHashCode());

            bool same = random.Next(2) == 0;
            var blockX = new ColorBlock(x, y, x, y, x);
            var blockY = new ColorBlock(x, y, x, y, same ? x : y);
            var compilerX = new CompilerBlock(cx, cy, cx, cy, cx);
            var compilerY = new CompilerBlock(cx, cy, cx, cy, same ? cx : cy);
            Assert.Equal(compilerX.Equals(compilerY), blockX.Equals(blockY));
            Assert.Equal(compilerX == compilerY, blockX == blockY);
            Assert.Equal(compilerX.GetHashCode(), blockX.GetHashCode());
        }
    }
}
