using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.Rules;
using PetBastion.Game.Sound;

namespace PetBastion.Game.Battle;

/// <summary>
/// The turret on a pet's model. Once the cell view has placed the model, it runs a firing loop for as long
/// as the model exists: wait, take a target from the spawner, turn to it, fire a volley from every muzzle.
/// Pets on merge cells stay idle.
/// </summary>
public sealed class Tower : Component, ICellModel
{
    public const string FireTrigger = "Fire";
    public const string IdleTrigger = "Idle";

    /// <summary>Degrees a second the turret turns.</summary>
    public const float TurnSpeed = 250f;

    /// <summary>Close enough to the target's yaw to fire.</summary>
    public const float AimTolerance = 0.1f;

    private static readonly Vector3 AimLift = new(0f, 1f, 0f);

    /// <summary>Seconds of pause before each target search.</summary>
    public float rate = 0.2f;

    /// <summary>The projectile; carries a <see cref="Bullet"/>.</summary>
    public Template? bulletPrefab;

    /// <summary>Projectiles per muzzle in one volley.</summary>
    public int bulletCount = 1;

    /// <summary>Seconds between two projectiles of one muzzle.</summary>
    public float bulletRate = 0.2f;

    /// <summary>The part of the model that turns towards the target.</summary>
    public Transform? main;

    /// <summary>The muzzles; every one fires in each volley.</summary>
    public List<Transform> points = new();

    /// <summary>The board cell the pet stands on; its value is the pet level.</summary>
    public Square? square;

    public Animator? animator;
    public MeshRenderer? meshRenderer;

    private Routine? loop;
    private int volleys;
    private int shots;
    private bool turning;

    // PERF: the rest of each muzzle's volley runs on a kept body and handle, so a volley allocates nothing.
    private readonly List<Burst> bursts = new(2);
    private readonly List<Routine?> burstRoutines = new(2);

    /// <summary>The running level run's record.</summary>
    public GameData? GameData => Game.Instance?.SubGame?.GameData;

    /// <summary>True when the model stands on an attack cell: the first slot found upwards from the model says so.</summary>
    public bool CanAttack
    {
        get
        {
            var slot = GetComponentInParent<Slot>();
            return slot is not null && slot.type == Slot.Type.Attack;
        }
    }

    /// <summary>The damage of one volley: the pet level's damage times the damage upgrade, not rounded.</summary>
    public SecuredDouble AllDamage
    {
        get
        {
            if (square is null)
                return 0;
            return Logic.GetTowerDamage(square.Value) * Logic.GetRatioDamage(GameData?.damageLevel ?? 0);
        }
    }

    /// <summary>The damage of one projectile: the volley's damage shared among all its projectiles.</summary>
    public SecuredDouble Damage => points.Count > 0 && bulletCount > 0 ? AllDamage / (double)(points.Count * bulletCount) : 0;

    /// <summary>A target from the spawner, or nothing while none is in reach.</summary>
    public GameObject? Target => ZombieController.Instance?.RandomTarget;

    /// <summary>True while the firing loop runs (it ends for good on a merge cell).</summary>
    public bool IsRunning => loop is not null && !loop.IsDone;

    /// <summary>True while the turret turns towards a target.</summary>
    public bool IsTurning => turning;

    /// <summary>Volleys fired since the loop started.</summary>
    public int Volleys => volleys;

    /// <summary>Projectiles fired since the loop started.</summary>
    public int Shots => shots;

    protected override void Awake()
    {
        // A pet model carries its rig; whatever the template left unset is taken from there.
        var rig = GetComponent<PetRig>();
        if (rig is null)
            return;
        main ??= rig.main;
        if (points.Count == 0)
            points.AddRange(rig.muzzles);
        animator ??= rig.animator;
        if (bulletPrefab is null && rig.projectile is not null)
            bulletPrefab = ProjectileMover.Wrap(rig.projectile, rig.projectileColor, ShotSoundFor(rig.level));
    }

    /// <summary>Called by the cell view right after it made this model: remembers the cell and starts firing.</summary>
    public void Active(Square square)
    {
        this.square = square ?? throw new ArgumentNullException(nameof(square));
        animator = GetComponent<Animator>() ?? animator;
        meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (points.Count == 0)
            Log.Warning("Tower on " + name + " has no muzzle; it turns but fires nothing");
        if (bulletCount <= 0)
            Log.Warning("Tower on " + name + " has a bulletCount of " + bulletCount + "; it fires nothing");
        StopRoutine(loop);
        volleys = 0;
        shots = 0;
        loop = StartRoutine(Run());
    }

