using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.Sound;

namespace PetBastion.Game.Battle;

/// <summary>
/// The battle side of a level run: plays the level's waves one after another (a whole wave appears at
/// once, the next one as soon as no zombie of it is left), wins the level after the last wave, reports
/// every wave, starts the level over after a revive, and hands the turrets their targets.
/// </summary>
public sealed class ZombieController : Component, IWaveProgress
{
    /// <summary>The view's depth extent the battlefield was laid out for (the single-precision value).</summary>
    public const float DesignDepth = 16.917789f;

    /// <summary>The battlefield's depth line at the design depth.</summary>
    public const float DesignTargetZ = 11f;

    /// <summary>Share of the view's depth between the depth line and the firing line.</summary>
    public const float FiringLineShare = 0.1f;

    public const int RowLength = 8;
    public const float RowSpacing = 1.3f;
    public const float SpawnDepth = 4.5f;
    public const float BossSpawnDepth = 1f;

    private static ZombieController? instance;

    private bool warnedNoRoot;

    internal static void ResetState() => instance = null;

    /// <summary>The root every zombie is made from: zombie component, collider tagged "Zombie" and hit-point bar.</summary>
    public Template? zombieMain;

    /// <summary>Game time at which the current wave appeared.</summary>
    public float firstTime;

    private readonly List<GameObject> zombies = new(64);
    private Zombie? fallenBoss;
    private int waveIndex;
    private int waveCount;
    private bool won;
    private bool templatesMissingLogged;

    // PERF: waits and listener are made once; the wave routine and target search allocate nothing.
    private WaitUntil? tutorialClosed;
    private WaitUntil? waveCleared;
    private Action? onRevive;

