/*
 * Checks the battle's visual effects and small screen helpers: merge bursts, touch sparks, the
 * boss swirl, coin texts, flying icons, canvas matching and screen filling. A test either starts a
 * battle through BattleKit or builds a bare object with just the component it needs, then provokes
 * it with a dispatched event, a pointer change or a game call. Effects unfold over time, so Frames
 * or ScreenTestKit.Seconds runs between cause and check, except where a test shows that the
 * reaction is immediate. Screen size, pointer and event dispatcher are shared state, which is why
 * the stage helpers set the screen size before anything is measured against it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using PetBastion.Engine;
using PetBastion.Game.Battle;
using PetBastion.Game.Data;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using PetBastion.Kitbase;
using Xunit;

namespace PetBastion.Game.Tests;

public sealed class EffectsTests : GameTest
{
    /// <summary>
    /// Compares by straight-line distance, not axis by axis, and strictly: a point exactly the
    /// tolerance away fails. Computed positions go through here because float rounding would break
    /// an exact comparison.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Throws when nothing is found, so a missing component fails here by name and not later as a
    /// null. It does not count instances; callers rely on the scene holding one.
    /// </summary>
    private static T Only<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Every emitter of an effect that has particles out.</summary>
    private static int Emitting(ParticleSystem root)
    {
        var all = new List<ParticleSystem>();
        root.GetComponentsInChildren(all);
        // Counts particle systems, not particles: a system with fifty particles out adds 1, one
        // with none adds 0.
        int n = 0;
        foreach (var ps in all)
            n += ps.particleCount > 0 ? 1 : 0;
        return n;
    }

    // ---- merge burst ----

    [Theory]
    [InlineData(EventKey.DO_MERGE, true)]
    [InlineData(EventKey.OPEN_GIFT, true)]
    [InlineData(EventKey.DO_MERGE, false)]
    [InlineData(EventKey.OPEN_GIFT, false)]
    public void TheBurstPlaysAboveTheCellOfTheSquareOnlyWhenItHasAView(EventKey key, bool withView)
    {
        // The sixth argument fills cell 5, which is the view picked out below.
        BattleKit.Start(BattleKit.Pets(-1, -1, -1, -1, -1, 2));
        Frames(2);
        var fx = Only<MergeFX>();
        var ps = fx.particleSystem!;
        // Remembered so that the case without a view can prove the burst was not even moved, not
        // just that it stayed silent.
        var before = ps.transform.position;
        var view = BattleKit.Run.SquareViews[5];
        // The stray square is a new object with an ordinary level and type that no view shows. The
        // burst therefore has to be matched to a view through the square itself, and finding none
        // must leave it alone.
        EventDispatcher.Instance.Dispatch(key, withView ? view.Square : new Square(2, Square.Type.Active));
        Frames(1);
        if (withView)
        {
            Near(view.transform.position + new Vector3(0f, 3f, -0.5f), ps.transform.position);
            // The stars and their three kinds of confetti.
            Assert.Equal(4, Emitting(ps));
        }
        else
        {
            Assert.Equal(before, ps.transform.position);
            Assert.Equal(0, Emitting(ps));
        }
    }

    [Fact]
    public void ARealMergeBurstsOnceOverTheMergedCellAndNotWhileTheObjectIsOff()
    {
        // Two pets of the same level in cells 5 and 6, since only equal levels merge. Cell 5 is
        // passed as the main one below, so the burst belongs there and not over cell 6.
        BattleKit.Start(BattleKit.Pets(-1, -1, -1, -1, -1, 1, 1));
        Frames(2);
        var fx = Only<MergeFX>();
        var main = BattleKit.Run.SquareViews[5];
        // No event is dispatched by hand here: Merge raises DO_MERGE itself, so the whole path
        // from the board to the effect is covered.
        BattleKit.Data.Merge(main.Square!, BattleKit.Run.SquareViews[6].Square!);
        Frames(1);
        Near(main.transform.position + MergeFX.Offset, fx.particleSystem!.transform.position);
        Assert.True(fx.particleSystem.particleCount > 0);

        // About 1.5 seconds, enough for the first burst to die out. Particles left from it would
        // be counted by the last assertion.
        Frames(90);
        // Switching off, on and off again checks that each disabling drops the subscription,
        // including one made by a second enabling. The event is sent while the object is off, and
        // the object is switched on again before counting, so a burst that was wrongly started
        // would show.
        fx.gameObject.SetActive(false);
        fx.gameObject.SetActive(true);
        fx.gameObject.SetActive(false);
        EventDispatcher.Instance.Dispatch(EventKey.DO_MERGE, main.Square);
        fx.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(0, Emitting(fx.particleSystem));
    }

    // ---- touch sparks ----

    /// <summary>A camera looking straight down at a 4 × 4 slab on layer 8 whose top is at y 0.1, and the sparks.</summary>
    private static TouchFX TouchStage(int slabLayer)
    {
        // With 960 pixels for a view 10 units high, one unit is 96 pixels, and pixel (270, 480)
        // looks at the world origin.
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0f, 20f, 0f);
        cam.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        var slab = new GameObject("slab") { layer = slabLayer };
        slab.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
        var go = new GameObject("touch");
        var fx = go.AddComponent<TouchFX>();
        fx.particleSystem = EffectLooks.TouchSparks(go.transform);
        fx.camera = cam;
        // A mask with the single bit for layer 8, so a slab on layer 9 is invisible to the touch
        // ray even when the finger is right over it.
        fx.touchLayer = 1 << 8;
        return fx;
    }

    /// <summary>
    /// The slab reaches 2 units from the origin. Pixel (300, 500) is 30/96 ≈ 0.31 and 20/96 ≈ 0.21
    /// units off centre, so it hits. Pixel (20, 20) is 250/96 ≈ 2.6 units to the side, so it
    /// misses.
    /// </summary>
    [Theory]
    // Lifted over the slab: sparks just above where the ray met it.
    [InlineData(270f, 480f, 8, true, true)]
    [InlineData(300f, 500f, 8, true, true)]
    // Over empty ground, over a surface of another layer, or still held: nothing.
    [InlineData(20f, 20f, 8, true, false)]
    [InlineData(270f, 480f, 9, true, false)]
    [InlineData(270f, 480f, 8, false, false)]
    public void SparksPlayWhereTheFingerIsLiftedOnATouchSurface(float x, float y, int slabLayer, bool lift, bool plays)
    {
        var fx = TouchStage(slabLayer);
        // The press gets a frame of its own, because a lift can only be noticed against an earlier
        // frame in which the pointer was down. When lift is false the pointer simply stays down
        // through the second frame.
        Input.SetPointer(new Vector2(x, y), true);
        Frames(1);
        if (lift)
            Input.SetPointer(new Vector2(x, y), false);
        Frames(1);
        var ps = fx.particleSystem!;
        Assert.Equal(plays, ps.particleCount > 0);
        if (plays)
        {
            var ray = fx.camera!.ScreenPointToRay(new Vector2(x, y));
            Assert.True(Physics.Raycast(ray, out var hit, 1000f, 1 << 8));
            Near(hit.point + new Vector3(0f, 0.1f, 0f), ps.transform.position);
            // The slab's top at 0.1 plus the lift of 0.1. This fixed number backs up the line
            // before it, whose expected point comes from a raycast of the test's own.
            Assert.Equal(0.2f, ps.transform.position.Y, 4);
        }
        else
        {
            // The effect's object was created at the origin, so zero means that a touch without a
            // hit leaves the sparks where they were.
            Assert.Equal(Vector3.Zero, ps.transform.position);
        }
    }

    [Fact]
    public void TouchesInTheGameplaySceneSparkOnTheBoardAndTheGround()
    {
        BattleKit.Start(BattleKit.Pets(-1, -1, -1, -1, -1, 2));
        Frames(2);
        var fx = Only<TouchFX>();
        Assert.True(fx.touchLayer.Contains(GameLayers.Ground));
        Assert.True(fx.touchLayer.Contains(GameLayers.Character));
        var cam = Camera.main!;
        // Projects the cell onto the screen so that the touch lands on it whatever the battle
        // camera's angle and the screen size are.
        var cell = cam.WorldToScreenPoint(BattleKit.Run.SquareViews[5].transform.position);
        var point = new Vector2(cell.X, cell.Y);
        Input.SetPointer(point, true);
        Frames(1);
        Input.SetPointer(point, false);
        Frames(1);
        Assert.True(fx.particleSystem!.particleCount > 0);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(point), out var hit, 1000f, fx.touchLayer));
        // The mask holds both Ground and Character, and the nearest surface under this cell is on
        // the Character layer. The sparks must sit above that surface, not above the ground behind
        // it.
        Assert.Equal(GameLayers.Character, hit.collider.gameObject.layer);
        Near(hit.point + new Vector3(0f, TouchFX.Lift, 0f), fx.particleSystem.transform.position);
    }

    // ---- boss swirl ----

    [Theory]
    [InlineData(3f, 4f, 0f, 9.6f, 12.8f, 0f)]
    [InlineData(0f, 0f, -0.5f, 0f, 0f, -16f)]
    [InlineData(-2f, 0f, 0f, -16f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void TheOrbitCentreIsTheTargetsDirectionSixteenUnitsOut(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), EffectController.OrbitalOffsetFor(new Vector3(x, y, z)));

    [Fact]
    public void ABossDeathPointsTheOrbitAtTheTargetAndPlaysUntilTheObjectIsOff()
    {
        var go = new GameObject("swirl");
        // The effect stands away from the origin so that a direction taken from world coordinates
        // would show. From (2, 0, 0) the target at (2, 0, 10) lies along (0, 0, 10), which becomes
        // (0, 0, 16) at sixteen units; the raw world position would give a slanted result.
        go.transform.position = new Vector3(2f, 0f, 0f);
        var local = new GameObject("local").transform;
        local.SetParent(go.transform, false);
        var target = new GameObject("target").transform;
        target.position = new Vector3(2f, 0f, 10f);
        var fx = go.AddComponent<EffectController>();
        fx.particleSystem = EffectLooks.CoinSwirl(go.transform);
        fx.target = target;
        fx.localTarget = local;

        EventDispatcher.Instance.Dispatch(EventKey.BOSS_DIE);
        // Checked straight after the dispatch with no frame between, so the marker, the orbit and
        // the playing state must be set inside the event handler.
        Assert.Equal(target.position, local.position);
        Near(new Vector3(0f, 0f, 16f), fx.particleSystem.orbitalOffset);
        Assert.True(fx.particleSystem.isPlaying);

        // Clears the first play; otherwise isPlaying could still be true from it and the final
        // assertion would say nothing about the event sent while the object was off.
        fx.particleSystem.Stop(clear: true);
        go.SetActive(false);
        go.SetActive(true);
        go.SetActive(false);
        EventDispatcher.Instance.Dispatch(EventKey.BOSS_DIE);
        go.SetActive(true);
        Assert.False(fx.particleSystem.isPlaying);
    }

    [Fact]
    public void AFallenBossSendsTheSwirlToTheCoinCounter()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Boss(1)));
        Frames(2);
        var boss = BattleKit.Living(0);
        var fx = Only<EffectController>();
        // A hit of exactly the remaining hp is enough to kill. The swirl must be in place as soon
        // as TakeHit returns, since no frame runs before the checks.
        boss.TakeHit(boss.hp);
        var from = boss.transform.position + BossSwirlAim.Lift;
        Near(from, fx.transform.position);
        // The orbit centre is 16 units along the effect's own forward axis, and that point shows under the coins.
        Near(new Vector3(0f, 0f, 16f), fx.OrbitCentre);
        // OrbitCentre is in the effect's local space, so it is turned into a world point before
        // being measured, projected by the camera or compared with the motes. The distance of 16
        // also shows that the effect's transform adds no scale.
        var centre = fx.particleSystem!.transform.TransformPoint(fx.OrbitCentre);
        Assert.Equal(16f, Vector3.Distance(from, centre), 3);
        var counter = (RectTransform)Only<Canvas>().transform.Find("Top/Coins/Icon")!;
        var onScreen = Camera.main!.WorldToScreenPoint(centre);
        var expected = RectTransformUtility.GetScreenCenter(counter);
        // The aim is compared in pixels, with less than one allowed, because the world point and
        // the canvas icon only meet on the screen.
        Assert.True(Vector2.Distance(expected, new Vector2(onScreen.X, onScreen.Y)) < 1f, "the swirl aims at " + onScreen + ", the counter is at " + expected);

        // The motes end up near the centre.
        Frames(70);
        var ps = fx.particleSystem;
        Assert.True(ps.particleCount > 0);
        // One mote close to the centre is enough: the nearest of them must be within 2 units of a
        // point that lies 16 from the effect. The count is asserted first, as an empty list would
        // leave the maximum value here.
        float nearest = float.MaxValue;
        foreach (var p in ps.Particles)
            nearest = MathF.Min(nearest, Vector3.Distance(p.position, centre));
        Assert.True(nearest < 2f, "nearest mote " + nearest);
    }

    [Fact]
    public void ASecondBossFallingWhileTheFirstStillLiesTakesTheSwirl()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Boss(2)));
        Frames(2);
        var first = BattleKit.Living(0);
        var second = BattleKit.Living(1);
        var fx = Only<EffectController>();
        // Apart, so the effect's place tells which boss it stands at.
        second.transform.position = first.transform.position + new Vector3(3f, 0f, 0f);
        first.TakeHit(first.hp);
        Near(first.transform.position + BossSwirlAim.Lift, fx.transform.position);
        // A few frames in, the first boss is dead but not yet gone, which is the overlap this test
        // needs. The assertion after it guards that state, so a shorter death would fail there and
        // not pass unnoticed.
        Frames(3);
        Assert.True(first.IsDie && !first.HasGone);
        second.TakeHit(second.hp);
        Near(second.transform.position + BossSwirlAim.Lift, fx.transform.position);
    }

    /// <summary>
    /// The ray runs along z at a sideways distance from the centre. At distance 3 and reach 5 the
    /// remaining leg is √(25 − 9) = 4, negative because the ray starts at z −10. At distance 8 the
    /// reach is never met, so the closest point, z 0, is used.
    /// </summary>
    [Theory]
    // A ray that passes within reach: the point at that reach, on the camera's side.
    [InlineData(3f, 5f, -4f)]
    // A ray too far away: its nearest point.
    [InlineData(8f, 5f, 0f)]
    public void TheSwirlTargetLiesOnTheRayAtTheReach(float offset, float reach, float expectedZ)
    {
        var ray = new Ray(new Vector3(offset, 0f, -10f), new Vector3(0f, 0f, 1f));
        var p = BossSwirlAim.PointUnder(ray, Vector3.Zero, reach);
        Near(new Vector3(offset, 0f, expectedZ), p);
    }

    // ---- coin text ----

    /// <summary>Kills the first zombie of a small wave and returns the coin text its reward shows.</summary>
    private static CoinCollectText KillForCoinText()
    {
        BattleKit.Start(levels: BattleKit.Levels(BattleKit.Normal(2)));
        Frames(2);
        var z = BattleKit.Living(0);
        z.TakeHit(z.hp);
        // The reward text does not appear at the moment of the kill, so the helper waits up to 2.5
        // seconds for it. The second zombie of the wave stays alive meanwhile.
        BattleKit.Until(() => EngineObject.FindObjectOfType<CoinCollectText>() is not null, 2.5f, "the coin text");
        var text = Only<CoinCollectText>();
        return text;
    }

    [Fact]
    public void APooledCoinTextComesBackWhole()
    {
        var text = KillForCoinText();
        Assert.StartsWith("+", text.text!.text);
        // A picture shown with it fades too.
        var coin = new GameObject("coin").AddComponent<MeshRenderer>();
        coin.transform.SetParent(text.transform, false);
        text.meshRenderer = coin;
        // Going back to the pool shows as the object being switched off, not destroyed, so the
        // same instance can still be read afterwards.
        BattleKit.Until(() => !text.gameObject.activeSelf, 1.6f, "the text to go back to its pool");
        Near(new Vector3(0f, 1.4f, 0f), text.transform.position);
        // Both alphas must be back at 1 while the text rests in the pool. Left at the end of their
        // fade, the next reward would show an invisible text.
        Assert.Equal(1f, text.text.color.a);
        Assert.Equal(1f, coin.material.color.a);

        // The casts pick the overload that takes an object. A SecuredDouble is formatted and given
        // a plus sign, while a string is ignored and leaves the earlier text standing.
        text.SetText((object)new SecuredDouble(1234));
        Assert.Equal("+" + new SecuredDouble(1234).FormattedString, text.text.text);
        text.SetText((object)"12");
        Assert.Equal("+" + new SecuredDouble(1234).FormattedString, text.text.text);
    }

    [Fact]
    public void TheCoinTextFadesTheTextFirstAndThePictureATenthLater()
    {
        var text = KillForCoinText();
        var coin = new GameObject("coin").AddComponent<MeshRenderer>();
        coin.transform.SetParent(text.transform, false);
        text.meshRenderer = coin;
        // Risen once 0.75 s have run (its clock starts on the frame after it was handed out); 0.3 s later the
        // text has gone and the picture is still faintly there.
        Frames(47);
        Assert.Equal(text.h, text.transform.localPosition.Y, 3);
        Frames(18);
        Assert.True(text.text!.color.a < 0.05f);
        // Bounded on both sides: below 0.6 shows that the picture has begun to fade, above 0.05
        // that it is still behind the text, which is already under 0.05.
        Assert.True(coin.material.color.a > 0.05f && coin.material.color.a < 0.6f);
    }

    // ---- collector ----

    private static Collector NewCollector(int countMax)
    {
        var (canvas, _) = ScreenTestKit.BuildCanvas();
        var area = Ui.Stretched(canvas.transform, "Collector");
        var c = area.gameObject.AddComponent<Collector>();
        c.CountMax = countMax;
        c.moveSpeed = 3000f;
        c.iconDefault = UiSprites.Coin;
        return c;
    }

    /// <summary>
    /// 20 is cut to the limit of 5, 3 stays below it, and zero or a negative count makes nothing.
    /// With no icons there are no arrivals, so OnComplete is not called either.
    /// </summary>
    [Theory]
    [InlineData(20, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void CreateMakesAtMostCountMaxIconsAndReportsEveryArrival(int count, int made)
    {
        var c = NewCollector(5);
        // stepsAtComplete starts at −1 so that a completion that never ran differs from one that
        // ran after zero steps.
        int steps = 0, completes = 0, stepsAtComplete = -1;
        c.OnStep = () => steps++;
        c.OnComplete = () =>
        {
            completes++;
            // Captures how many arrivals were reported by then, which proves that the last OnStep
            // comes before OnComplete.
            stepsAtComplete = steps;
        };
        var target = new Vector3(100f, 1800f, 0f);
        // A null icon makes the collector fall back to iconDefault, checked below through the
        // items' picture and size.
        c.Create(target, null, count);
        Assert.Equal(made, c.InFlight);
        var items = new List<ItemCollect>();
        c.GetComponentsInChildren(items);
        Assert.Equal(made, items.Count);
        foreach (var item in items)
        {
            var p = item.transform.position;
            Assert.InRange(p.X, 0f, 1080f);
            Assert.InRange(p.Y, 0f, 1920f);
            Assert.Equal(0f, p.Z);
            Assert.Same(UiSprites.Coin, item.Icon);
            Assert.Equal(UiSprites.Coin.size, ((RectTransform)item.transform).sizeDelta);
        }
        // Covers the slowest icon: up to 0.5 s of waiting plus the longest path, from (1080, 0) to
        // (100, 1800), which is about 2050 units or 0.68 s at 3000 a second.
        ScreenTestKit.Seconds(1.5f);
        Assert.Equal(0, c.InFlight);
        Assert.Equal(made, steps);
        Assert.Equal(made > 0 ? 1 : 0, completes);
        Assert.Equal(made > 0 ? made : -1, stepsAtComplete);
        foreach (var item in items)
            Assert.False(item.IsAlive);
    }

    [Fact]
    public void AnIconWaitsAtMostHalfASecondThenFliesStraightAtItsSpeed()
    {
        var c = NewCollector(5);
        c.moveSpeed = 600f;
        var gem = UiSprites.Gem;
        c.Create(new Vector3(100f, 100f, 0f), new Vector3(700f, 100f, 0f), gem);
        var item = c.GetComponentInChildren<ItemCollect>()!;
        Assert.Same(gem, item.Icon);
        ScreenTestKit.Seconds(0.55f);
        // The wait differs from icon to icon, so the position is sampled once it is surely over
        // and only the distance covered afterwards is checked: 6 frames at 600 units a second.
        float x0 = item.transform.position.X;
        Frames(6);
        Assert.Equal(x0 + 600f * 6 * Step, item.transform.position.X, 2);
        Assert.Equal(100f, item.transform.position.Y, 3);
        ScreenTestKit.Seconds(1.1f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void AWinSendsCoinsToTheCounterWhichPopsAsTheyLand()
    {
        BattleKit.Start();
        Frames(2);
        var flight = Only<WinCoinFlight>();
        var collector = Collector.Instance!;
        EventDispatcher.Instance.Dispatch(EventKey.MANAGER_WIN);
        Assert.Equal(WinCoinFlight.Coins, collector.InFlight);
        var items = new List<ItemCollect>();
        collector.GetComponentsInChildren(items);
        var counter = flight.counter!;
        var corners = new Vector3[4];
        counter.GetWorldCorners(corners);
        // World corners run round the rectangle, so 0 and 2 are opposite each other and their
        // midpoint is the counter's centre.
        Near((corners[0] + corners[2]) * 0.5f, items[0].Target);
        bool popped = false;
        // The pop is brief, so the scale is looked at on every frame and remembered. The limit of
        // 90 frames turns a coin that never lands into a failed assertion, not an endless loop.
        for (int i = 0; i < 90 && collector.InFlight > 0; i++)
        {
            Frames(1);
            popped |= counter.localScale.X > 1.01f;
        }
        Assert.Equal(0, collector.InFlight);
        Assert.True(popped);
    }

    // ---- screen adapters ----

    [Theory]
    [InlineData(1080, 1920, 0.375f)]
    [InlineData(900, 2000, 0f)]
    [InlineData(600, 2000, 0f)]
    [InlineData(1500, 2000, 1f)]
    [InlineData(2000, 1000, 1f)]
    [InlineData(1200, 2000, 0.5f)]
    public void TheCanvasMatchFollowsTheScreensShape(int width, int height, float match)
    {
        // The expected values fit a line from 0 at a width/height of 0.45 to 1 at 0.75, held flat
        // beyond both ends. For 1080 × 1920 that is (0.5625 − 0.45) / 0.3 = 0.375.
        Screen.SetSize(width, height);
        var go = new GameObject("Canvas", true);
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<ReScaleCanvas>();
        Assert.Equal(match, scaler.MatchFor(width, height), 4);
        Frames(1);
        Assert.Equal(match, canvas.matchWidthOrHeight, 4);
    }

    [Fact]
    public void TheNotchBarsHideThemselves()
    {
        BattleKit.Start();
        var bars = Only<Canvas>().transform.Find("iPhoneX")!;
        Assert.False(bars.gameObject.activeSelf);
        // Switching the bars on hides them again within the same call, as no frame runs before the
        // check.
        bars.gameObject.SetActive(true);
        Assert.False(bars.gameObject.activeSelf);
    }

    /// <summary>
    /// Sees a rectangle 2 × size high and 540/960 of that wide, centred on the origin. It carries
    /// the main camera tag because the code under test is handed no camera.
    /// </summary>
    private static Camera FlatCamera(float size)
    {
        Screen.SetSize(540, 960);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = size;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    [Fact]
    public void FillToScreenScalesThePictureToTheView()
    {
        FlatCamera(5f);
        var go = new GameObject("bg");
        // Kept off while it is put together, so that FillToScreen starts only when the sprite and
        // its size are there. The old scale of 3 must be replaced, not multiplied.
        go.SetActive(false);
        go.transform.localScale = new Vector3(3f, 3f, 3f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(2f, 4f);
        go.AddComponent<FillToScreen>();
        go.SetActive(true);
        // 10 units high at 540 × 960: 5.625 wide.
        Near(new Vector3(5.625f / 2f, 10f / 4f, 0f), go.transform.localScale);

        // No picture: nothing changes.
        var bare = new GameObject("bare");
        bare.SetActive(false);
        bare.transform.localScale = new Vector3(2f, 2f, 2f);
        bare.AddComponent<FillToScreen>();
        bare.SetActive(true);
        Assert.Equal(new Vector3(2f, 2f, 2f), bare.transform.localScale);
    }

    [Fact]
    public void GridGivesTheInnerCrossingsRowByRowFromTheBottom()
    {
        FlatCamera(5f);
        // Three rows and four columns have 2 and 3 inner dividing lines, so 6 crossings; the edges
        // of the view are left out. A single row has no inner line, hence the empty list for (1,
        // 4) below.
        var points = Grid.GetPointsToScreen(3, 4);
        // The view spans x −2.8125 … 2.8125 and y −5 … 5.
        var expected = new List<Vector3>();
        foreach (float y in new[] { -5f + 10f / 3f, -5f + 20f / 3f })
            foreach (float x in new[] { -2.8125f + 1.40625f, 0f, 2.8125f - 1.40625f })
                expected.Add(new Vector3(x, y, 0f));
        Assert.Equal(expected.Count, points.Count);
        for (int i = 0; i < expected.Count; i++)
            Near(expected[i], points[i]);
        Assert.Empty(Grid.GetPointsToScreen(1, 4));
        Assert.Empty(Grid.GetPointsToScreen(4, 0));
    }

    [Fact]
    public void DestroyWithTimeRemovesItsObjectAfterItsTime()
    {
        var go = new GameObject("temp");
        go.AddComponent<DestroyWithTime>().time = 0.5f;
        // The two waits bracket the set time: still there at 0.45 s, gone by 0.55 s.
        ScreenTestKit.Seconds(0.45f);
        Assert.True(go.IsAlive);
        ScreenTestKit.Seconds(0.1f);
        Assert.False(go.IsAlive);
    }
}
