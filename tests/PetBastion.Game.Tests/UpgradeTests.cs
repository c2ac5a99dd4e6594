/*
 * Opens the upgrade popup on a chosen game record, taps its buttons as a player would, and checks
 * the record, texts, events and analytics reports that follow. The constructor sets up the canvas,
 * popups, pets and effect, and routes Settings.RunningGameData to the data field. Open puts a
 * test's record in that field before showing the popup, so the popup and the assertions work on
 * the same object. The Entry helpers then find one upgrade entry in the open popup. The test of
 * free upgrades also needs the ads in the scene and a rewarded ad loaded before it opens the
 * popup.
 */
using System.Collections.Generic;
using PetBastion.Engine;
using PetBastion.Game.Advertising;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Reporting;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

/// <summary>The upgrade popup on a real canvas and popup stack, with quick simulated ads and a recorded analytics SDK.</summary>
public sealed class UpgradeTests : AdsTest
{
    /// <summary>
    /// Pet levels count from zero, so six pets give levels 0 to 5 and PetLevels - 1 is the last
    /// one.
    /// </summary>
    private const int PetLevels = 6;

    private readonly StackUI stack;
    private readonly RecordingSdk sdk = new();
    private GameData data = new();

    public UpgradeTests()
    {
        (_, stack) = ScreenTestKit.BuildCanvas();
        PopupTemplates.Register();
        ScreenTestKit.RegisterPets(PetLevels);
        Resources.Register(GameResource.ResourceName, new GameResource { upgradeEffect = EffectTemplates.UpgradeEffect() });
        Analytics.Sdk = sdk;
        // The lambda reads the field at each call, so a record that Open assigns later is the one
        // the game sees.
        Settings.RunningGameData = () => data;
    }

    public override void Dispose()
    {
        // The setting is static and would otherwise carry this test's record into the next test.
        Settings.RunningGameData = static () => null;
        base.Dispose();
    }

    private UpgradePopup Open(GameData record)
    {
        // The record has to be in place before Show, because the popup fills its entries from it.
        // The frame run afterwards lets them settle before texts are read.
        data = record;
        stack.Show<UpgradePopup>(out var popup);
        Assert.NotNull(popup);
        Frames(1);
        return popup!;
    }

    /// <summary>
    /// Levels and the stage index are zero-based: damage 0 is shown as "LEVEL 1", and levelIndex 2
    /// is the third stage.
    /// </summary>
    private static GameData Record(int levelIndex = 0, double gems = 0, int damage = 0, int hp = 0, int income = 0, int turret = 0) => new()
    {
        levelIndex = levelIndex,
        gem = gems,
        damageLevel = damage,
        hpLevel = hp,
        incomeLevel = income,
        turretLevel = turret,
    };

    private static T Entry<T>(UpgradePopup popup) where T : UpgradeItem => popup.gameObject.GetComponentInChildren<T>()!;

    /// <summary>
    /// Any name other than the first three, "turret" included, gives the turret entry.
    /// </summary>
    private static UpgradeItem Entry(UpgradePopup popup, string kind) => kind switch
    {
        "damage" => Entry<DamageUpgradeItem>(popup),
        "hp" => Entry<HpUpgradeItem>(popup),
        "income" => Entry<IncomeUpgradeItem>(popup),
        _ => Entry<TurretUpgradeItem>(popup),
    };

    /// <summary>
    /// The info text is the value after the purchase. Damage multiplies by 1.6 a level: 1.6 to the
    /// 10th is about 109.95, or 10,995%, shown as 11K%. Hit points start at 1K and multiply by 1.3,
    /// and income doubles. The damage price climbs 10, 15, 20 and stays at 25 from level 3 to level
    /// 9 in these rows, the other two go from 10 at level 40 to 15 at level 41, and the turret
    /// costs 200 throughout.
    /// </summary>
    [Theory]
    [InlineData("damage", 0, "10", "160%", "LEVEL 1")]
    [InlineData("damage", 1, "15", "256%", "LEVEL 2")]
    [InlineData("damage", 2, "20", "410%", "LEVEL 3")]
    [InlineData("damage", 3, "25", "655%", "LEVEL 4")]
    [InlineData("damage", 9, "25", "11K%", "LEVEL 10")]
    [InlineData("hp", 0, "10", "1.3K", "LEVEL 1")]
    [InlineData("hp", 40, "10", "46.95M", "LEVEL 41")]
    [InlineData("hp", 41, "15", "61.04M", "LEVEL 42")]
    [InlineData("income", 0, "10", "200%", "LEVEL 1")]
    [InlineData("income", 40, "10", "219.9T%", "LEVEL 41")]
    [InlineData("income", 41, "15", "439.8T%", "LEVEL 42")]
    [InlineData("turret", 0, "200", "Lv.1", "LEVEL 1")]
    [InlineData("turret", 4, "200", "Lv.5", "LEVEL 5")]
    [InlineData("turret", PetLevels - 1, "200", "MAX", "LEVEL 6")]
    public void EachEntryShowsItsPriceWhatTheNextLevelGivesAndItsLevel(string kind, int level, string price, string info, string label)
    {
        var record = kind switch
        {
            "damage" => Record(damage: level),
            "hp" => Record(hp: level),
            "income" => Record(income: level),
            _ => Record(turret: level),
        };
        var entry = Entry(Open(record), kind);
        Assert.Equal(price, entry.cost!.text);
        Assert.Equal(info, entry.info!.text);
        Assert.Equal(label, entry.level!.text);
    }

