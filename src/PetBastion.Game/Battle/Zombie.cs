using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;
using PetBastion.Game.Sound;

namespace PetBastion.Game.Battle;

/// <summary>
/// A zombie: walks straight down the road towards the gate, strikes the base once a second when it has
/// arrived, takes the projectiles' damage and, two seconds after its death began, pays its reward and goes.
/// </summary>
public sealed class Zombie : Component
{
    /// <summary>Zombies strike once they are nearer to the gate than this.</summary>
    public const float GateLineZ = 2f;

    public const float StrikeSeconds = 1f;
    public const float DeathSeconds = 2f;
    public const float BloodSeconds = 5f;

    /// <summary>Half of the hit flash: to red, then back.</summary>
    public const float FlashHalfSeconds = 0.1f;

    public static readonly Color FlashColor = new(1f, 0f, 0f, 1f);

    /// <summary>How far above the model's head the hit-point bar floats.</summary>
    public const float BarClearance = 0.35f;

    /// <summary>How high the coin number of a kill rises.</summary>
    public const float CoinTextHeight = 2f;

    /// <summary>How far under the hit-point bar a damage number stops, so the bar stays readable.</summary>
    public const float NumberUnderBar = 0.6f;

    private static readonly Vector3 BloodLift = new(0f, 1f, 0f);

    // PERF: waits hold no state, so every zombie yields the same two.
    private static readonly WaitSeconds StrikeWait = new(StrikeSeconds);
    private static readonly WaitSeconds DeathWait = new(DeathSeconds);

    /// <summary>Raised after every hit.</summary>
    public readonly CallbackList onHpChanged = new();

    /// <summary>Raised by the hit that kills.</summary>
    public readonly CallbackList onDie = new();

    public SecuredDouble hp;
    public SecuredDouble hpMax;

    /// <summary>The hit-point bar on the root.</summary>
    public ZombieHpView? zombieHpView;

    private Animator? animator;
    private SkinnedMeshRenderer? skinnedMesh;
    private Collider? hitBox;
    private bool isDie;

    // The level run's coin multiplier when the zombie died; the kill is paid with it two seconds later.
    private double deathCoinMultiplier = double.NaN;
    private bool isBoss;
    private float moveSpeed;
    private SecuredDouble damage;
    private int strikes;
    private float standHeight = 1.2f;

    // The number still rising from this zombie: further hits add to it rather than piling new ones on top.
    private StepHpView? risingNumber;
    private int risingHandout;
    private SecuredDouble risingAmount;

    private GameObject? model;

    // PERF: a kept root walks and dies again on the same handles and bodies, so its next life allocates nothing.
    private Walk? walk;
    private Routine? walkRoutine;
    private Death? death;
    private Routine? deathRoutine;
    private Vector3 madeBoxSize, madeBoxCenter;

    /// <summary>The template this root was made from, when the spawner made it: it is then kept for the next zombie.</summary>
    internal Template? Origin { get; private set; }

    private bool putAway;

    /// <summary>True once this zombie has left: its root destroyed, or put away until it is the next zombie.</summary>
    public bool HasGone => !IsAlive || putAway;

    /// <summary>How many zombies this root has been (a kept root is used again as a new zombie).</summary>
    public int Life { get; private set; }

    /// <summary>The spawner made this root (or took a kept one) from <paramref name="origin"/> for a new zombie.</summary>
    internal void Spawned(Template origin)
    {
        Origin = origin;
        putAway = false;
        Life++;
    }

    // PERF: one scratch list for every zombie's loose parts.
    private static readonly List<ZombieAccessory> Parts = new(8);

    // The flash runs on the zombie's own clock instead of two tweens per hit.
    private Color bodyColor = Color.white;
    private Color flashFrom;
    private float flashClock = -1f;
    // The easing update that steps this zombie's flash, while it does.
    private BattleEasings? flashStepper;

    public bool IsDie => isDie;

    public bool IsBoss => isBoss;

    public float MoveSpeed => moveSpeed;

    public SecuredDouble Damage => damage;

    /// <summary>Strikes made on the base so far.</summary>
    public int Strikes => strikes;

    public Animator? Animator => animator;

    /// <summary>The animator's "state" (walk 0, at the gate 1, dying 2, strike 3, celebrating 4); -1 without an animator.</summary>
    public int State => animator is null ? -1 : animator.GetInteger(ZombieRig.StateParameter);

    /// <summary>True while the body shows a hit flash.</summary>
    public bool IsFlashing => flashClock >= 0f;

    public GameData? GameData => Game.Instance?.SubGame?.GameData;

