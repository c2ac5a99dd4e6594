using PetBastion.Game.Battle;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;
using static PetBastion.Game.Scenes.SceneParts;

namespace PetBastion.Game.Scenes;

/// <summary>
/// The battle's part of the gameplay scene: the spawner and its zombie root, the shared effect emitters,
/// the gate's reactions and the base's bar, the damage plaque, the wave banners and the wave bar on the
/// canvas. Called by the scene builder once the world, the gate and the canvas exist.
/// </summary>
public static class BattleSetup
{
    public static readonly Color BarFill = Color.Hex("#FF5A4F");
    public static readonly Color BarBack = Color.Hex("#3A1E22");
    public static readonly Color BarFrame = Color.Hex("#1B1B2F");
    public static readonly Color Gold = Color.Hex("#FFD23F");
    public static readonly Color GoldDark = Color.Hex("#7A4A00");
    public static readonly Color Ink = Color.Hex("#1B1B2F");
    public static readonly Color BossRed = Color.Hex("#FF3B3B");
    public static readonly Color TrackColor = Color.Hex("#1E2A4A").WithAlpha(0.62f);
    public static readonly Color MarkColor = Color.Hex("#FFF4DC");
    public static readonly Color CurrentBadge = Color.Hex("#FF9F1C");
    public static readonly Color NextBadge = Color.Hex("#5B8DEF");

    /// <summary>The wave bar's centre, down from the screen's top edge: just under the HUD's top row.</summary>
    public const float WaveBarY = 132f;

    /// <summary>Where the wave banners float: over the road, between the firing line and the gate, clear of the wave bar.</summary>
    public static readonly Vector3 BannerPosition = new(0f, 2.5f, 4.9f);

    public static readonly Vector3 DamagePlaquePosition = GameplayScene.HpBarPosition + new Vector3(0f, 0.75f, 0f);

    private static readonly Sprite MarkNormal = UiSprites.Shape("wave-mark", SpriteShape.Circle, new Vector2(54f, 54f),
        outline: 6f, edge: Color.Hex("#1B1B2F"), shade: new Color(0.82f, 0.82f, 0.86f, 1f));

    private static readonly Sprite MarkDone = Sprite.Art("check", new Vector2(64f, 64f));
    private static readonly Sprite Skull = Sprite.Art("skull", new Vector2(48f, 48f));
    private static readonly Sprite Sword = Sprite.Art("sword", new Vector2(96f, 96f));

    private static readonly Sprite Badge = UiSprites.Shape("wave-badge", SpriteShape.Circle, new Vector2(108f, 108f),
        outline: 7f, edge: Color.Hex("#1B1B2F"), shade: new Color(0.78f, 0.78f, 0.82f, 1f));

    private static readonly Sprite Halo = UiSprites.Shape("wave-pointer", SpriteShape.Circle, new Vector2(78f, 78f),
        outline: 4f, edge: Color.Hex("#7A4A00"), shade: new Color(1f, 0.8f, 0.5f, 1f));

    private static readonly Sprite Track = UiSprites.Shape("wave-track", SpriteShape.Pill, new Vector2(540f, 70f),
        outline: 5f, edge: Color.Hex("#0E1428").WithAlpha(0.9f));

    public static void Build(Transform world)
    {
        // Projectiles only ever meet zombies: every other pairing is skipped before it is tested.
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            if (layer != GameLayers.Zombie)
                Physics.IgnoreLayerCollision(GameLayers.Bullet, layer);
        }

        var spawner = Group(world, "ZombieController", Vector3.Zero).AddComponent<ZombieController>();
        spawner.zombieMain = ZombieMain;