    [Fact]
    public void TheEntriesShowTheCurrentValueBeforeTheNextAndTheTurretShowsItsPet()
    {
        // The current values follow the same growth one step behind: damage 1 is 160%, hit points
        // 0 is the base 1K, and income 2 is doubled twice to 400%.
        var popup = Open(Record(damage: 1, hp: 0, income: 2, turret: 3, gems: 42));
        Assert.Equal("42", popup.gem!.text);
        Assert.Equal("160%", Entry<DamageUpgradeItem>(popup).now!.text);
        Assert.Equal("1K", Entry<HpUpgradeItem>(popup).now!.text);
        Assert.Equal("400%", Entry<IncomeUpgradeItem>(popup).now!.text);
        var turret = Entry<TurretUpgradeItem>(popup);
        Assert.False(turret.arrow!.activeSelf);
        Assert.Same(ThemeResource.Instance.CurrentTheme.sprites[3].icon, turret.turret!.sprite);

        // The gem total and every entry follow the gems while the popup is open.
        data.AddGem(-40);
        // 42 less 40 leaves 2 gems, under the 15 that damage costs at level 1, so the button must
        // turn grey without the popup being opened again.
        Assert.Equal("2", popup.gem.text);
        Assert.Same(ButtonStyle.Grey.FaceSprite, Entry<DamageUpgradeItem>(popup).button!.sprite);
        Assert.Equal(UpgradePopupLayout.ShortColor, Entry<DamageUpgradeItem>(popup).cost!.color);
    }

