namespace PetBastion.Game.Battle;

/// <summary>The small hit-point bar over a zombie: a fill whose "_Process" follows the zombie's hit points.</summary>
public sealed class ZombieHpView : Component
{
    public const float FillSeconds = 0.2f;

    /// <summary>The bar's fill; its material's "_Process" is the filled fraction.</summary>
    public MeshRenderer? value;

    public Zombie? zombie;

    private Action? onHpChanged;

    // The fill eases on the bar's own clock rather than with a tween per hit.
    private BarFill fill = new(1f);
    // The easing update that steps the fill, while it does.
    private BattleEasings? stepper;

    private Vector3 madePosition, madeScale = Vector3.One;
    private Quaternion madeRotation = Quaternion.Identity;

    /// <summary>The fraction the bar is heading for (hit points over maximum, not clamped).</summary>
    public float Target => fill.Target;

    /// <summary>The fraction the bar shows now.</summary>
    public float Shown => value is null ? fill.Target : value.material.GetFloat(ShaderProperty.Process);

    public void Set(Zombie zombie)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        if (this.zombie is not null && onHpChanged is not null)
            this.zombie.onHpChanged.RemoveListener(onHpChanged);
        this.zombie = zombie;
        onHpChanged ??= OnHpChanged;
        zombie.onHpChanged.AddListener(onHpChanged);
    }

    public void OnHpChanged()
    {
        if (zombie is null)
            return;
        double max = zombie.hpMax.Value;
        fill.Start(Shown, max > 0 ? (float)(zombie.hp.Value / max) : 0f);
        // PERF: stepped by the battle's one easing update, so a bar that did not change is never visited.
        var easings = BattleEasings.Instance;
        if (!ReferenceEquals(stepper, easings))
        {
            stepper = easings;
            easings.Add(this);
        }
    }

    /// <summary>One frame of the fill's ease (while the bar is switched on); false once it is over.</summary>
    internal bool StepFill()
    {
        if (!fill.IsEasing)
        {
            stepper = null;
            return false;
        }
        if (isActiveAndEnabled)
            fill.Step(value, FillSeconds);
        return true;
    }

    protected override void Awake()
    {
        madePosition = transform.localPosition;
        madeRotation = transform.localRotation;
        madeScale = transform.localScale;
    }

    /// <summary>Full and where the template put it, for a kept zombie root that is used again.</summary>
    internal void PutBack()
    {
        transform.localPosition = madePosition;
        transform.localRotation = madeRotation;
        transform.localScale = madeScale;
        fill.Stand(1f);
        value?.material.SetFloat(ShaderProperty.Process, 1f);
    }

    protected override void Start()
    {
        // The bar faces the camera (zombies never turn, so once is enough).
        var cam = Camera.main;
        if (cam is not null)
            transform.rotation = cam.transform.rotation;
    }

    protected override void OnDestroy()
    {
        if (zombie is not null && zombie.IsAlive && onHpChanged is not null)
            zombie.onHpChanged.RemoveListener(onHpChanged);
    }
}