    /// <summary>The firing loop.</summary>
    public IEnumerator Run()
    {
        // The pauses are read once: they serve the loop's whole life.
        var waitRate = new WaitSeconds(rate);
        var waitBullet = new WaitSeconds(bulletRate);
        yield return null;
        if (!CanAttack)
            yield break;
        while (true)
        {
            yield return waitRate;
            var t = Target;
            // No projectiles in a volley: nothing to aim or fire (each would carry the whole damage, or an infinite share).
            if (t is null || bulletCount <= 0 || !GameManager.IsState(GameState.Playing) || meshRenderer is null || !meshRenderer.enabled)
                continue;

            var aim = t.transform.position;
            float targetYaw = Rotation.Normalize(Rotation.ToEuler(Rotation.LookRotation(aim + AimLift - transform.position)).Y);
            // PERF: the turn runs inline, one step a frame, instead of a nested routine per volley.
            turning = true;
            bool landed = false;
            while (main is not null)
            {
                var e = main.eulerAngles;
                float yaw = Rotation.Normalize(e.Y);
                if (MathF.Abs(yaw - targetYaw) <= AimTolerance)
                    break;
                // Set exactly on the target last frame but read back across 0/360: it is there.
                if (landed && MathF.Abs(Mathf.DeltaAngle(yaw, targetYaw)) <= AimTolerance)
                    break;
                float step = TurnSpeed * Time.deltaTime;
                landed = MathF.Abs(Mathf.DeltaAngle(yaw, targetYaw)) <= step;
                float next = landed ? targetYaw : Mathf.MoveTowardsAngle(yaw, targetYaw, step);
                main.eulerAngles = new Vector3(e.X, next, e.Z);
                yield return null;
            }
            turning = false;

            animator?.SetTrigger(FireTrigger);
            volleys++;
            for (int i = 0; i < points.Count; i++)
            {
                var point = points[i];
                if (point is null || !point.IsAlive)
                    continue;
                // PERF: the first projectile of every muzzle leaves now; a routine only for the rest of the volley.
                Fire(aim, point);
                if (bulletCount > 1)
                    StartBurst(i, aim, point, waitBullet);
            }
            for (int i = 0; i < bulletCount; i++)
                yield return waitBullet;
            animator?.SetTrigger(IdleTrigger);
        }
    }

    private void StartBurst(int muzzle, Vector3 aim, Transform point, WaitSeconds pause)
    {
        while (bursts.Count <= muzzle)
        {
            bursts.Add(new Burst(this));
            burstRoutines.Add(null);
        }
        var handle = burstRoutines[muzzle];
        // The last volley's rest is still firing (a very short rate): this one gets a body of its own.
        var burst = handle is { IsDone: false } ? new Burst(this) : bursts[muzzle];
        burst.Begin(aim, point, pause);
        burstRoutines[muzzle] = StartRoutine(burst, handle);
    }

    /// <summary>The rest of one muzzle's volley: a projectile every <see cref="bulletRate"/> seconds after the first.</summary>
    private sealed class Burst : KeptSteps
    {
        private readonly Tower tower;
        private Vector3 aim;
        private Transform? point;
        private WaitSeconds? pause;
        private int fired;

        public Burst(Tower tower) => this.tower = tower;

        public void Begin(Vector3 aim, Transform point, WaitSeconds pause)
        {
            this.aim = aim;
            this.point = point;
            this.pause = pause;
            fired = 1;
            Begin();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    break;
                case 1:
                    if (!point!.IsAlive)
                        return End();
                    tower.Fire(aim, point);
                    fired++;
                    break;
                default:
                    return End();
            }
            // A pause before each further projectile, and one after the last.
            return Yield(fired < tower.bulletCount ? 1 : 2, pause);
        }
    }

    /// <summary>One projectile from a muzzle, looking at the aim point (lifted to a zombie's chest), rolled 90 degrees.</summary>
    internal void Fire(Vector3 aim, Transform point)
    {
        if (bulletPrefab is null)
            return;
        var from = point.position;
        var look = Rotation.ToEuler(Rotation.LookRotation(aim + AimLift - from));
        var rotation = Rotation.Euler(look.X, look.Y, 90f);
        // PERF: a spent projectile of this kind is armed again instead of building a new one.
        var go = ProjectileShelf.Instance.Take(bulletPrefab, from, rotation) ?? bulletPrefab.Instantiate(null, from, rotation);
        if (go.GetComponent<ProjectileMover>() is { } mover)
            mover.Origin = bulletPrefab;
        shots++;
        var bullet = go.GetComponent<Bullet>();
        if (bullet is null)
            Log.Warning("Tower: the projectile " + bulletPrefab.Name + " has no Bullet; it deals no damage");
        else
            bullet.Set(Damage);
    }

    /// <summary>The shot's sound: soft shooters first, magic in the middle, cannons for the grand pets.</summary>
    public static ShotSound ShotSoundFor(int level) => level < 7 ? ShotSound.Pew : level < 14 ? ShotSound.Zap : ShotSound.Cannon;
}
