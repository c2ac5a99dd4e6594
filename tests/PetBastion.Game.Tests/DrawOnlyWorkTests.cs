using System.Globalization;
using System.Text;
using PetBastion.Engine;
using PetBastion.Game.Bot;
using PetBastion.Game.Data;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>A host that draws nothing skips particles, poses and resting-pointer hit tests: the game must play the same.</summary>
public sealed class DrawOnlyWorkTests : AdsTest
{
    /// <summary>A second, fresh set-up of the same fixture, for the second run.</summary>
    private sealed class Fresh : AdsTest
    {
    }

    /// <summary>Four minutes of the bot from a first start; the saved record at the end.</summary>
    private static string PlayAndSave(bool drawOnlyWork)
    {
        AutoPlayer.UseShop = false;
        AutoPlayer.UseUpgrades = true;
        GameApp.Boot(new GameOptions { Autoplay = true, DrawOnlyWork = drawOnlyWork });
        GameApp.Start();
        Assert.Equal(drawOnlyWork, Application.drawOnlyWork);
        for (int i = 0; i < 60 * 240; i++)
            World.Tick(Step);
        Assert.True(Game.Instance?.SubGame?.GameData?.levelIndex >= 2, "the bot won a few levels");
        return Describe(PrefsStore.Current.GetString(Settings.GAMEDATA, ""));
    }

    /// <summary>The saved record's values (the protected numbers' masks differ from run to run).</summary>
    private static string Describe(string saved)
    {
        Assert.False(string.IsNullOrEmpty(saved));
        var d = RecordJson.FromJson<GameData>(saved);
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"level {d.level} exp {d.currentExp} levelIndex {d.levelIndex} autoBuy {d.autoBuy} ");
        s.Append(CultureInfo.InvariantCulture, $"upgrades {d.hpLevel} {d.damageLevel} {d.incomeLevel} {d.turretLevel} ");
        s.Append(CultureInfo.InvariantCulture, $"gem {d.gem.Value:R} coin {d.coin.Value:R} board");
        foreach (var cell in d.board.data)
            s.Append(CultureInfo.InvariantCulture, $" {cell.Value}/{(int)cell.SquareType}");
        s.Append(" bills");
        foreach (var bill in d.bills)
            s.Append(CultureInfo.InvariantCulture, $" {bill.id}x{bill.rate}");
        return s.ToString();
    }

    [Fact]
    public void ABotRunSavesTheSameRecordWithoutTheWorkThatOnlyDraws()
    {
        string drawn = PlayAndSave(drawOnlyWork: true);
        string headless;
        using (new Fresh())
            headless = PlayAndSave(drawOnlyWork: false);
        Assert.Equal(drawn, headless);
    }
}
