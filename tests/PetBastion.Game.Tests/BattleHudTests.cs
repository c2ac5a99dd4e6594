/*
 * Runs real battles and checks what the heads-up display shows: the wave bar, the wave and boss
 * banners, the damage plaque and an image whose fill follows an event. BattleKit starts a battle
 * from saved data and a list of levels, KillAll clears the zombies of the current wave, and Frames
 * or Seconds let the game react before anything is asserted. The views are looked up in the
 * running scene, so a battle must have been started before they are used.
 */
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Kitbase;
using Xunit;
using static PetBastion.Game.Tests.ScreenTestKit;

namespace PetBastion.Game.Tests;

public sealed class BattleHudTests : GameTest
{
    /// <summary>
    /// Searches the scene on every access, so a test that needs the same view repeatedly keeps it
    /// in a local variable.
    /// </summary>
    private static WaveView Bar => EngineObject.FindObjectOfType<WaveView>()!;

    private static WaveNotification Banners => EngineObject.FindObjectOfType<WaveNotification>()!;

    private static List<bool> Done(WaveView view)
    {
        var done = new List<bool>();
        foreach (var item in view.Items)
            done.Add(((WaveItem)item).IsDone);
        return done;
    }

    /// <summary>What the banners show over a frame range: the wave texts shown and whether the boss banner appeared.</summary>
    private static (List<string> waves, bool boss) Watch(int frames)
    {
        // A text is recorded when it differs from the last one recorded, so a banner standing for
        // 30 frames gives one entry, not 30. The boss flag latches: one visible frame is enough,
        // even if the banner is gone by the end. Sampling follows each frame, so what was visible
        // before the call is not counted unless it is still up.
        var n = Banners;
        var waves = new List<string>();
        bool boss = false;
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            if (n.wave!.gameObject.activeSelf && (waves.Count == 0 || waves[^1] != n.wave.text))
                waves.Add(n.wave.text);
            boss |= n.boss!.activeSelf;
        }
        return (waves, boss);
    }

    [Fact]
    public void TheWaveBarMarksClearedWavesAndFollowsTheCurrentOne()
    {
        var saved = new GameData { levelIndex = 4 };
        BattleKit.Start(saved, new List<LevelData>
        {
            BattleKit.Level(BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Boss(1)),
        });
        // Clamped into the list: level index 4 plays the one level there is.
        Frames(3);
        var view = Bar;
        Assert.Equal(3, view.Items.Count);
        Assert.Equal(new[] { 0, 1, 2 }, view.Items.ConvertAll(i => ((WaveItem)i).Index));
        // The labels follow the saved index, not the clamped one: index 4 reads as level 5, with 6
        // next, although the list holds a single level.
        Assert.Equal("5", view.currentLevel!.text);
        Assert.Equal("6", view.nextLevel!.text);
        float width = view.main!.rect.width;
        // The two level labels sit on parents placed at the ends of the bar, half its width to
        // either side of the centre.
        Assert.Equal(-0.5f * width, ((RectTransform)view.currentLevel.transform.parent!).anchoredPosition.X);
        Assert.Equal(0.5f * width, ((RectTransform)view.nextLevel.transform.parent!).anchoredPosition.X);
        Assert.Equal(view.Items[0].transform.position, view.point!.position);
        Assert.Equal(new[] { false, false, false }, Done(view));
        var boss = ((WaveItem)view.Items[2]).boss!;
        Assert.True(boss.enabled);

        BattleKit.KillAll();
        Frames(2);
        BattleKit.KillAll();
        Frames(2);
        Assert.Equal(2, BattleKit.Spawner.WaveIndex);
        Assert.Equal(new[] { false, false, true }.Length, Done(view).Count);
        Assert.Equal(new[] { true, true, false }, Done(view));
        // The pointer is given time to travel to the third mark, and its position is then compared
        // with a small tolerance instead of exactly.
        Frames(31);
        Assert.True(Vector3.Distance(view.Items[2].transform.position, view.point.position) < 0.01f);

        // After the last wave nothing moves on: the pointer stays on the last mark.
        BattleKit.KillAll();
        Frames(40);
        // The spawner's index runs one past the last wave, 3 for three waves, while the pointer's
        // entry stops at 2, the last valid mark.
        Assert.Equal(3, BattleKit.Spawner.WaveIndex);
        Assert.Equal(2, view.PointedEntry);
        Assert.True(Vector3.Distance(view.Items[2].transform.position, view.point.position) < 0.01f);
        Assert.Equal(new[] { true, true, true }, Done(view));
        Assert.False(boss.enabled);

        // A revive turns every mark back.
        BattleKit.Run.Revive();
        Frames(3);
        Assert.Equal(new[] { false, false, false }, Done(view));
    }

    [Fact]
    public void ALevelOfThreeWavesShowsWaveOneWaveTwoAndThenTheBossBanner()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(1), BattleKit.Normal(1), BattleKit.Normal(1)));
        var first = Watch(30);
        Assert.Equal(new[] { "WAVE1" }, first.waves);
        Assert.False(first.boss);
        // The banner lands big and settles.
        Assert.Equal(1f, Banners.wave!.transform.localScale.X, 2);

        BattleKit.KillAll();
        var second = Watch(150);
        Assert.Equal(new[] { "WAVE2" }, second.waves);
        Assert.False(Banners.wave.gameObject.activeSelf);

        BattleKit.KillAll();
        var third = Watch(10);
        // The last wave gets the boss banner in place of a wave text, so "WAVE3" must not turn up.
        Assert.Empty(third.waves);
        Assert.True(third.boss);
        // No boss in the last wave: the banner says it is the last one, without the skull.
        Assert.Equal(WaveNotification.FinalTitle, Banners.bossTitle!.text);
        Assert.False(Banners.bossSkull!.activeSelf);
        // The count is taken while the last banner is up. If it is unchanged 200 frames after the
        // final kill, clearing the last wave raised no further banner.
        int shown = Banners.Banners;

        BattleKit.KillAll();
        var after = Watch(200);
        Assert.Empty(after.waves);
        Assert.Equal(shown, Banners.Banners);
        Assert.False(Banners.boss!.activeSelf);
        Assert.True(GameManager.IsState(GameState.Win));
    }

    [Fact]
    public void ALevelOfOneWaveShowsOnlyTheBossBanner()
    {
        // The only wave is also the last one, so the boss banner takes the place of "WAVE1". It
        // holds a boss, hence the boss title and the skull.
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Boss(2)));
        var seen = Watch(60);
        Assert.True(seen.boss);
        Assert.Equal(WaveNotification.BossTitle, Banners.bossTitle!.text);
        Assert.True(Banners.bossSkull!.activeSelf);
        Assert.Empty(seen.waves);
        var rest = Watch(150);
        Assert.False(Banners.boss!.activeSelf);
        Assert.Empty(rest.waves);
    }

    [Fact]
    public void ASecondBossBannerStaysItsFullTime()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(2)));
        var banners = Banners;
        Frames(2);
        Assert.True(banners.boss!.activeSelf);

        // A second start of the last wave (a revive) while the first banner is still up.
        Seconds(1.5f);
        banners.OnWaveChanged(0);
        // The second banner must run its own full bossTime. At this point the first one's time ran
        // out about 1.3 seconds ago (1.5 minus 0.2), so a leftover hide from it would already have
        // closed the banner. The 0.4 seconds that follow pass the new end by 0.2.
        Seconds(banners.bossTime - 0.2f);
        Assert.True(banners.boss.activeSelf);
        Seconds(0.4f);
        Assert.False(banners.boss.activeSelf);
    }

    [Fact]
    public void TheDamagePlaqueSumsOnlyThePetsOnAttackCells()
    {
        BattleKit.Start(BattleKit.Pets(-1, -1, -1, -1, -1, 4, 3), BattleKit.Levels(BattleKit.Normal(1)));
        Frames(3);
        var plaque = EngineObject.FindObjectOfType<DamageView>()!;
        Assert.Equal("0", plaque.value!.text);
        Assert.Equal(0d, BattleKit.Run.AllDamage.Value);

        // Moving a pet onto an attack cell counts it once the board announces the move.
        var data = BattleKit.Data;
        // The destination comes first: the pet on cell 5 moves onto cell 1, which is an attack
        // cell. The pet left on cell 6 still adds nothing.
        data.Move(data.board.data[1], data.board.data[5]);
        data.damageLevel = 1;
        Frames(2);
        // The base damage of 1600 times 1.6 at damageLevel 1 gives 2560. The level is set before
        // the frames run, so the total read here includes it.
        Assert.Equal(1600 * 1.6, BattleKit.Run.AllDamage.Value, 6);
        Assert.Equal(new SecuredDouble(1600 * 1.6).FormattedString, plaque.value.text);
    }

    [Fact]
    public void AFillImageFollowsTheFloatAnEventCarries()
    {
        BattleKit.Start(levels: BattleKit.Levels(), tutorial: false);
        var go = new GameObject("Fill", true);
        go.transform.SetParent(GameObject.FindObjectOfType<Canvas>()!.transform, false);
        var image = go.AddComponent<Image>();
        var follow = go.AddComponent<ShowProcess>();
        // The key is chosen before the first frame, and the dispatch comes after it, so the
        // component has had a frame to start with that key.
        follow.eventDispatcher = EventKey.HP_CHANGED;
        Frames(1);
        EventDispatcher.Instance.Dispatch(EventKey.HP_CHANGED, 0.25f);
        Assert.Equal(0.25f, image.fillAmount);
        // Something other than a float leaves the fill as it is.
        EventDispatcher.Instance.Dispatch(EventKey.HP_CHANGED, "half");
        Assert.Equal(0.25f, image.fillAmount);
        // Destroyed at once, so no frame passes before the next dispatch. The fill staying at 0.25
        // shows that a destroyed component no longer reacts to the event.
        EngineObject.DestroyImmediate(go);
        EventDispatcher.Instance.Dispatch(EventKey.HP_CHANGED, 0.75f);
        Assert.Equal(0.25f, image.fillAmount);
    }
}
