/*
 * Checks that what the player reads is true and legible: prices on greyed buttons, stars in ads
 * and in the rating popup, and the notice on the locked shop. The contrast and shop tests start a
 * game from a GameData record and read live components, while the star tests need only a static
 * function or a bare canvas with one popup.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Scenes;
using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>Prices on a greyed button stay readable: a contrast of at least 3:1 against both ends of its face.</summary>
public sealed class DisabledPriceTests : GameTest
{
    /// <summary>
    /// Relative luminance of an sRGB colour: each channel is made linear, then weighted by how
    /// bright the eye finds it. Black gives 0 and white gives 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : System.Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// The lighter colour is always divided by the darker, so argument order does not matter. White
    /// against black gives 1.05 / 0.05, or 21; equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (System.Math.Max(la, lb) + 0.05) / (System.Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void EveryDisabledPriceReadsAgainstTheGreyFace()
    {
        // The first three colours are read from components of the running scene, so the game must
        // start first; the other two come from static layout values.
        Finger.Start(new GameData());
        var main = EngineObject.FindObjectOfType<BuyPetMain>()!;
        var auto = EngineObject.FindObjectOfType<AutoBuy>()!;
        var colours = new (string what, Color colour)[]
        {
            ("main buy price", main.DisableColor),
            ("auto-buy title", auto.DisableColor),
            ("auto-buy price", auto.DisableCoinColor),
            ("upgrade price", UpgradePopupLayout.ShortColor),
            ("shop price", ShopPetLayout.DisabledPrice),
        };
        var grey = ButtonStyle.Grey;
        foreach (var (what, colour) in colours)
        {
            Assert.True(Contrast(colour, grey.Face) >= 3.0, what + " on the grey face's top: " + Contrast(colour, grey.Face).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(Contrast(colour, grey.FaceBottom) >= 3.0, what + " on the grey face's bottom: " + Contrast(colour, grey.FaceBottom).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>Stars that say what they are: the ad card's rating in halves, the rating popup's stars only a picture.</summary>
public sealed class StarTests : GameTest
{
    /// <summary>
    /// The expected fills match rounding to the nearest half: 4.7 becomes 4.5, 4.8 becomes 5 and
    /// 3.2 becomes 3. A rating above five fills all the stars and no more.
    /// </summary>
    [Theory]
    [InlineData(4.5, new[] { 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(4.7, new[] { 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(4.8, new[] { 1f, 1f, 1f, 1f, 1f })]
    [InlineData(3.2, new[] { 1f, 1f, 1f, 0f, 0f })]
    [InlineData(0.0, new[] { 0f, 0f, 0f, 0f, 0f })]
    [InlineData(9.0, new[] { 1f, 1f, 1f, 1f, 1f })]
    public void AnAdsRatingFillsWholeAndHalfStars(double rating, float[] fills)
    {
        for (int i = 0; i < fills.Length; i++)
            Assert.Equal(fills[i], AdCard.StarFill(rating, i));
    }

    [Fact]
    public void OnlyTheRatingPopupsButtonsTakeTaps()
    {
        var (_, stack) = ScreenTestKit.BuildCanvas();
        PopupTemplates.Register();
        stack.Show<RateMePopup>(out var popup, null, false, true);
        var buttons = new List<RippleButton>();
        popup!.GetComponentsInChildren(buttons);
        var names = buttons.ConvertAll(b => b.gameObject.name);
        // Sorting makes the check independent of hierarchy order. The list must match exactly, so
        // a star that became a button would fail it.
        names.Sort(System.StringComparer.Ordinal);
        Assert.Equal(new[] { "Close", "RateButton" }, names);
    }
}

/// <summary>What a tap on the locked shop spot says.</summary>
public sealed class LockedShopTests : GameTest
{
    [Fact]
    public void TheLockedShopSaysWhichPetOpensIt()
    {
        // The shop opens once ValueMax + PetMaxCount - 4 is above 0: with no top-level pet, a best pet of 0-based level 5.
        var saved = new GameData();
        // Best level 4 gives 4 + 0 - 4 = 0, the last value at which the shop is still locked.
        saved.board.data[0].Set(4, Square.Type.Active);
        Finger.Start(saved);
        var data = LevelKit.Data;
        Assert.Equal(0, data.ValueUnlock);
        Assert.Equal("The shop opens when you merge a LEVEL 6 pet!", ButtonControl.LockedText(data));
        // Level 5 gives 1 and opens the shop; the notice calls it LEVEL 6 because it counts from
        // one.
        data.board.data[1].Set(5, Square.Type.Active);
        Assert.True(data.ValueUnlock > 0);
        // The cell is emptied again so that the tap below meets a locked shop.
        data.board.data[1].Set(0, Square.Type.None);

        var spot = EngineObject.FindObjectOfType<ButtonControl>()!.transform.Find("Locked")!;
        ScreenTestKit.Tap(spot);
        var notice = StackUI.Instance!.Current as YesNoPopup;
        Assert.NotNull(notice);
        Assert.Equal(ButtonControl.LockedText(data), notice!.title!.text);
    }
}
