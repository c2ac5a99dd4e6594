using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Rules;

namespace PetBastion.Game.Shop;

/// <summary>
/// The automatic buyer: bought once for a fixed price, it then buys the main button's pet every half
/// second for as long as its switch is on.
/// </summary>
public class AutoBuy : Component
{
    public const string AutoBuyOnKey = "AutoBuyOn";
    public const float Interval = 0.5f;

    /// <summary>Buys the feature; shown until it is owned.</summary>
    public GameObject? button;

    /// <summary>The on/off switch; shown once the feature is owned.</summary>
    public GameObject? done;

    /// <summary>The switch's tick, shown while it is on.</summary>
    public GameObject? tick;

    public Image? buttonImage;
    public Image? coinImage;
    public Image? doneImage;
    public Text? cost;
    public Text? tilte;

    public Sprite? buttonActive;
    public Sprite? buttonDisable;
    public Sprite? coinActive;
    public Sprite? coinDisable;
    public Color ActiveColor = Color.white;
    public Color DisableColor = new(0.85f, 0.85f, 0.88f, 1f);
    public Color ActiveCoinColor = Color.white;
    public Color DisableCoinColor = new(0.85f, 0.85f, 0.88f, 1f);

    // PERF: the buying loop waits on this one object for its whole life.
    private readonly WaitSeconds wait = new(Interval);
    private readonly Action updateUI;

    public AutoBuy()
    {
        updateUI = UpdateUI;
    }

    /// <summary>The switch, kept in the preference store across runs and records; on when never set.</summary>
    public static bool AutoBuyOn
    {
        get => IPlayerPrefs.GetBool(AutoBuyOnKey, true);
        set => IPlayerPrefs.SetBool(AutoBuyOnKey, value);
    }

    public GameData? GameData => Purchase.RunningData;

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.OnCoinChanged, updateUI);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.OnCoinChanged, updateUI);

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        // The level run (and with it the record) is made during the first frame's start-ups.
        while (GameData is null)
            yield return null;
        UpdateUI();
        if (GameData is { autoBuy: true })
            StartRoutine(RunAutoBuy());
    }

    /// <summary>Buys the feature when the coins reach its price.</summary>
    public void OnBuy()
    {
        var data = GameData;
        if (data is null || !data.SpentCoin(Logic.GetCoinAutoBuy()))
            return;
        data.autoBuy = true;
        data.Save();
        UpdateUI();
        StopAllRoutines();
        StartRoutine(RunAutoBuy());
    }

    public void OnOffAuto()
    {
        AutoBuyOn = !AutoBuyOn;
        UpdateUI();
    }

    /// <summary>The buying loop: every half second one purchase while the switch is on.</summary>
    public IEnumerator RunAutoBuy()
    {
        while (true)
        {
            yield return wait;
            if (AutoBuyOn)
                Buy();
        }
    }

    /// <summary>One automatic purchase; a full board or a short purse is skipped without a word.</summary>
    public void Buy()
    {
        var data = GameData;
        if (data is null || data.BoardFull)
            return;
        var pet = Purchase.PetAt(data.turretLevel);
        if (pet is null)
            return;
        if (!Settings.SpentCoin(GetCost(pet)))
            return;
        data.Buy(new Square(pet.Index, Square.Type.Active), out _);
        UpdateUI();
        EventDispatcher.Instance.Dispatch(EventKey.DO_BUY);
    }

    public SecuredDouble GetCost(SquareExpression pet) => Purchase.Cost(GameData, pet.Index);

    public void UpdateUI()
    {
        var data = GameData;
        if (data is null)
            return;
        var price = Logic.GetCoinAutoBuy();
        bool affordable = data.EnoughCoin(price);
        bool on = AutoBuyOn;
        button?.SetActive(!data.autoBuy);
        done?.SetActive(data.autoBuy);
        tick?.SetActive(on);
        if (cost is not null)
        {
            Purchase.SetText(cost, price.FormattedString);
            cost.color = affordable ? ActiveCoinColor : DisableCoinColor;
        }
        Purchase.ShowAffordable(affordable, buttonImage, buttonActive, buttonDisable, coinImage, coinActive, coinDisable, DisableCoinColor);
        if (tilte is not null)
            tilte.color = affordable ? ActiveColor : DisableColor;
        if (doneImage is not null)
        {
            var c = doneImage.color;
            doneImage.color = on ? new Color(1f, 1f, 1f, 1f) : new Color(c.r, c.g, c.b, 0.6f);
        }
    }
}
