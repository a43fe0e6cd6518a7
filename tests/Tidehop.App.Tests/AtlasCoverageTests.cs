using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Desktop.Drawing;

namespace Tidehop.App.Tests;

/// <summary>
/// The atlas's coverage put together on the CPU from the glyphs' images (the atlas cut at their rectangles): each
/// glyph's alpha at its rectangle, nothing elsewhere but the 3 x 3 full block in the bottom-right corner.
/// </summary>
public sealed unsafe class AtlasCoverageTests
{
    private const int Width = 16, Height = 8;

    [Fact]
    public void Places_each_glyph_at_its_rectangle_and_the_corner_block()
    {
        var coverage = WithFont([(1, 1, 3, 2, false), (8, 4, 2, 3, false), (12, 0, 0, 0, false)], FontCache.AtlasCoverage);
        Assert.NotNull(coverage);
        var expected = new byte[Width * Height];
        // Glyph g's texel (x, y) holds 10 * g + the texel's index in its image, in the alpha byte.
        for (int y = 0; y < 2; y++) for (int x = 0; x < 3; x++) expected[(1 + y) * Width + 1 + x] = (byte)(y * 3 + x);
        for (int y = 0; y < 3; y++) for (int x = 0; x < 2; x++) expected[(4 + y) * Width + 8 + x] = (byte)(10 + y * 2 + x);
        for (int y = Height - 3; y < Height; y++) for (int x = Width - 3; x < Width; x++) expected[y * Width + x] = 255;
        Assert.Equal(expected, coverage);
    }

    [Theory]
    [InlineData(14, 1, 3, 2, false)] // beyond the right edge
    [InlineData(1, 7, 3, 2, false)] // beyond the bottom edge
    [InlineData(1, 1, 3, 2, true)] // the image is not the rectangle's size
    public void Refuses_an_image_that_does_not_fit_its_rectangle(int x, int y, int w, int h, bool wrongSize) =>
        Assert.Null(WithFont([(1, 1, 2, 2, false), (x, y, w, h, wrongSize)], FontCache.AtlasCoverage));

    private static byte[]? WithFont((int X, int Y, int W, int H, bool WrongSize)[] glyphs, Func<Font, byte[]?> read)
    {
        var infos = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(glyphs.Length * sizeof(GlyphInfo)));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(glyphs.Length * sizeof(Rectangle)));
        try
        {
            for (int g = 0; g < glyphs.Length; g++)
            {
                var (x, y, w, h, wrongSize) = glyphs[g];
                recs[g] = new Rectangle(x, y, w, h);
                int iw = wrongSize ? w + 1 : w;
                if (iw * h == 0) continue;
                var data = (byte*)NativeMemory.AllocZeroed((nuint)(iw * h * 2));
                for (int i = 0; i < iw * h; i++)
                {
                    data[i * 2] = 255;
                    data[i * 2 + 1] = (byte)(10 * g + i);
                }
                infos[g].Image = new Image { Data = data, Width = iw, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            }
            var font = new Font
            {
                BaseSize = 8, GlyphCount = glyphs.Length, Glyphs = infos, Recs = recs,
                Texture = new Texture2D { Id = 1, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha },
            };
            return read(font);
        }
        finally
        {
            for (int g = 0; g < glyphs.Length; g++) NativeMemory.Free(infos[g].Image.Data);
            NativeMemory.Free(infos);
            NativeMemory.Free(recs);
        }
    }
}
