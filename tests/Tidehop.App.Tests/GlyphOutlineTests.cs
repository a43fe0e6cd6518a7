using Tidehop.Desktop.Drawing;

namespace Tidehop.App.Tests;

/// <summary>A baked outline cell is what the eight offset copies of the glyph left covered.</summary>
public sealed class GlyphOutlineTests
{
    private const int Stride = 20;

    // A 9 x 9 glyph rectangle at (5, 3) in a 20-texel-wide atlas, with something lit beside it that must not leak in.
    private static byte[] Atlas(Action<byte[]> light)
    {
        var atlas = new byte[Stride * 16];
        light(atlas);
        atlas[3 * Stride + 4] = 255;
        atlas[12 * Stride + 5] = 255;
        return atlas;
    }

    private static float[] Compose(byte[] atlas, int radiusKey, out int width)
    {
        int margin = GlyphOutlines.Margin(radiusKey);
        width = 9 + 2 * margin;
        var cell = new float[width * width];
        GlyphOutlines.Compose(atlas, Stride, 5, 3, 9, 9, radiusKey, cell);
        return cell;
    }

    [Fact]
    public void One_lit_texel_becomes_eight_copies_at_the_radius_round_it()
    {
        var atlas = Atlas(a => a[(3 + 4) * Stride + 5 + 4] = 255);
        int key = 2 * GlyphOutlines.RadiusSteps;
        var cell = Compose(atlas, key, out int width);
        int c = GlyphOutlines.Margin(key) + 4;
        float At(int dx, int dy) => cell[(c + dy) * width + c + dx];
        // The copies along the axes land on whole texels; the glyph's own place stays empty (the fill covers it).
        Assert.Equal(1f, At(2, 0), 4);
        Assert.Equal(1f, At(-2, 0), 4);
        Assert.Equal(1f, At(0, 2), 4);
        Assert.Equal(1f, At(0, -2), 4);
        Assert.Equal(0f, At(0, 0), 4);
        // The diagonal ones are spread bilinearly over the texels round (1.41, 1.41); no copy's coverage is lost
        // and none reaches a texel of another (they do not overlap), so the cell sums to eight.
        Assert.Equal(1f, At(1, 1) + At(2, 1) + At(1, 2) + At(2, 2), 3);
        Assert.Equal(8f, cell.Sum(), 3);
    }

    [Theory]
    [InlineData(32)]   // 1 px, the thinnest outline
    [InlineData(43)]   // 1.33 px: a 2-unit outline at two thirds scale
    [InlineData(64)]
    [InlineData(85)]   // 2.67 px: 4 units at two thirds
    [InlineData(144)]  // 4.5 px: 3 units at 150 %
    public void A_cell_holds_the_whole_outline_of_a_glyph_inked_to_its_edges(int radiusKey)
    {
        var atlas = Atlas(a =>
        {
            for (int y = 0; y < 9; y++)
            for (int x = 0; x < 9; x++) a[(3 + y) * Stride + 5 + x] = 255;
        });
        var cell = Compose(atlas, radiusKey, out int width);
        int margin = GlyphOutlines.Margin(radiusKey);
        for (int y = 0; y < width; y++)
        for (int x = 0; x < width; x++)
        {
            float value = cell[y * width + x];
            bool edge = x == 0 || y == 0 || x == width - 1 || y == width - 1;
            bool inside = x >= margin && x < margin + 9 && y >= margin && y < margin + 9;
            if (edge) Assert.Equal(0f, value, 4);
            if (inside) Assert.Equal(1f, value, 4);
            Assert.InRange(value, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(255, 255)]
    [InlineData(0, 0)]
    [InlineData(128, 210)]  // half: 1 - (1 - 128/255)^2.5
    public void A_translucent_outline_is_drawn_as_the_copies_stacked(byte alpha, byte expected)
    {
        var baked = UiDrawer.BakedOutlineColor(new Raylib_cs.Color((byte)14, (byte)42, (byte)71, alpha));
        Assert.Equal(expected, baked.A);
        Assert.Equal((byte)42, baked.G);
    }
}