    /// <summary>The scene's spawner (searched again whenever the stored one is gone).</summary>
    public static ZombieController? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = FindObjectOfType<ZombieController>();
            return instance;
        }
    }

    /// <summary>The running level run's record; null before the level starts.</summary>
    public GameData? GameData => Game.Instance?.SubGame?.GameData;

    /// <summary>The index of the wave being fought, from 0; setting it announces <see cref="EventKey.WAVE_CHANGED"/>.</summary>
    public int WaveIndex
    {
        get => waveIndex;
        set
        {
            waveIndex = value;
            EventDispatcher.Instance.Dispatch(EventKey.WAVE_CHANGED, value);
        }
    }

    public float WaveStartTime => firstTime;

    /// <summary>The number of waves of the level being played (known once the first wave has started).</summary>
    public int WaveCount => waveCount;

    /// <summary>True once the last wave was cleared and the level was won.</summary>
    public bool IsWon => won;

    /// <summary>How many zombies are alive (dying ones have already left).</summary>
    public int LivingCount => zombies.Count;

    /// <summary>A living zombie's root, in spawn order.</summary>
    public GameObject GetLiving(int index) => zombies[index];

    /// <summary>The battlefield's depth line, recomputed from the main camera at every use.</summary>
    public float TargetZ => ViewDepth() - DesignDepth + DesignTargetZ;

    /// <summary>Zombies nearer to the gate than this can be targeted.</summary>
    public float FiringLineZ => TargetZ - FiringLineShare * ViewDepth();

    /// <summary>
    /// One of the two zombies nearest to the gate, or nothing while the chosen one has not yet walked past
    /// the firing line.
    /// </summary>
    public GameObject? RandomTarget
    {
        get
        {
            if (zombies.Count == 0)
                return null;
            // PERF: one pass for the two nearest instead of sorting the whole list on every request. Equal
            // depths keep the list's order, as a stable sort would.
            int nearest = -1, second = -1;
            float nearestZ = 0f, secondZ = 0f;
            for (int k = 0; k < zombies.Count; k++)
            {
                float z = DepthOf(zombies[k]);
                if (nearest < 0 || z < nearestZ)
                {
                    second = nearest;
                    secondZ = nearestZ;
                    nearest = k;
                    nearestZ = z;
                }
                else if (second < 0 || z < secondZ)
                {
                    second = k;
                    secondZ = z;
                }
            }
            int i = Rng.Range(0, Math.Min(zombies.Count, 2));
            float d = ViewDepth();
            var chosen = zombies[i == 0 ? nearest : second];
            return DepthOf(chosen) <= TargetZ - FiringLineShare * d ? chosen : null;
        }
    }

    private static float DepthOf(GameObject zombie) => zombie.transform.position.Z;

    protected override void Awake()
    {
        tutorialClosed = Wait.Until(static () => Settings.Tutorial);
        // A fallen base holds the waves: shots still in flight can clear the road after the loss, and
        // that must neither bring the next wave nor win the lost level. A revive restarts the routine.
        waveCleared = Wait.Until(() => zombies.Count == 0 && !GameManager.IsState(GameState.Lose));
        onRevive = OnRevive;
    }

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.REVIVE, onRevive!);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.REVIVE, onRevive!);

    protected override void Start() => StartRoutine(IEGenerator());

    /// <summary>The wave routine: waits for the tutorial, plays every wave in order and wins after the last.</summary>
    public IEnumerator IEGenerator()
    {
        won = false;
        yield return null;
        yield return tutorialClosed;

        var waves = CurrentWaves();
        if (waves is null)
            yield break;
        waveCount = waves.Count;
        WaveIndex = 0;
        for (int j = waveIndex; j < waves.Count; j++)
        {
            var item = waves[j];
            for (int index = 0; index < item.enemyCount; index++)
                Gen(item, index);
            firstTime = Time.time;
            if (item.enemyCount > 0)
                BattleAudio.Play(GameSounds.ZombieGroan, 0.6f);
            Report("level_start", item, null);
            yield return waveCleared;
            Report("level_finish", item, (int)(Time.time - firstTime));
            WaveIndex = waveIndex + 1;
        }

        if (zombies.Count > 0)
            yield break;
        var data = GameData;
        // The last level a record can hold is played again.
        if (data is not null && data.levelIndex < Logic.MaxLevelIndex)
            data.levelIndex++;
        won = true;
        var manager = GameManager.Instance;
        if (manager is null)
            Log.Error("ZombieController: the scene has no GameManager; the won level is not announced");
        else
            manager.Win();
    }

    /// <summary>Creates the index-th zombie of a wave and adds it to the living list.</summary>
    public void Gen(WaveData waveData, int index)
    {
        ArgumentNullException.ThrowIfNull(waveData);
        int level = GameData?.levelIndex ?? 0;
        var model = ZombiePrefab;
        SecuredDouble hp;
        SecuredDouble damage;
        float speed;
        bool boss;
        if (waveData.type == WaveData.Type.Boss)
        {
            model = ZombieBossPrefab;
            hp = Logic.GetZombieBossHp(level);
            damage = Logic.GetZombieBossDamage(level);
            speed = Logic.GetZombieSpeed(level) / 3f;
            boss = true;
        }
        else
        {
            hp = Logic.GetZombieHp(level, waveIndex);
            damage = Logic.GetZombieDamage(level);
            speed = Logic.GetZombieSpeed(level);
            boss = false;
        }

        if (zombieMain is null)
        {
            // The scene sets the root; without one there is no zombie to make.
            if (!warnedNoRoot)
                Log.Error("ZombieController: no zombie root template is set; no zombie is made");
            warnedNoRoot = true;
            return;
        }
        // PERF: a gone zombie's root, when one is kept, instead of a new copy.
        var root = ZombieModelShelf.Instance.TakeRoot(zombieMain) ?? zombieMain.Instantiate();
        root.SetActive(true);
        GameObject? body = null;
        if (model is not null)
        {
            // PERF: a gone zombie's model of this kind, when one is kept, instead of a new copy.
            body = ZombieModelShelf.Instance.Take(model, root.transform) ?? model.Instantiate(root.transform);
            body.transform.localPosition = Vector3.Zero;
            if (body.GetComponent<ZombieRig>() is { } rig)
                rig.Origin = model;
        }
        root.transform.position = boss ? new Vector3(0f, 0f, TargetZ + BossSpawnDepth) : GetPosition(index);

        var zombie = root.GetComponent<Zombie>();
        if (zombie is null)
        {
            Log.Error("ZombieController: the zombie root template " + zombieMain.Name + " has no Zombie; this zombie stays out of the battle");
            Destroy(root);
            return;
        }
        zombie.Spawned(zombieMain);
        zombie.Init(body?.GetComponentInChildren<Animator>(), body?.GetComponentInChildren<SkinnedMeshRenderer>());
        zombie.Dress(body);
        zombie.Set(boss, hp, damage, speed);
        zombies.Add(root);
    }

    /// <summary>Where the index-th zombie of a normal wave stands: rows of eight behind the spawn line, jittered.</summary>
    public Vector3 GetPosition(int index)
    {
        float r1 = Rng.Range(-1f, 1f);
        float r2 = Rng.Range(-2f, 2f);
        int column = index % RowLength;
        int row = index / RowLength;
        float x = r1 - 3.5f + column;
        float z = TargetZ + SpawnDepth + r2 + RowSpacing * row;
        return new Vector3(x, 0f, z);
    }

    /// <summary>Takes a zombie out of the living list (its death has begun).</summary>
    public void Remove(GameObject zombie) => zombies.Remove(zombie);

    /// <summary>The boss whose fall was reported last (null before the first, or once it has gone).</summary>
    public Zombie? FallenBoss => fallenBoss is { HasGone: false } boss ? boss : null;

    /// <summary>Called by a boss as it falls, just before its fall is reported.</summary>
    internal void NoteBossFall(Zombie boss) => fallenBoss = boss;

    /// <summary>After a revive: every zombie goes, and the level starts again from its first wave.</summary>
    public void OnRevive()
    {
        ResetZombie();
        StopAllRoutines();
        StartRoutine(IEGenerator());
    }

    /// <summary>Removes every living zombie at once, without death or reward.</summary>
    public void ResetZombie()
    {
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            if (!Exists(z))
                continue;
            // Off at once: a removed zombie must not strike or be hit before the end of the frame.
            z.SetActive(false);
            if (z.GetComponent<Zombie>() is { } zombie)
            {
                zombie.ReleaseModel();
                zombie.Leave();
            }
            else
            {
                Destroy(z);
            }
        }
        zombies.Clear();
    }

    /// <summary>A normal zombie's model for the level being played.</summary>
    public Template? ZombiePrefab => Draw(Resource()?.normalZombies, "normal");

    /// <summary>A boss's model for the level being played.</summary>
    public Template? ZombieBossPrefab => Draw(Resource()?.bossZombies, "boss");

    private Template? Draw(List<Template>? templates, string kind)
    {
        if (templates is null || templates.Count == 0)
        {
            if (!templatesMissingLogged)
            {
                templatesMissingLogged = true;
                Log.Error("ZombieController: the catalogue has no " + kind + " zombie models; zombies appear without a body");
            }
            return null;
        }
        return GameResource.DrawTemplate(templates, GameData?.levelIndex ?? 0);
    }

    private static GameResource? Resource() => Game.GameResourceOrNull();

    private static List<WaveData>? CurrentWaves()
    {
        var resource = Resource();
        if (resource is null)
            return null;
        if (resource.levels.Count == 0)
        {
            Log.Error("ZombieController: the catalogue has no levels; no wave is played");
            return null;
        }
        return resource.CurrentLevel.waves;
    }

    /// <summary>The depth the main camera's view spans on the ground's axis (the design value without a camera).</summary>
    private static float ViewDepth()
    {
        var cam = Camera.main;
        if (cam is null)
            return DesignDepth;
        return cam.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).Z - cam.ViewportToWorldPoint(Vector3.Zero).Z;
    }

    private void Report(string name, WaveData item, int? seconds)
    {
        var parameters = new Dictionary<string, object>(6)
        {
            ["level_number"] = waveIndex,
            ["stage_number"] = GameData?.levelIndex ?? 0,
            ["level_diff"] = "normal",
            ["level_type"] = item.type.ToString(),
        };
        if (seconds is int s)
        {
            parameters["result"] = "win";
            parameters["time"] = s;
        }
        Analytics.LogEvent(name, parameters);
        Analytics.SendBuffer();
    }
}