    [Fact]
    public void BuyingWithEnoughGemsSpendsThePriceRaisesTheLevelSparklesAndReports()
    {
        // Damage at level 1 costs 15, so 30 gems cover it and leave 15.
        var popup = Open(Record(gems: 30, damage: 1));
        var damage = Entry<DamageUpgradeItem>(popup);
        Assert.Same(ButtonStyle.Green.FaceSprite, damage.button!.sprite);
        // Listening starts after the popup is open, so what is recorded comes from the tap.
        using var events = new EventLog(EventKey.DAMAGE_UPGRADE, EventKey.OnGemChanged);

        ScreenTestKit.Tap(damage.buttonUpgrade!.transform);
        Assert.Equal(2, data.damageLevel);
        Assert.Equal(15, (double)data.gem);
        Assert.Equal(2, Settings.GameData!.damageLevel);
        Assert.Contains(EventKey.DAMAGE_UPGRADE, events.Keys);
        // The report carries the level reached by the purchase, not the one it started from.
        Assert.Equal(2, sdk.Last("upgrade")["damageLevel"]);
        Assert.Equal("LEVEL 3", damage.level!.text);
        Assert.Equal("20", damage.cost!.text);
        Assert.NotNull(damage.transform.Find("UpgradeEffect"));
        Assert.NotNull(damage.transform.Find("UpgradeFlash"));

        // A tenth of a second past the effect's length, both the sparkle and the flash must have
        // removed themselves.
        Seconds(UpgradeItem.EffectSeconds + 0.1f);
        Assert.Null(damage.transform.Find("UpgradeEffect"));
        Assert.Null(damage.transform.Find("UpgradeFlash"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void InTheFirstTwoStagesTheGemButtonShowsEvenWhenShortAndATapOnlyReports(int levelIndex)
    {
        // Hit points at level 4 cost 10, so 5 gems are too few. From stage index 2 on, the same
        // shortage would bring up the free button.
        var popup = Open(Record(levelIndex, gems: 5, hp: 4));
        var hp = Entry<HpUpgradeItem>(popup);
        Assert.True(hp.buttonUpgrade!.activeSelf);
        Assert.False(hp.buttonUpgradeFree!.activeSelf);
        using var events = new EventLog(EventKey.HP_UPGRADE, EventKey.OnGemChanged);

        ScreenTestKit.Tap(hp.buttonUpgrade.transform);
        Assert.Equal(4, data.hpLevel);
        Assert.Equal(5, (double)data.gem);
        Assert.DoesNotContain(EventKey.HP_UPGRADE, events.Keys);
        // The failed purchase is still reported, with the unchanged level 4. The key is spelt
        // "hplevel" here, without the capital that "damageLevel" has.
        Assert.Equal(4, sdk.Last("upgrade")["hplevel"]);
        Assert.Null(hp.transform.Find("UpgradeEffect"));
    }

    [Fact]
    public void AtItsLastPetTheTurretReadsMaxAndATapChangesNothing()
    {
        // 500 gems would pay the price of 200 twice, so it is the last level that blocks the
        // purchase and not a shortage.
        var popup = Open(Record(gems: 500, turret: PetLevels - 1));
        var turret = Entry<TurretUpgradeItem>(popup);
        using var events = new EventLog(EventKey.TURRET_UPGRADE, EventKey.OnGemChanged);
        ScreenTestKit.Tap(turret.button!.transform);
        Assert.Equal(PetLevels - 1, data.turretLevel);
        Assert.Equal(500, (double)data.gem);
        Assert.Empty(events.Entries);
        // At the last level even the report is left out, unlike a tap made while short of gems.
        Assert.DoesNotContain(sdk.Events, e => e.name == "upgrade");

        // One level lower it buys, and the buy button's pet follows.
        popup.OnCloseButtonClicked();
        // Gives the closed popup time to leave before Open shows another and looks up its entry.
        Seconds(0.3f);
        turret = Entry<TurretUpgradeItem>(Open(Record(gems: 500, turret: PetLevels - 2)));
        ScreenTestKit.Tap(turret.button!.transform);
        Assert.Equal(PetLevels - 1, data.turretLevel);
        Assert.Equal(300, (double)data.gem);
        Assert.Equal(PetLevels - 1, sdk.Last("upgrade")["turretLevel"]);
        Assert.Equal("MAX", turret.info!.text);
        Assert.Same(ThemeResource.Instance.CurrentTheme.sprites[PetLevels - 1].icon, turret.turret!.sprite);
    }

    [Fact]
    public void AWatchedFreeUpgradeRaisesTheLevelWithoutGemsAndTurnsEveryOpenEntryToItsGemButton()
    {
        AdsBootstrap.AddToScene();
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        // In the third stage each of these three entries costs 10, so 5 gems are short everywhere
        // and all three offer the ad instead.
        var popup = Open(Record(levelIndex: 2, gems: 5, hp: 3));
        var entries = new List<AdUpgradeItem> { Entry<DamageUpgradeItem>(popup), Entry<HpUpgradeItem>(popup), Entry<IncomeUpgradeItem>(popup) };
        foreach (var e in entries)
        {
            Assert.False(e.buttonUpgrade!.activeSelf);
            Assert.True(e.buttonUpgradeFree!.activeSelf);
        }
        var hp = entries[1];

        // Closed early: no reward, the offer stays.
        ScreenTestKit.Tap(hp.buttonUpgradeFree!.transform);
        Assert.True(Card.IsOpen);
        Assert.Equal(AdCardMode.Rewarded, Card.Mode);
        // One second is less than the countdown, so closing the card now must not count as a
        // watched ad.
        Seconds(1f);
        Card.Close();
        Seconds(0.5f);
        Assert.Equal(3, data.hpLevel);
        Assert.True(hp.buttonUpgradeFree.activeSelf);

        // Watched to the end.
        Assert.True(RunUntil(() => Media.RewardedLoaded, 2f));
        // Recording starts after the abandoned ad, so the exact list checked below belongs to the
        // watched one.
        using var events = new EventLog(EventKey.HP_UPGRADE, EventKey.OnGemChanged, EventKey.WATCH_ADS_TO_UPGRADE);
        ScreenTestKit.Tap(hp.buttonUpgradeFree.transform);
        Assert.True(RunUntil(() => Card.CountdownDone, AdsSettings.Current.RewardedCountdownSeconds + 1f));
        Frames(2);
        Card.Close();
        Frames(1);

        Assert.Equal(4, data.hpLevel);
        Assert.Equal(4, Settings.GameData!.hpLevel);
        Assert.Equal(5, (double)data.gem);
        // The comparison also covers order: the upgrade comes first, then the watched ad.
        // OnGemChanged is listened for and must be absent, since a free upgrade leaves the gems
        // alone.
        Assert.Equal(new[] { EventKey.HP_UPGRADE, EventKey.WATCH_ADS_TO_UPGRADE }, events.Keys);
        Assert.Equal(4, sdk.Last("upgrade")["hplevel"]);
        Assert.NotNull(hp.transform.Find("UpgradeFlash"));
        foreach (var e in entries)
        {
            // One watched ad sets this on each entry of the popup, not just on the one that was
            // tapped.
            Assert.True(e.IsAfterAdvertisement);
            Assert.True(e.buttonUpgrade!.activeSelf, e.GetType().Name);
            Assert.False(e.buttonUpgradeFree!.activeSelf, e.GetType().Name);
        }
        Assert.True(Entry<TurretUpgradeItem>(popup).IsAfterAdvertisement);

        // The gem button still charges the price: short of gems it buys nothing.
        ScreenTestKit.Tap(hp.buttonUpgrade!.transform);
        // Level 4 costs 10 and there are still 5 gems.
        Assert.Equal(4, data.hpLevel);
        Assert.Equal(5, (double)data.gem);

        // A new opening starts with the offer again.
        popup.OnCloseButtonClicked();
        Seconds(0.3f);
        // The same record is opened again, still short of gems, so the mark left by the ad must
        // belong to one opening and not to the record.
        var again = Entry<HpUpgradeItem>(Open(data));
        Assert.False(again.IsAfterAdvertisement);
        Assert.True(again.buttonUpgradeFree!.activeSelf);
    }
}