    protected override void Awake()
    {
        hitBox = GetComponent<Collider>();
        if (hitBox is BoxCollider box)
        {
            madeBoxSize = box.size;
            madeBoxCenter = box.center;
        }
    }

    protected override void Start()
    {
        if (walk is null || walkRoutine is { IsDone: false })
            walk = new Walk(this);
        walk.Begin();
        walk.Sync();
        walkRoutine = StartRoutine(walk, walkRoutine);
    }

    /// <summary>The model's animator and body (the first skinned mesh of the model).</summary>
    public void Init(Animator? animator, SkinnedMeshRenderer? skinnedMesh)
    {
        this.animator = animator;
        this.skinnedMesh = skinnedMesh;
        walk?.Sync();
        if (skinnedMesh is not null)
            bodyColor = skinnedMesh.material.color;
    }

    /// <summary>
    /// Fits the root to its model: the collider to the model's height, the bar over its head, and lets the
    /// model's loose parts fly off at death.
    /// </summary>
    public void Dress(GameObject? model)
    {
        this.model = model;
        if (model is null)
            return;
        var rig = model.GetComponent<ZombieRig>();
        if (rig is not null)
        {
            if (rig.body is not null)
                bodyColor = rig.bodyColor;
            float height = rig.height > 0f ? rig.height : 1.2f;
            standHeight = height;
            if (hitBox is BoxCollider box)
            {
                float width = rig.isBoss ? 1.4f : 0.8f;
                box.size = new Vector3(width, height, width * 0.75f);
                box.center = new Vector3(0f, height * 0.5f, 0f);
            }
            if (zombieHpView is not null)
            {
                var t = zombieHpView.transform;
                t.localPosition = new Vector3(0f, height + BarClearance, 0f);
                if (rig.isBoss)
                    t.localScale = new Vector3(1.8f, 1.4f, 1f);
            }
        }
        Parts.Clear();
        model.GetComponentsInChildren(Parts, includeInactive: true);
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var loose = part.GetComponent<Accessories>() ?? part.gameObject.AddComponent<Accessories>();
            loose.Attach(this);
        }
        Parts.Clear();
    }

    /// <summary>Before the zombie goes: a model made by the spawner is taken off and kept for a later zombie.</summary>
    public void ReleaseModel()
    {
        var m = model;
        model = null;
        if (m is not null && m.IsAlive && m.transform.parent == transform)
            ZombieModelShelf.Instance.Park(m);
    }

    public void Set(bool isBoss, SecuredDouble hp, SecuredDouble damage, float moveSpeed)
    {
        hpMax = hp;
        this.isBoss = isBoss;
        this.hp = hp;
        this.damage = damage;
        this.moveSpeed = moveSpeed;
        walk?.Sync();
        zombieHpView?.Set(this);
    }

    /// <summary>A projectile's hit. A zombie that is already dying takes no more hits.</summary>
    public void TakeHit(SecuredDouble damage)
    {
        // Two projectiles can reach a zombie in one physics step; only the first may kill and pay.
        if (isDie)
            return;
        hp = hp - damage;
        if (hp <= 0)
        {
            StartDeath();
            onDie.Invoke();
        }
        onHpChanged.Invoke();
        Flash();
        ShowDamage(damage);
    }

    /// <summary>One strike on the base.</summary>
    public void Attack()
    {
        strikes++;
        if (GameManager.IsState(GameState.Playing))
            BattleAudio.Play(GameSounds.BaseHit, 0.7f);
        var run = Game.Instance?.SubGame;
        if (run is null)
            Log.Warning("Zombie: no level run to strike");
        else
            run.TakeHit(damage);
    }

    public void Die() => StartDeath();

    private void StartDeath()
    {
        if (death is null || deathRoutine is { IsDone: false })
            death = new Death(this);
        death.Begin();
        deathRoutine = StartRoutine(death, deathRoutine);
    }

    /// <summary>The death: out of the battle at once, reward and removal two seconds later.</summary>
    public IEnumerator IEDestroy() => new Death(this);

    /// <summary>The walking routine: down the road, then a strike a second at the gate.</summary>
    public IEnumerator OnUpdate() => new Walk(this);

    private void BeginDeath()
    {
        if (hitBox is not null)
            hitBox.enabled = false;
        ZombieController.Instance?.Remove(gameObject);
        isDie = true;
        walk?.Sync();
        deathCoinMultiplier = CoinMultiplierNow();
        animator?.SetInteger(ZombieRig.StateParameter, ZombieRig.Dying);
        if (zombieHpView is not null)
            zombieHpView.gameObject.SetActive(false);
        if (isBoss)
        {
            ZombieController.Instance?.NoteBossFall(this);
            EventDispatcher.Instance.Dispatch(EventKey.BOSS_DIE);
        }
    }

    private void EndDeath()
    {
        var resource = Game.GameResourceOrNull();
        GameObject? blood = null;
        var bloodTemplate = resource?.blood;
        if (bloodTemplate is not null)
        {
            var at = transform.position + BloodLift;
            // PERF: a faded stain is used again instead of building a new one at every death.
            blood = ZombieModelShelf.Instance.TakeStain(bloodTemplate, at) ?? bloodTemplate.Instantiate(null, at, Quaternion.Identity);
        }
        Bonus();
        ReleaseModel();
        Leave();
        if (blood is not null)
            ZombieModelShelf.Instance.KeepAfter(blood, bloodTemplate!, BloodSeconds);
    }

    /// <summary>
    /// The zombie goes, at the end of this frame: a root the spawner made waits switched off for the next
    /// zombie, any other is destroyed.
    /// </summary>
    internal void Leave()
    {
        if (Origin is null)
            Destroy(gameObject);
        else
            ZombieModelShelf.Instance.Retire(this);
    }

    /// <summary>Taken off the shelf for a new zombie: contacts order its box as a copy made now would be.</summary>
    internal void TakenAgain() => hitBox?.Renew();

    /// <summary>Switched off and put back as it was made, for the next zombie (its model was taken off before).</summary>
    internal void PutAway()
    {
        gameObject.SetActive(false);
        // Whatever else hangs on the root would have gone with it.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            if (zombieHpView is null || !ReferenceEquals(child, zombieHpView.transform))
                Destroy(child.gameObject);
        }
        gameObject.StartAgain();
        putAway = true;
        onDie.RemoveAllListeners();
        onHpChanged.RemoveAllListeners();
        hp = hpMax = damage = risingAmount = default;
        isDie = isBoss = false;
        deathCoinMultiplier = double.NaN;
        moveSpeed = 0f;
        strikes = 0;
        standHeight = 1.2f;
        risingNumber = null;
        risingHandout = 0;
        model = null;
        animator = null;
        skinnedMesh = null;
        walk?.Sync();
        bodyColor = Color.white;
        flashFrom = default;
        flashClock = -1f;
        if (hitBox is not null)
        {
            hitBox.enabled = true;
            if (hitBox is BoxCollider box)
            {
                box.size = madeBoxSize;
                box.center = madeBoxCenter;
            }
        }
        if (zombieHpView is not null)
        {
            zombieHpView.gameObject.SetActive(true);
            zombieHpView.PutBack();
        }
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    /// <summary>The walking routine's steps, kept so a reused root walks without allocating.</summary>
    private sealed class Walk : KeptSteps
    {
        private readonly Zombie z;

        // PERF: copies of what each step reads, kept in step with the zombie's own, so a walking step touches
        // this object, the transform and the animator but not the zombie.
        private Transform? t;
        private Animator? animator;
        private float speed;
        private bool dead;

        // The state this routine wrote last and the animator's version right after it, so a frame that
        // would write the same state again touches neither the animator nor its readers.
        private Animator? shownOn;
        private int shownState;
        private int shownVersion;

        public Walk(Zombie zombie)
        {
            z = zombie;
            Sync();
        }

        /// <summary>Takes the zombie's body, speed and death over again (each of them just changed).</summary>
        public void Sync()
        {
            t = z.transform;
            animator = z.animator;
            speed = z.moveSpeed;
            dead = z.isDie;
        }

        private void Show(Animator? animator, int state)
        {
            if (animator is null)
                return;
            if (ReferenceEquals(animator, shownOn) && shownState == state && animator.Version == shownVersion)
                return;
            animator.SetInteger(ZombieRig.StateParameter, state);
            shownOn = animator;
            shownState = state;
            shownVersion = animator.Version;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    return Yield(1, null);
                case 1:
                    if (!dead)
                    {
                        var at = t!.position;
                        if (at.Z >= GateLineZ)
                        {
                            Show(animator, ZombieRig.Walk);
                            t.position = at + new Vector3(0f, 0f, -speed * Time.deltaTime);
                        }
                        else
                        {
                            Show(animator, ZombieRig.AtGate);
                            return Yield(2, StrikeWait);
                        }
                    }
                    break;
                case 2:
                    // Killed while it stood waiting: it falls instead of striking.
                    if (!dead)
                    {
                        Show(animator, ZombieRig.Strike);
                        z.Attack();
                    }
                    break;
                default:
                    return false;
            }
            if (GameManager.IsState(GameState.Playing))
                return Yield(1, null);
            // The base has fallen: the zombies cheer; a falling one keeps falling.
            if (GameManager.IsState(GameState.Lose) && !dead)
                Show(animator, ZombieRig.Celebrate);
            return End();
        }
    }

    /// <summary>The death's two steps, kept so a reused root dies without allocating.</summary>
    private sealed class Death : KeptSteps
    {
        private readonly Zombie z;

        public Death(Zombie zombie) => z = zombie;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    Yield(1, DeathWait);
                    z.BeginDeath();
                    return true;
                case 1:
                    End();
                    z.EndDeath();
                    return false;
                default:
                    return false;
            }
        }
    }

    private static double CoinMultiplierNow() => Game.Instance?.SubGame?.coinUp.Value ?? 1d;

    /// <summary>Pays the kill: the wave index is read now, two seconds after the death began.</summary>
    public void Bonus()
    {
        var data = GameData;
        if (data is null)
            return;
        int level = data.levelIndex;
        SecuredDouble reward = isBoss
            ? Logic.GetZombieBossBonus(level)
            : Logic.GetZombieBonus(level, ZombieController.Instance?.WaveIndex ?? 0);
        // The level run's coin multiplier is 1 unless a coin boost is on; a kill earns what it was worth when it died.
        double multiplier = double.IsNaN(deathCoinMultiplier) ? CoinMultiplierNow() : deathCoinMultiplier;
        var coins = reward * Logic.GetRatioIncome(data.incomeLevel) * multiplier;
        data.AddCoin(coins);
        BattleAudio.Play(GameSounds.Collect, 0.45f);

        var resource = Game.GameResourceOrNull();
        var go = resource?.coinText.Spawn();
        if (go is null)
            return;
        go.transform.position = transform.position;
        var text = go.GetComponent<CoinCollectText>() ?? go.AddComponent<CoinCollectText>();
        text.h = CoinTextHeight;
        text.SetText(coins);
    }

    /// <summary>One frame of the hit flash (while the zombie is switched on); false once it is over.</summary>
    internal bool StepFlash()
    {
        if (flashClock < 0f)
        {
            flashStepper = null;
            return false;
        }
        if (skinnedMesh is null || !isActiveAndEnabled)
            return true;
        flashClock += Time.deltaTime;
        var material = skinnedMesh.material;
        if (flashClock < FlashHalfSeconds)
        {
            material.color = Color.LerpUnclamped(flashFrom, FlashColor, Easing.Evaluate(Easing.Default, flashClock / FlashHalfSeconds));
        }
        else if (flashClock < 2f * FlashHalfSeconds)
        {
            float t = (flashClock - FlashHalfSeconds) / FlashHalfSeconds;
            material.color = Color.LerpUnclamped(FlashColor, bodyColor, Easing.Evaluate(Easing.Default, t));
        }
        else
        {
            material.color = bodyColor;
            flashClock = -1f;
            flashStepper = null;
            return false;
        }
        return true;
    }

    private void Flash()
    {
        if (skinnedMesh is null)
            return;
        // The flash starts from whatever colour the body shows now (a new hit mid-flash does not jump).
        flashFrom = skinnedMesh.material.color;
        flashClock = 0f;
        // PERF: stepped by the battle's one easing update, so a zombie that was not hit is never visited.
        var easings = BattleEasings.Instance;
        if (!ReferenceEquals(flashStepper, easings))
        {
            flashStepper = easings;
            easings.Add(this);
        }
    }

    /// <summary>The height a zombie's damage numbers rise to: over its head, just under its bar.</summary>
    public static float NumberHeight(float standingHeight) => standingHeight + BarClearance - NumberUnderBar;

    private void ShowDamage(SecuredDouble damage)
    {
        // Hits that land while this zombie's last number is still rising add up in it.
        var rising = risingNumber;
        if (rising is not null && rising.IsAlive && rising.gameObject.activeSelf && rising.Handout == risingHandout && rising.IsRising)
        {
            risingAmount += damage;
            rising.Set(risingAmount);
            rising.Restart();
            return;
        }
        var resource = Game.GameResourceOrNull();
        var go = resource?.hpText.Spawn();
        if (go is null)
            return;
        float rx = Rng.Range(-0.5f, 0.5f);
        float ry = Rng.Range(0f, 0.5f);
        float rz = Rng.Range(-0.5f, 0.5f);
        go.transform.position = transform.position + new Vector3(rx, ry, rz);
        var view = go.GetComponent<StepHpView>() ?? go.AddComponent<StepHpView>();
        view.h = NumberHeight(standHeight);
        view.Set(damage);
        risingNumber = view;
        risingHandout = view.Handout;
        risingAmount = damage;
    }
}
