using PetBastion.Game.Advertising;
using PetBastion.Game.Battle;
using PetBastion.Game.Bot;
using PetBastion.Game.Controller;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Level;
using PetBastion.Game.Screens;
using PetBastion.Game.UiKit;
using static PetBastion.Game.Scenes.SceneParts;

namespace PetBastion.Game.Scenes;

/// <summary>
/// Builds the gameplay scene in code: what an editor would have authored. The world is laid out for
/// a portrait view: the board at the bottom, the gate above it, the road the zombies walk down above
/// that; the camera is a tilted orthographic one.
/// </summary>
public static class GameplayScene
{
    public const int Columns = BoardLayout.Columns;
    public const int Rows = BoardLayout.Rows;
    public const float CellSpacing = BoardLayout.CellSpacing;
    public const float AttackRowZ = BoardLayout.AttackRowZ;

    /// <summary>
    /// The wall's line. Zombies strike once they are nearer than z = 2; the wall stands a little behind
    /// that line so a zombie at the gate is seen above it rather than hidden behind it.
    /// </summary>
    public const float GateZ = 1.1f;

    public static readonly Vector3 HpBarPosition = new(0f, 0.85f, GateZ - 0.55f);

    /// <summary>
    /// The camera looks down at a fairly low angle, so the road between the firing line and the gate takes
    /// less of the screen and stays clear of the HUD; its size keeps the view's depth extent at 16.917789
    /// world units, the depth the battlefield's lines were laid out for.
    /// </summary>
    public const float CameraPitch = 52f;
    public static readonly float CameraSize = ZombieController.DesignDepth / (2f * System.MathF.Sin(CameraPitch * System.MathF.PI / 180f));

    /// <summary>The share of the view's height, from its lower edge, where the third board row's near edge stands.</summary>
    public const float ThirdRowEdgeHeight = 0.2514f;

    /// <summary>Where the view is centred: the third board row just clears the bottom panel lifted for a banner.</summary>
    public static readonly Vector3 ViewCentre = new(0f, 0f,
        AttackRowZ - 2f * CellSpacing - 0.76f + (0.5f - ThirdRowEdgeHeight) * 2f * CameraSize / System.MathF.Sin(CameraPitch * System.MathF.PI / 180f));

    public static readonly Vector3 BinPosition = BoardLayout.BinPosition;

    /// <summary>The merge effect's slide: short, with a small wind-up before the two copies meet.</summary>
    public const float MergeTime = 0.25f;
    public const Ease MergeEase = Ease.InBack;

    public static void Build()
    {
        // The dispatcher first; the lifecycle manager last, once every object its participants refer to exists.
        BuildDispatcher();
        BuildCamera();
        BuildLight();
        var world = new GameObject("World").transform;
        BuildGround(world);
        var anchors = BuildBoard(world);
        BuildBin(world);
        BuildGate(world);
        BuildScenery(world);
        BuildMergeEffect(world);
        BuildSound();
        AdsBootstrap.AddToScene();
        var canvas = GameplayCanvas.Build();
        BattleSetup.Build(world);
        OfflineEarningsSetup.AddToScene(world, canvas);
        RewardsSetup.AddToScene(world, canvas);
        EffectsSetup.AddToScene(world, canvas);
        var input = BoardControls.BuildInput(world);
        BuildLifecycle(anchors, input);
        // After the lifecycle, so Game starts first and the camera fit finds the level run.
        BoardControls.BuildCamera(canvas);
        if (GameApp.Options.Autoplay)
            AutoPlayer.AddToScene();
    }

