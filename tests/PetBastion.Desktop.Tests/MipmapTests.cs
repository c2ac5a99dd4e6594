using System;
using PetBastion.Desktop.Rendering;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>Mipmap chains made on the CPU: the driver's level sizes, and each texel the rounded mean of the block above.</summary>
public sealed class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 1, 2, 12)]
    [InlineData(4, 2, 3, 44)]
    [InlineData(3, 3, 2, 40)]
    [InlineData(1024, 128, 11, 699_068)]
    [InlineData(256, 170, 9, 231_884)]
    public void LevelsGoDownToOneTexel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, Mipmaps.LevelCount(width, height));
        Assert.Equal(bytes, Mipmaps.ChainBytes(width, height));
    }

    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheBlocksAbove()
    {
        // 4×2, one channel varied at a time so a mixed-up stride or channel shows.
        byte[] level0 =
        {
            0, 10, 255, 1,   0, 20, 255, 1,   100, 0, 0, 0,   101, 0, 0, 0,
            0, 30, 255, 1,   1, 40, 255, 0,   102, 0, 0, 0,   104, 0, 0, 0,
        };
        var chain = new byte[Mipmaps.ChainBytes(4, 2)];
        level0.CopyTo(chain, 0);
        Mipmaps.Fill(chain, 4, 2);
        byte[] level1 = { 0, 25, 255, 1, 102, 0, 0, 0 }; // (1 + 2) >> 2 = 0, (3 + 2) >> 2 = 1, (407 + 2) >> 2 = 102
        byte[] level2 = { 51, 13, 128, 1 }; // a single row: the two texels counted twice each
        Assert.Equal(level0, chain[..32]);
        Assert.Equal(level1, chain[32..40]);
        Assert.Equal(level2, chain[40..44]);
    }

    [Fact]
    public void AnOddEdgeKeepsTheLastRowAndColumnInside()
    {
        // 3×3: level 1 is 1×1 from the top-left 2×2 block; nothing is read past the picture.
        var chain = new byte[Mipmaps.ChainBytes(3, 3)];
        for (int i = 0; i < 9; i++)
            chain[i * 4] = (byte)(i < 2 || i == 3 || i == 4 ? 200 : 7);
        Mipmaps.Fill(chain, 3, 3);
        Assert.Equal(200, chain[36]);
    }

    [Fact]
    public void AChainTooShortForItsLevelsIsRefused()
    {
        Assert.Throws<ArgumentException>(() => Mipmaps.Fill(new byte[Mipmaps.ChainBytes(4, 4) - 1], 4, 4));
    }
}
