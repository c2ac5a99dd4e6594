/*
 * Builds the decorative objects in code and wires their fields. AddToScene hangs the merge burst,
 * touch sparks and boss swirl under one "Effects" node in the world, then adds the scale adapter,
 * notch bars and coin collector to the canvas. The HUD must already stand, because its coin icon
 * and popup layer are looked up by name. That icon is passed to both the swirl's aim and the coin
 * flight, and may be null.
 */
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>Places the decorative effects and the screen adapters in the gameplay scene.</summary>
public static class EffectsSetup
{
    /// <summary>Registers popup templates; called once when the game boots.</summary>
    public static void RegisterTemplates()
    {
    }

    /// <summary>Adds the scene objects; called by every build of the gameplay scene, after the battle is set up.</summary>
    public static void AddToScene(Transform world, Canvas canvas)
    {
        System.ArgumentNullException.ThrowIfNull(world);
        System.ArgumentNullException.ThrowIfNull(canvas);
        var fx = new GameObject("Effects").transform;
        fx.SetParent(world, false);

        var merge = new GameObject("MergeFX");
        merge.transform.SetParent(fx, false);
        merge.AddComponent<MergeFX>().particleSystem = EffectLooks.MergeBurst(merge.transform);

        var touch = new GameObject("TouchFX");
        touch.transform.SetParent(fx, false);
        var touchFx = touch.AddComponent<TouchFX>();
        touchFx.particleSystem = EffectLooks.TouchSparks(touch.transform);
        touchFx.camera = Camera.main;
        // A mask holds one bit per layer, so the touch ray can hit either one; layers 3 and 6, for
        // example, would give 8 + 64 = 72.
        touchFx.touchLayer = (1 << GameLayers.Ground) | (1 << GameLayers.Character);

        // Null when the path is missing and also when the object found has no RectTransform.
        var counter = canvas.transform.Find("Top/Coins/Icon") as RectTransform;
        if (counter is null)
            Log.Warning("EffectsSetup: the HUD has no coin counter (Top/Coins/Icon); coins fly nowhere");
        BuildBossSwirl(fx, counter);

        canvas.gameObject.AddComponent<ReScaleCanvas>();
        // Both under the popups, which cover the whole HUD (the coins land before the result screen opens).
        var popups = canvas.transform.Find("Popups");
        var bars = BuildNotchBars(canvas.transform);
        var coins = BuildCollector(canvas.transform, counter);
        if (popups is not null)
        {
            // Read the index before moving anything, as each move pushes the popups up by one.
            // With popups at 4, the bars take 4, the coins take 5 and the popups end at 6, drawn
            // over both.
            int at = popups.GetSiblingIndex();
            bars.SetSiblingIndex(at);
            coins.SetSiblingIndex(at + 1);
        }
    }

    private static void BuildBossSwirl(Transform fx, RectTransform? counter)
    {
        var go = new GameObject("BossSwirl");
        go.transform.SetParent(fx, false);
        // The target is a sibling of the swirl, so moving the swirl does not drag it along;
        // LocalTarget is a child and follows.
        var target = new GameObject("SwirlTarget").transform;
        target.SetParent(fx, false);
        var local = new GameObject("LocalTarget").transform;
        local.SetParent(go.transform, false);

        var aim = go.AddComponent<BossSwirlAim>();
        aim.counter = counter;
        aim.target = target;
        var controller = go.AddComponent<EffectController>();
        controller.particleSystem = EffectLooks.CoinSwirl(go.transform);
        controller.target = target;
        controller.localTarget = local;
        controller.aim = aim;
    }

    private static Transform BuildNotchBars(Transform canvas)
    {
        var bars = Ui.Stretched(canvas, "iPhoneX");
        // This component deactivates its own object when enabled, so the bars exist in the
        // hierarchy but stay hidden.
        var notch = bars.gameObject.AddComponent<iPhoneX>();
        notch.top = Ui.AddImage(Ui.Element(bars, "Top", Ui.Top, Vector2.Zero, new Vector2(1080f, 90f), Ui.Top), null, Color.black);
        notch.bottom = Ui.AddImage(Ui.Element(bars, "Bottom", Ui.Bottom, Vector2.Zero, new Vector2(1080f, 60f), Ui.Bottom), null, Color.black);
        return bars;
    }

    private static Transform BuildCollector(Transform canvas, RectTransform? counter)
    {
        var area = Ui.Stretched(canvas, "Collector");
        var collector = area.gameObject.AddComponent<Collector>();
        collector.CountMax = 12;
        collector.moveSpeed = 2200f;
        // Icons started without a picture of their own fall back to this sprite.
        collector.iconDefault = UiSprites.Coin;
        var flight = area.gameObject.AddComponent<WinCoinFlight>();
        // With a null counter, WinCoinFlight returns early on a win and launches no coins.
        flight.counter = counter;
        flight.coin = UiSprites.Coin;
        return area;
    }
}