    public static Vector3 CellPosition(int index) => BoardLayout.CellPosition(index);

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = CameraSize;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;
        cam.backgroundColor = Color.Hex("#8FD3FF");
        go.transform.rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        go.transform.position = ViewCentre - go.transform.forward * 40f;
    }

    private static void BuildLight()
    {
        var go = new GameObject("Sun");
        go.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        var light = go.AddComponent<Light>();
        light.color = Color.Hex("#FFF6E5");
        light.intensity = 1.05f;
        RenderSettings.ambientLight = Color.Hex("#8C97B0");
        RenderSettings.skyColor = Color.Hex("#8FD3FF");
        RenderSettings.shadowColor = new Color(0.1f, 0.15f, 0.05f, 0.3f);
    }

    private static void BuildGround(Transform world)
    {
        var ground = Group(world, "Ground", Vector3.Zero);
        ground.layer = GameLayers.Ground;
        var grass = Part(ground.transform, "Grass", Mesh.Cube, Palette.Grass, V(0f, -0.5f, 6f), V(40f, 1f, 60f));
        grass.gameObject.layer = GameLayers.Ground;
        var collider = grass.gameObject.AddComponent<BoxCollider>();
        collider.size = Vector3.One;

        // The road the zombies walk, from the far edge down to the gate.
        Part(ground.transform, "RoadEdge", Mesh.Cube, Palette.RoadEdge, V(0f, 0.005f, 12.5f), V(9.6f, 0.02f, 21.5f));
        Part(ground.transform, "Road", Mesh.Cube, Palette.Road, V(0f, 0.012f, 12.6f), V(8.8f, 0.02f, 21.6f));
        for (int i = 0; i < 9; i++)
        {
            float z = 3.2f + i * 2.3f;
            float x = ((i * 37) % 7 - 3) * 0.9f;
            Part(ground.transform, "Pebble", Mesh.Sphere, Palette.RoadEdge, V(x, 0.02f, z), V(0.35f, 0.06f, 0.25f));
        }

        // The paved square the board stands on.
        Part(ground.transform, "PlazaEdge", Mesh.RoundedCube(0.2f), Palette.PlazaEdge, V(0f, -0.02f, -2.45f), V(10.3f, 0.12f, 8.3f));
        Part(ground.transform, "Plaza", Mesh.RoundedCube(0.2f), Palette.Plaza, V(0f, 0.0f, -2.45f), V(10.0f, 0.12f, 8.0f));
    }

    /// <summary>
    /// The anchors of the board, one per cell in cell order. The cell views (with their floor tiles) are
    /// made at run time; anchors of the extension row show a faint outline until the board grows into them.
    /// </summary>
    private static List<Transform> BuildBoard(Transform world)
    {
        var board = Group(world, "Board", Vector3.Zero);
        var anchors = new List<Transform>(Columns * Rows);
        for (int i = 0; i < Columns * Rows; i++)
        {
            int row = i / Columns;
            var anchor = Group(board.transform, "Anchor" + i, CellPosition(i));
            var slot = anchor.AddComponent<Slot>();
            slot.type = row == 0 ? Slot.Type.Attack : Slot.Type.Merge;
            slot.tileColor = row == 0 ? Palette.TileAttack : Palette.TileMerge;
            if (row == 0)
            {
                // A small crossed-swords mark tells attack cells from merge cells at a glance.
                Sword(anchor.transform, 45f);
                Sword(anchor.transform, -45f);
            }
            if (i >= GameData.DefaultBoardSize)
            {
                // A cell the board can still grow into: a dark, sunken tile with a padlock, hidden once a view stands here.
                var locked = Group(anchor.transform, LockedCells.MarkerName, Vector3.Zero).transform;
                Part(locked, "Tile", Mesh.RoundedCube(0.18f), LockedTile, V(0f, 0.03f, 0f), V(1.48f, 0.06f, 1.48f));
                var padlock = Group(locked, "Padlock", V(0f, 0.45f, 0f)).AddComponent<SpriteRenderer>();
                padlock.sprite = Padlock;
                padlock.size = new Vector2(0.62f, 0.62f);
                padlock.billboard = true;
                padlock.color = new Color(1f, 1f, 1f, 0.85f);
                padlock.sortingOrder = 4;
            }
            anchors.Add(anchor.transform);
        }
        return anchors;
    }

    private static void BuildBin(Transform world)
    {
        var bin = Group(world, "House", BinPosition);
        bin.layer = GameLayers.House;
        var collider = bin.AddComponent<BoxCollider>();
        collider.center = V(0f, 0.5f, 0f);
        collider.size = V(1.1f, 1f, 1.1f);
        Part(bin.transform, "Body", Mesh.Cylinder, Palette.BinBody, V(0f, 0.38f, 0f), V(0.7f, 0.76f, 0.7f), shadow: true);
        Part(bin.transform, "Band", Mesh.Cylinder, Palette.BinLid, V(0f, 0.55f, 0f), V(0.74f, 0.08f, 0.74f));
        Part(bin.transform, "Lid", Mesh.Cylinder, Palette.BinLid, V(0f, 0.8f, 0f), V(0.8f, 0.09f, 0.8f));
        Part(bin.transform, "Handle", Mesh.Torus(0.3f), Palette.BinBody, V(0f, 0.88f, 0f), V(0.3f, 0.3f, 0.3f), V(90f, 0f, 0f));
    }

    private static void BuildGate(Transform world)
    {
        // The gate stands at local Euler (90, 0, 0): its parts are authored lying down, "up" along local -z,
        // so that turning it back to (0, 0, 0) when the base falls lays it flat.
        var gate = Group(world, "Gate", V(0f, 0f, GateZ), V(90f, 0f, 0f));
        var t = gate.transform;
        for (int i = 0; i < 9; i++)
        {
            float x = -5.6f + i * 1.4f;
            if (i == 4)
                continue;
            Upright(t, "Wall", Mesh.Cube, Palette.Stone, V(x, 0.6f, 0f), V(1.42f, 1.2f, 0.6f));
            Upright(t, "Merlon", Mesh.Cube, Palette.StoneDark, V(x - 0.35f, 1.35f, 0f), V(0.45f, 0.35f, 0.62f));
            Upright(t, "Merlon", Mesh.Cube, Palette.StoneDark, V(x + 0.35f, 1.35f, 0f), V(0.45f, 0.35f, 0.62f));
        }
        foreach (float x in new[] { -4.2f, 4.2f })
        {
            Upright(t, "Tower", Mesh.Cylinder, Palette.Stone, V(x, 1.0f, 0f), V(1.3f, 2.0f, 1.3f));
            Upright(t, "TowerTop", Mesh.Cylinder, Palette.StoneDark, V(x, 2.05f, 0f), V(1.5f, 0.2f, 1.5f));
            Upright(t, "Roof", Mesh.Cone, Palette.Roof, V(x, 2.75f, 0f), V(1.6f, 1.2f, 1.6f));
            Upright(t, "Flag", Mesh.Cube, Palette.Gold, V(x + 0.2f, 3.55f, 0f), V(0.4f, 0.25f, 0.04f));
        }
        // The gatehouse and its wooden door.
        Upright(t, "GateHouse", Mesh.Cube, Palette.Stone, V(0f, 0.95f, 0f), V(1.6f, 1.9f, 0.75f));
        Upright(t, "Door", Mesh.Cube, Palette.Wood, V(0f, 0.55f, 0.2f), V(0.95f, 1.1f, 0.45f));
        Upright(t, "DoorTop", Mesh.Cylinder, Palette.Wood, V(0f, 1.1f, 0.2f), V(0.95f, 0.45f, 0.95f), V(90f, 0f, 0f));
        Upright(t, "Bar", Mesh.Cube, Palette.WoodDark, V(0f, 0.6f, 0.44f), V(1.0f, 0.12f, 0.05f));
        Upright(t, "Crest", Mesh.Cylinder, Palette.Gold, V(0f, 1.65f, 0.39f), V(0.4f, 0.04f, 0.4f), V(90f, 0f, 0f));

        // The base's hit-point bar hangs on the wall's inner face: under the zombies at the gate, over the front row.
        var bar = Group(world, "HpBar", HpBarPosition);
        var back = Part(bar.transform, "Frame", Mesh.RoundedCube(0.3f), Palette.UiOutline, V(0f, 0f, 0.02f), V(4.3f, 0.46f, 0.08f), shader: ShaderKind.Unlit);
        back.castShadows = false;
        var fill = Part(bar.transform, "Fill", Mesh.Cube, Palette.HpFill, Vector3.Zero, V(4.1f, 0.3f, 0.06f), shader: ShaderKind.Bar);
        fill.material.SetFloat(ShaderProperty.Process, 1f);
        fill.material.SetColor(ShaderProperty.BackColor, Palette.HpBack);
        bar.transform.rotation = Rotation.Euler(CameraPitch, 0f, 0f);
    }

    /// <summary>One of the two crossed swords inlaid in an attack tile: a blade, a guard and a grip.</summary>
    private static void Sword(Transform anchor, float yaw)
    {
        var sword = Group(anchor, "Sword", V(0f, 0.155f, 0f), V(0f, yaw, 0f)).transform;
        Part(sword, "Blade", Mesh.Cube, Palette.Stone, V(0.08f, 0f, 0f), V(0.5f, 0.02f, 0.07f), shader: ShaderKind.Unlit);
        Part(sword, "Tip", Mesh.Cube, Palette.Stone, V(0.36f, 0f, 0f), V(0.07f, 0.02f, 0.07f), V(0f, 45f, 0f), ShaderKind.Unlit);
        Part(sword, "Guard", Mesh.Cube, Palette.Gold, V(-0.18f, 0.003f, 0f), V(0.05f, 0.02f, 0.22f), shader: ShaderKind.Unlit);
        Part(sword, "Grip", Mesh.Cube, Palette.WoodDark, V(-0.27f, 0f, 0f), V(0.14f, 0.02f, 0.05f), shader: ShaderKind.Unlit);
    }

    /// <summary>Adds a part to the lying gate, given where it stands when the gate is upright.</summary>
    private static void Upright(Transform gate, string name, Mesh mesh, Color color, Vector3 upright, Vector3 size, Vector3? euler = null)
    {
        var local = V(upright.X, upright.Z, -upright.Y);
        var scale = V(size.X, size.Z, size.Y);
        var r = Part(gate, name, mesh, color, local, scale, shadow: false);
        // Parts whose own axis matters (cylinders, cones) stand along the gate's up axis.
        r.transform.localRotation = Rotation.Euler(-90f, 0f, 0f) * (euler is { } e ? Rotation.Euler(e) : Quaternion.Identity);
        r.transform.localScale = size;
    }

    private static void BuildScenery(Transform world)
    {
        var scenery = Group(world, "Scenery", Vector3.Zero).transform;
        // Trees and rocks along both sides of the road; positions are fixed so every run looks the same.
        float[] zs = { 3.5f, 6.8f, 10.2f, 13.4f };
        for (int i = 0; i < zs.Length; i++)
        {
            Tree(scenery, V(-5.7f - (i % 2) * 0.3f, 0f, zs[i]), 0.9f + (i % 3) * 0.12f);
            Tree(scenery, V(5.6f + (i % 2) * 0.35f, 0f, zs[i] + 1.4f), 0.85f + ((i + 1) % 3) * 0.12f);
        }
        Rock(scenery, V(-4.9f, 0f, 8.4f), 0.55f);
        Rock(scenery, V(5.0f, 0f, 4.4f), 0.45f);
        Rock(scenery, V(-5.2f, 0f, -6.4f), 0.5f);
        for (int i = 0; i < 7; i++)
        {
            var c = i % 2 == 0 ? Palette.Flower1 : Palette.Flower2;
            Part(scenery, "Flower", Mesh.Sphere, c, V(-5.3f + (i % 2) * 0.25f, 0.12f, -5.5f + i * 1.0f), V(0.18f, 0.18f, 0.18f));
            Part(scenery, "Flower", Mesh.Sphere, c, V(5.35f - (i % 2) * 0.2f, 0.12f, -6.0f + i * 0.95f), V(0.18f, 0.18f, 0.18f));
        }
        for (int i = 0; i < 6; i++)
        {
            float z = 2.6f + i * 2.4f;
            Part(scenery, "Fence", Mesh.Cube, Palette.Wood, V(-4.75f, 0.3f, z), V(0.14f, 0.6f, 0.14f), shadow: true);
            Part(scenery, "Fence", Mesh.Cube, Palette.Wood, V(4.75f, 0.3f, z), V(0.14f, 0.6f, 0.14f), shadow: true);
        }
    }

    private static void BuildDispatcher()
    {
        new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        // The pools outlive scene loads; the first build places them so no request has to make them.
        if (Component.FindObjectOfType<PoolManager>() is null)
            new GameObject("PoolManager").AddComponent<PoolManager>();
    }

    private static void BuildMergeEffect(Transform world)
    {
        var go = Group(world, "EffectMerch", Vector3.Zero);
        var effect = go.AddComponent<EffectMerch>();
        effect.a = Group(go.transform, "A", V(-EffectMerch.Spread, 0f, 0f)).transform;
        effect.b = Group(go.transform, "B", V(EffectMerch.Spread, 0f, 0f)).transform;
        effect.time = MergeTime;
        effect.ease = MergeEase;
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundController");
        var controller = go.AddComponent<SoundController>();
        var music = new GameObject("Music");
        music.transform.SetParent(go.transform, false);
        controller.music = music.AddComponent<AudioSource>();
        controller.music.loop = true;
        controller.music.volume = 0.6f;
        var sfx = new GameObject("Sfx");
        sfx.transform.SetParent(go.transform, false);
        controller.sfx = sfx.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The lifecycle manager and its participants, in the order the steps reach them: Game, then the
    /// interface manager and the board input when they exist, then PlayerManager.
    /// </summary>
    private static void BuildLifecycle(List<Transform> anchors, PlayerController input)
    {
        var root = new GameObject("GameManager");
        var manager = root.AddComponent<GameManager>();

        var loader = Group(root.transform, "GameLoader", Vector3.Zero).AddComponent<GameLoader>();
        loader.SquarePrefab = CellViewTemplate;
        loader.points = anchors;

        var game = Group(root.transform, "Game", Vector3.Zero).AddComponent<Game>();
        game.gameLoader = loader;
        var player = Group(root.transform, "PlayerManager", Vector3.Zero).AddComponent<PlayerManager>();

        var participants = new List<Manager>(4);
        participants.Add(game);
        // The interface manager, then the board input, join the list here, between Game and PlayerManager.
        var ui = EngineObject.FindObjectOfType<UIManager>();
        if (ui is not null)
            participants.Add(ui);
        participants.Add(input);
        participants.Add(player);
        manager.SetManagers(participants);
    }

    /// <summary>
    /// The cell view: its floor tile, the place its model stands, and a press catcher on the character
    /// layer. The catcher leans along the camera's view, so it covers the pet standing on the cell but not
    /// the tile of the cell behind it.
    /// </summary>
    public static readonly Template CellViewTemplate = new("SquareView", static go =>
    {
        go.layer = GameLayers.Character;
        var view = go.AddComponent<SquareView>();
        view.normalBackgroundColor = Palette.TileMerge;
        view.pressBackgroundColor = Palette.TileHighlight;
        view.normalColor = Palette.RimRest;
        view.pressColor = Palette.RimPress;

        view.background = Part(go.transform, "Tile", Mesh.RoundedCube(0.18f), Palette.TileMerge, V(0f, 0.08f, 0f), V(1.52f, 0.14f, 1.52f));
        view.mainParent = Group(go.transform, "Main", V(0f, 0.15f, 0f)).transform;

        // The level badge at the tile's near left corner, facing the camera.
        var badge = Group(go.transform, "Badge", V(-0.5f, 0.3f, -0.55f));
        var disc = badge.AddComponent<SpriteRenderer>();
        disc.sprite = BadgeDisc;
        disc.size = new Vector2(0.5f, 0.5f);
        disc.billboard = true;
        disc.sortingOrder = 8;
        disc.color = Color.Hex("#FFC83D");
        var number = Group(badge.transform, "Level", Vector3.Zero).AddComponent<TextMesh>();
        number.text = "1";
        number.color = Color.white;
        number.characterSize = 0.3f;
        number.outlineColor = Color.Hex("#3B2A00").WithAlpha(0.9f);
        number.outlineWidth = 0.1f;
        number.sortingOrder = 9;
        var levelBadge = badge.AddComponent<PetBadge>();
        levelBadge.text = number;
        view.badge = levelBadge;
        badge.SetActive(false);

        var hit = Group(go.transform, "Hit", Vector3.Zero, V(CameraPitch - 90f, 0f, 0f));
        hit.layer = GameLayers.Character;
        var box = hit.AddComponent<BoxCollider>();
        float across = CellSpacing * System.MathF.Sin(CameraPitch * (System.MathF.PI / 180f));
        box.size = V(CellSpacing - 0.05f, 2.6f, across - 0.05f);
        box.center = V(0f, 1.3f, 0f);
    });

    private static readonly Color LockedTile = Color.Hex("#8A7F70");
    private static readonly Sprite Padlock = Sprite.Art("lock", new Vector2(100f, 100f));

    private static readonly Sprite BadgeDisc = UiSprites.Shape("pet-level-badge", SpriteShape.Circle, new Vector2(64f, 64f),
        outline: 6f, edge: Color.Hex("#3B2A00"), shade: Color.Hex("#E08A00"));

    private static void Tree(Transform parent, Vector3 at, float size)
    {
        var tree = Group(parent, "Tree", at).transform;
        Part(tree, "Trunk", Mesh.Cylinder, Palette.TreeTrunk, V(0f, 0.45f * size, 0f), V(0.28f * size, 0.9f * size, 0.28f * size), shadow: true);
        Part(tree, "Crown", Mesh.Sphere, Palette.Leaves, V(0f, 1.25f * size, 0f), V(1.25f * size, 1.1f * size, 1.25f * size), shadow: true);
        Part(tree, "CrownTop", Mesh.Sphere, Palette.LeavesLight, V(0.15f * size, 1.65f * size, -0.1f * size), V(0.75f * size, 0.65f * size, 0.75f * size));
    }

    private static void Rock(Transform parent, Vector3 at, float size)
    {
        Part(parent, "Rock", Mesh.Sphere, Palette.Rock, at + V(0f, 0.18f * size, 0f), V(size, size * 0.6f, size * 0.85f), V(0f, 30f, 0f), shadow: true);
    }
}