        BuildEffects(world);
        BuildGate(world);
        BuildBaseBar(world);
        BuildDamagePlaque(world);
        BuildBanners(world);
        BuildWaveBar();
    }

    /// <summary>
    /// The root of every zombie: the zombie, a box tagged "Zombie" on the zombie layer (fitted to the model
    /// when it is placed) and a small hit-point bar over the head, facing the camera.
    /// </summary>
    public static readonly Template ZombieMain = new("Zombie", static go =>
    {
        go.tag = Bullet.ZombieTag;
        go.layer = GameLayers.Zombie;
        var zombie = go.AddComponent<Zombie>();
        var box = go.AddComponent<BoxCollider>();
        box.center = V(0f, 0.6f, 0f);
        box.size = V(0.8f, 1.2f, 0.6f);

        var bar = Group(go.transform, "HpBar", V(0f, 1.55f, 0f), V(GameplayScene.CameraPitch, 0f, 0f));
        var frame = Part(bar.transform, "Frame", Mesh.Quad, BarFrame, V(0f, 0f, 0.005f), V(0.86f, 0.17f, 1f), shader: ShaderKind.Unlit);
        frame.sortingOrder = 5;
        var fill = Part(bar.transform, "Fill", Mesh.Quad, BarFill, V(0f, 0f, -0.005f), V(0.78f, 0.1f, 1f), shader: ShaderKind.Bar);
        fill.material.SetFloat(ShaderProperty.Process, 1f);
        fill.material.SetColor(ShaderProperty.BackColor, BarBack);
        fill.sortingOrder = 6;
        var view = bar.AddComponent<ZombieHpView>();
        view.value = fill;
        zombie.zombieHpView = view;
    });

    private static void BuildEffects(Transform world)
    {
        var go = Group(world, "BattleEffects", Vector3.Zero);
        var effects = go.AddComponent<BattleEffects>();

        effects.muzzleSparks = EffectPresets.Child(go.transform, "MuzzleSparks", EffectPresetName.MuzzleSparks);
        effects.muzzleGlow = EffectPresets.Child(go.transform, "MuzzleGlow", EffectPresetName.MuzzleGlow);
        effects.trail = EffectPresets.Child(go.transform, "Trail", EffectPresetName.ShotTrailGlow);
        effects.hitSparks = EffectPresets.Child(go.transform, "HitSparks", EffectPresetName.HitSparks);
        effects.hitRing = EffectPresets.Child(go.transform, "HitRing", EffectPresetName.HitRing);
    }

    private static void BuildGate(Transform world)
    {
        var gateObject = world.Find("Gate");
        if (gateObject is null)
        {
            Log.Error("BattleSetup: the scene has no \"Gate\"; hits on the base show nothing");
            return;
        }
        var gate = gateObject.gameObject.AddComponent<Gate>();
        gate.color = Color.Hex("#FF4A3D");

        // The dust stands apart from the gate, so it does not tip over with it.
        var dust = Group(world, "GateDust", V(0f, 0.9f, GameplayScene.GateZ + 0.45f));
        // The chips are a child of the smoke, so the gate's one Play throws up both.
        var smoke = EffectPresets.Add(dust, EffectPresetName.GateDust);
        gate.particle = smoke;
    }

    private static void BuildBaseBar(Transform world)
    {
        var bar = world.Find("HpBar");
        var fill = bar?.Find("Fill")?.GetComponent<MeshRenderer>();
        if (bar is null || fill is null)
        {
            Log.Error("BattleSetup: the scene has no \"HpBar\" with a \"Fill\"; the base's hit points are not shown");
            return;
        }
        var info = Group(bar, "Info", V(0f, 0f, -0.08f)).AddComponent<TextMesh>();
        info.text = "";
        info.color = Color.white;
        info.characterSize = 0.36f;
        info.outlineColor = Ink.WithAlpha(0.9f);
        info.outlineWidth = 0.14f;
        info.sortingOrder = 12;
        var view = bar.gameObject.AddComponent<HpView>();
        view.value = fill;
        view.info = info;
    }

    private static void BuildDamagePlaque(Transform world)
    {
        var plaque = Group(world, "DamageView", DamagePlaquePosition);
        var icon = Group(plaque.transform, "Sword", V(-0.62f, 0f, 0f)).AddComponent<SpriteRenderer>();
        icon.sprite = Sword;
        icon.size = new Vector2(0.62f, 0.62f);
        icon.billboard = true;
        icon.sortingOrder = 12;
        var text = Group(plaque.transform, "Value", V(0.12f, 0f, 0f)).AddComponent<TextMesh>();
        text.text = "0";
        text.anchor = TextAnchor.MiddleLeft;
        text.color = Color.Hex("#FFE7A0");
        text.characterSize = 0.5f;
        text.outlineColor = Ink.WithAlpha(0.92f);
        text.outlineWidth = 0.16f;
        text.sortingOrder = 12;
        plaque.AddComponent<DamageView>().value = text;
    }

    private static void BuildBanners(Transform world)
    {
        var root = Group(world, "WaveNotification", BannerPosition);
        var notification = root.AddComponent<WaveNotification>();

        var wave = Group(root.transform, "WaveBanner", Vector3.Zero).AddComponent<TextMesh>();
        wave.text = "WAVE1";
        wave.characterSize = 1.25f;
        wave.color = Gold.WithAlpha(0f);
        wave.outlineColor = GoldDark;
        wave.outlineWidth = 0.12f;
        wave.sortingOrder = 30;
        notification.wave = wave;
        notification.begin = Gold;
        notification.end = Gold.WithAlpha(0f);

        var boss = Group(root.transform, "BossBanner", Vector3.Zero);
        var skull = Group(boss.transform, "Skull", V(0f, 1.25f, 0f)).AddComponent<SpriteRenderer>();
        skull.sprite = Skull;
        skull.size = new Vector2(1.3f, 1.3f);
        skull.billboard = true;
        skull.sortingOrder = 30;
        var title = Group(boss.transform, "Title", Vector3.Zero).AddComponent<TextMesh>();
        title.text = "BOSS WAVE!";
        title.characterSize = 1.1f;
        title.color = BossRed;
        title.outlineColor = Color.Hex("#3A0508");
        title.outlineWidth = 0.14f;
        title.sortingOrder = 31;
        boss.AddComponent<BannerPop>();
        notification.boss = boss;
        notification.bossTitle = title;
        notification.bossSkull = skull.gameObject;
        notification.bossTime = 2.5f;
        notification.waveTime = 2f;
    }

    /// <summary>The wave bar under the wallets: the current level, the wave marks on a track, the next level.</summary>
    private static void BuildWaveBar()
    {
        var canvas = FindCanvas();
        if (canvas is null)
        {
            Log.Error("BattleSetup: the scene has no \"Canvas\"; the wave bar is not shown");
            return;
        }
        var bar = Ui.Element(canvas, "WaveBar", Ui.Top, new Vector2(0f, -WaveBarY), new Vector2(640f, 70f));
        // The popups stay the canvas's last child, over everything.
        var popups = canvas.Find("Popups");
        if (popups is not null)
            bar.SetSiblingIndex(popups.GetSiblingIndex());

        var track = Ui.Element(bar, "Track", Ui.Centre, Vector2.Zero, new Vector2(470f, 46f));
        Ui.AddImage(track, Track, TrackColor);

        var marks = Ui.Stretched(track, "Marks", 40f, 0f, 40f, 0f);
        var row = marks.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.MiddleCenter;

        // The pointer is the one child ahead of the marks; it moves on its own, outside the row.
        var pointer = Ui.Element(marks, "Pointer", Ui.Centre, Vector2.Zero, new Vector2(50f, 50f));
        Ui.AddImage(pointer, Halo, Gold);
        pointer.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        var view = bar.gameObject.AddComponent<WaveView>();
        view.parent = marks;
        view.itemPrefab = WaveMark;
        view.point = pointer;
        view.main = track;
        view.currentLevel = LevelBadge(bar, "Current", CurrentBadge);
        view.nextLevel = LevelBadge(bar, "Next", NextBadge);
    }

    private static Text LevelBadge(RectTransform bar, string name, Color color)
    {
        var badge = Ui.Element(bar, name, Ui.Centre, Vector2.Zero, new Vector2(76f, 76f));
        Ui.AddImage(badge, Badge, color);
        var label = Ui.Element(badge, "Level", Ui.Centre, new Vector2(0f, 2f), new Vector2(64f, 58f));
        return Ui.AddText(label, "1", 42, Color.white, TextAnchor.MiddleCenter, 5f);
    }

    /// <summary>One wave's mark: a plain disc, a check once cleared, a skull on a boss wave still to come.</summary>
    public static readonly Template WaveMark = new("WaveMark", static go =>
    {
        var rt = (RectTransform)go.transform;
        rt.Set(Ui.Centre, Ui.Centre, Ui.Centre, Vector2.Zero, new Vector2(42f, 42f));
        var item = go.AddComponent<WaveItem>();
        item.normal = MarkNormal;
        item.done = MarkDone;
        item.avatar = Ui.AddImage(rt, MarkNormal, MarkColor);
        var skull = Ui.Element(rt, "Boss", Ui.Centre, Vector2.Zero, new Vector2(36f, 36f));
        item.boss = Ui.AddImage(skull, Skull, Color.white);
        item.boss.enabled = false;
    }, rectTransform: true);

    private static Transform? FindCanvas()
    {
        var roots = new System.Collections.Generic.List<GameObject>(64);
        World.GetRootObjects(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == "Canvas" && roots[i].GetComponent<Canvas>() is not null)
                return roots[i].transform;
        }
        return null;
    }
}
