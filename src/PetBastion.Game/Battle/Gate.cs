using PetBastion.Game.UiKit;

namespace PetBastion.Game.Battle;

/// <summary>
/// The gate the zombies strike: it flashes, shakes and throws up dust at every hit on the base, falls over
/// when the base is lost and stands up again on a revive. It only listens; the hit points are the level run's.
/// </summary>
public sealed class Gate : Component
{
    public const float FlashHalfSeconds = 0.05f;
    public const float ShakeSeconds = 0.1f;
    public const float ShakeStrength = 0.1f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 90f;
    public const float FallSeconds = 1f;

    /// <summary>The authored standing pose; (0, 0, 0) lays the gate flat.</summary>
    public static readonly Vector3 StandingEuler = new(90f, 0f, 0f);

    /// <summary>Played at every hit.</summary>
    public ParticleSystem? particle;

    /// <summary>The flash colour.</summary>
    public Color color = new(1f, 0.25f, 0.2f, 1f);

    private Vector3 firstPosition;
    private readonly List<MeshRenderer> renderers = new(48);
    private Color[] restColors = Array.Empty<Color>();
    private float flashFrom;
    private float flashClock = -1f;
    private float flash;
    private Tween? shake;
    private Tween? fall;
    private int hits;

    private readonly Listeners listeners;

    public Gate()
    {
        listeners = new Listeners().On(EventKey.HP_CHANGED, OnHpChanged).On(EventKey.MANAGER_LOSE, GameOver).On(EventKey.REVIVE, OnRevive);
    }

    /// <summary>The world position the shake always returns to.</summary>
    public Vector3 FirstPosition => firstPosition;

    /// <summary>How far the flash colour is mixed in now, 0 at rest.</summary>
    public float FlashAmount => flash;

    /// <summary>Hits shown since the gate became active.</summary>
    public int Hits => hits;

    /// <summary>True while the gate is falling over or lies flat.</summary>
    public bool IsDown => fall is not null;

    protected override void OnEnable()
    {
        firstPosition = transform.position;
        if (renderers.Count == 0)
        {
            gameObject.GetComponentsInChildren(renderers, includeInactive: true);
            restColors = new Color[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
                restColors[i] = renderers[i].material.color;
        }
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    /// <summary>A hit on the base (a full refill shows nothing).</summary>
    public void OnHpChanged()
    {
        var run = Game.Instance?.SubGame;
        if (run is null || run.CurrentHP.Value == run.HpMax.Value)
            return;
        hits++;
        flashFrom = flash;
        flashClock = 0f;

        // A new shake replaces one still running; the gate always comes back to where it stood.
        // PERF: one kept tween replayed, not a new one per hit.
        if (shake is null)
            shake = transform.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, false, true).OnComplete(ShakeDone);
        else
            shake.Replay();
        particle?.Play();
    }

    /// <summary>The base has fallen: the gate tips over.</summary>
    public void GameOver()
    {
        fall?.Kill();
        fall = transform.TweenLocalRotate(Vector3.Zero, FallSeconds).SetEase(Ease.InExpo);
    }

    /// <summary>Revived: the gate stands again at once.</summary>
    public void OnRevive()
    {
        fall?.Kill();
        fall = null;
        transform.localEulerAngles = StandingEuler;
    }

    protected override void Update()
    {
        if (flashClock < 0f)
            return;
        // PERF: one clock tints every part, rather than two colour tweens per part and hit.
        flashClock += Time.deltaTime;
        if (flashClock < FlashHalfSeconds)
        {
            flash = Mathf.LerpUnclamped(flashFrom, 1f, Easing.Evaluate(Easing.Default, flashClock / FlashHalfSeconds));
        }
        else if (flashClock < 2f * FlashHalfSeconds)
        {
            flash = 1f - Easing.Evaluate(Easing.Default, (flashClock - FlashHalfSeconds) / FlashHalfSeconds);
        }
        else
        {
            flash = 0f;
            flashClock = -1f;
        }
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].material.color = Color.LerpUnclamped(restColors[i], color, flash);
    }

    private void ShakeDone()
    {
        transform.position = firstPosition;
    }
}
