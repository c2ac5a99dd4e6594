using System;
using System.IO;
using PetBastion.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>Font atlases are uploaded cut to the rows their glyphs use and as alpha alone.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class FontAtlasTests
{
    private const string Face = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Raylib's real packing: nothing is drawn in the rows the cut leaves out, at small and big sizes.</summary>
    [Theory]
    [InlineData(16, 4)]
    [InlineData(64, 4)]
    [InlineData(128, 4)]
    [InlineData(24, 6)]
    public unsafe void TheCutAtlasLeavesOutOnlyEmptyRows(int size, int padding)
    {
        Assert.True(File.Exists(Face), "the tests draw glyphs from " + Face + " (Debian: fonts-dejavu-core)");
        var codepoints = new int[95 + 4];
        for (int c = 32; c < 127; c++)
            codepoints[c - 32] = c;
        codepoints[95] = 0x00E9;
        codepoints[96] = 0x2605;
        codepoints[97] = 0x2764;
        codepoints[98] = 0x00D7;
        var raster = FontRaster.Make(Face, size, codepoints, padding);
        Assert.NotNull(raster);
        try
        {
            var atlas = raster!.Atlas;
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            int rows = AlphaAtlas.UsedRows(new ReadOnlySpan<Rectangle>(raster.Recs, codepoints.Length), padding, atlas.Height);
            var data = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            int lowestInk = -1, greyInk = 0;
            for (int i = 0; i < atlas.Width * atlas.Height; i++)
            {
                // Raylib also paints a 3x3 white patch in the far corner for drawing shapes from the atlas; the game never does.
                bool patch = i % atlas.Width >= atlas.Width - 3 && i / atlas.Width >= atlas.Height - 3;
                if (data[i * 2 + 1] == 0 || patch)
                    continue;
                lowestInk = i / atlas.Width;
                // The ink is white, so alpha alone carries the glyphs.
                if (data[i * 2] != 255)
                    greyInk++;
            }
            Assert.True(lowestInk >= 0, "the atlas is empty");
            Assert.Equal(0, greyInk);
            // Below the lowest ink a full margin and one more row stay in, for bilinear sampling at the quad's edge.
            Assert.True(lowestInk + padding + 1 <= rows, "ink on row " + lowestInk + " but the cut keeps " + rows + " rows");
            Assert.True(rows <= atlas.Height);

            var alpha = new byte[atlas.Width * rows];
            AlphaAtlas.TakeAlpha(data[..(alpha.Length * 2)], alpha);
            int wrong = 0;
            for (int i = 0; i < alpha.Length; i++)
                wrong += data[i * 2 + 1] != alpha[i] ? 1 : 0;
            Assert.Equal(0, wrong);
        }
        finally
        {
            raster?.Free(codepoints.Length);
        }
    }

    [Theory]
    [InlineData(new float[0], 4, 256, 1)]
    [InlineData(new float[] { 4, 4, 10, 20, 30, 4, 10, 30.2f }, 4, 256, 40)]
    [InlineData(new float[] { 4, 240, 10, 14 }, 4, 256, 256)]
    [InlineData(new float[] { 4, 4, 0, 0 }, 4, 256, 9)]
    public void TheCutReachesTheLowestGlyphsMarginAndNoFurtherThanTheAtlas(float[] boxes, int padding, int height, int rows)
    {
        var recs = new Rectangle[boxes.Length / 4];
        for (int i = 0; i < recs.Length; i++)
            recs[i] = new Rectangle(boxes[i * 4], boxes[i * 4 + 1], boxes[i * 4 + 2], boxes[i * 4 + 3]);
        Assert.Equal(rows, AlphaAtlas.UsedRows(recs, padding, height));
    }
}
