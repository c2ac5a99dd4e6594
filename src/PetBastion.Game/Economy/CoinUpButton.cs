using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// The HUD's coin-boost button: it offers the boost (a pulsing coin with "x3"), shows the seconds left
/// while the boost is on, then the cooldown before it offers it again. Only the offer opens the popup.
/// </summary>
public class CoinUpButton : Component
{
    public enum State
    {
        Offer,
        Running,
        Cooldown,
    }

    /// <summary>How long the button rests after a boost, in seconds of game time.</summary>
    public float Cooldown = 90f;

    public const float PulseSpeed = 4f;
    public const float PulseSize = 0.07f;

    public CoinPowerup? coinPowerup;
    public RippleButton? button;

    /// <summary>What pulses while the boost is offered.</summary>
    public Transform? art;

    /// <summary>The offer's label ("x3") and its badge.</summary>
    public Text? offerText;
    public GameObject? offerBadge;

    /// <summary>The seconds left of the boost and its badge.</summary>
    public Text? runningText;
    public GameObject? runningBadge;

    /// <summary>The time left of the cooldown, its badge and the shade over the button.</summary>
    public Text? cooldownText;
    public GameObject? cooldownBadge;
    public GameObject? shade;

    private State state = State.Offer;
    private float cooldownEnd;
    private int shownSeconds = -1;
    private bool dirty = true;
    private bool artAtRest;

    private readonly Listeners listeners;

    // PERF: the countdown texts are made once per second shown and kept, so the label costs nothing per frame.
    private static readonly string?[] SecondsTexts = new string?[241];
    private static readonly string?[] ClockTexts = new string?[601];

    public CoinUpButton()
    {
        listeners = new Listeners().On(EventKey.ACTIVE_COIN_UP, OnActiveCoinUp).On(EventKey.DISABLE_COIN_UP, OnDisableCoinUp);
    }

    public State CurrentState => state;

    /// <summary>The countdown the button shows now (the running or the cooldown text); empty when it offers.</summary>
    public string Shown => state switch
    {
        State.Running => runningText?.text ?? "",
        State.Cooldown => cooldownText?.text ?? "",
        _ => offerText?.text ?? "",
    };

    /// <summary>"25s".</summary>
    public static string SecondsText(int seconds)
    {
        if (seconds < 0)
            seconds = 0;
        if (seconds >= SecondsTexts.Length)
            return seconds.ToString(CultureInfo.InvariantCulture) + "s";
        return SecondsTexts[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>"1:30".</summary>
    public static string ClockText(int seconds)
    {
        if (seconds < 0)
            seconds = 0;
        if (seconds >= ClockTexts.Length)
            return Clock(seconds);
        return ClockTexts[seconds] ??= Clock(seconds);
    }

    private static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The tap: opens the offer, and only while the boost is offered.</summary>
    public void Open()
    {
        if (state != State.Offer)
            return;
        var stack = StackUI.Instance;
        if (stack is null)
        {
            Log.Warning("CoinUpButton: no popup stack to show the coin boost in");
            return;
        }
        stack.Show<CoinUpPopup>(null, false, true);
    }

    protected override void OnEnable()
    {
        listeners.Attach();
        dirty = true;
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    protected override void Start()
    {
        if (offerText is not null && coinPowerup is not null)
            offerText.text = "x" + CoinUpPopup.Number(coinPowerup.Factor);
        Refresh();
    }

    private void OnActiveCoinUp()
    {
        state = State.Running;
        dirty = true;
        Refresh();
    }

    private void OnDisableCoinUp()
    {
        // A second activation's timer ends again later: the rest has begun already.
        if (state != State.Running)
            return;
        state = State.Cooldown;
        cooldownEnd = Time.time + Cooldown;
        dirty = true;
        Refresh();
    }

    protected override void Update()
    {
        if (state == State.Cooldown && Time.time >= cooldownEnd)
        {
            state = State.Offer;
            dirty = true;
            // The offer can give the idle bot something to do.
            IdleWatch.Note();
        }
        Refresh();
        if (art is null)
            return;
        if (state == State.Offer)
        {
            float k = 1f + PulseSize * MathF.Sin(Time.time * PulseSpeed);
            art.localScale = new Vector3(k, k, 1f);
            artAtRest = false;
        }
        else if (!artAtRest)
        {
            // PERF: out of the offer the art rests at full size; it is written once, not every frame.
            art.localScale = new Vector3(1f, 1f, 1f);
            artAtRest = true;
        }
    }

    private void Refresh()
    {
        int seconds = state switch
        {
            State.Running => coinPowerup is null ? 0 : (int)MathF.Ceiling(coinPowerup.EndTime - Time.time),
            State.Cooldown => (int)MathF.Ceiling(cooldownEnd - Time.time),
            _ => 0,
        };
        if (!dirty && seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        if (dirty)
        {
            dirty = false;
            offerBadge?.SetActive(state == State.Offer);
            runningBadge?.SetActive(state == State.Running);
            cooldownBadge?.SetActive(state == State.Cooldown);
            shade?.SetActive(state == State.Cooldown);
            if (button is not null)
                button.interactable = state == State.Offer;
        }
        if (state == State.Running && runningText is not null)
            runningText.text = SecondsText(seconds);
        else if (state == State.Cooldown && cooldownText is not null)
            cooldownText.text = ClockText(seconds);
    }
}
