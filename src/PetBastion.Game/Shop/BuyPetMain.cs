using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Shop;

/// <summary>
/// The big buy button of the gameplay screen: always sells the pet of the turret level, shows that pet
/// and its price, and turns grey when the coins do not reach it.
/// </summary>
public class BuyPetMain : Component
{
    /// <summary>The hint points at the button until the board has a pet of this level.</summary>
    public const int HandUntilLevel = 3;

    /// <summary>Shows the price.</summary>
    public Text? coin;

    /// <summary>The button's face; the tap button is on it or on its parent.</summary>
    public Image? button;

    /// <summary>The pet to be bought.</summary>
    public Image? icon;

    /// <summary>The coin beside the price.</summary>
    public Image? coinImage;

    /// <summary>A pointing hand for new players.</summary>
    public GameObject? hand;

    public Sprite? buttonActive;
    public Sprite? buttonDisable;
    public Sprite? coinActive;
    public Sprite? coinDisable;
    public Color ActiveColor = Color.white;
    public Color DisableColor = new(0.78f, 0.78f, 0.8f, 1f);

    /// <summary>The pet and the coin when not affordable: a grey wash, so a price colour dark enough to read
    /// on the grey face does not turn the pictures into black shapes.</summary>
    public Color IconDisableColor = new(0.72f, 0.74f, 0.8f, 1f);

    // PERF: refreshes run on coin events, which come with every kill; the label walk reuses one list.
    private static readonly List<Text> TextScratch = new(8);

    private readonly Listeners listeners;

    public BuyPetMain()
    {
        listeners = new Listeners().On(OnMerge,
            EventKey.OnCoinChanged, EventKey.DO_MERGE, EventKey.DO_BUY, EventKey.COIN_COLLECTED, EventKey.TURRET_UPGRADE);
    }

    public Theme? Theme => Purchase.FirstTheme();

    public GameData? GameData => Purchase.RunningData;

    /// <summary>The tap button of the face (on the face itself or its parent).</summary>
    public RippleButton? Ripple => button?.gameObject.GetComponentInParent<RippleButton>();

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    protected override void Start() => StartRoutine(FirstRefresh());

    private IEnumerator FirstRefresh()
    {
        // The level run starts in the same first frame; its record is there one frame later.
        yield return null;
        UpdateUI();
    }

    public void OnMerge() => UpdateUI();

    /// <summary>The price of <paramref name="pet"/> (the same rule as the shop's and the automatic buyer's).</summary>
    public SecuredDouble GetCost(SquareExpression pet) => Purchase.Cost(GameData, pet.Index);

    public void UpdateUI()
    {
        var data = GameData;
        var theme = Theme;
        if (data is null || theme is null)
            return;
        var pet = Purchase.PetAt(data.turretLevel);
        var price = pet is not null ? GetCost(pet) : Purchase.Cost(data, data.turretLevel);
        if (coin is not null)
            Purchase.SetText(coin, price.FormattedString);

        bool affordable = Settings.EnoughCoin(price);
        var ripple = Ripple;
        if (ripple is not null)
        {
            // A button lit up can give the idle bot something to do.
            if (affordable && !ripple.interactable)
                IdleWatch.Note();
            ripple.interactable = affordable;
        }
        Purchase.ShowAffordable(affordable, button, buttonActive, buttonDisable, coinImage, coinActive, coinDisable, IconDisableColor);
        if (hand is not null)
            hand.SetActive(data.ValueMax < HandUntilLevel && affordable);

        var tint = affordable ? ActiveColor : DisableColor;
        TextScratch.Clear();
        gameObject.GetComponentsInChildren(TextScratch);
        for (int i = 0; i < TextScratch.Count; i++)
            TextScratch[i].color = tint;
        TextScratch.Clear();

        if (icon is not null && theme.sprites.Count > 0)
        {
            var shown = theme.sprites[Math.Clamp(data.turretLevel, 0, theme.sprites.Count - 1)];
            icon.sprite = shown.icon;
            icon.color = affordable ? ActiveColor : IconDisableColor;
            icon.SetNativeSize();
        }
    }

    /// <summary>Buys one pet of the turret level into the first empty cell.</summary>
    public void Buy()
    {
        var data = GameData;
        if (data is null)
            return;
        // A full board is told before the price is looked at.
        if (data.BoardFull)
        {
            Purchase.ShowNoSpace();
            return;
        }
        var pet = Purchase.PetAt(data.turretLevel);
        if (pet is null)
        {
            Log.Warning("BuyPetMain: the turret level " + data.turretLevel + " is not a pet level of the catalogue; nothing is bought");
            return;
        }
        var price = GetCost(pet);
        if (!Settings.SpentCoin(price))
            return;
        data.Buy(new Square(pet.Index, Square.Type.Active), out _);
        UpdateUI();
        EventDispatcher.Instance.Dispatch(EventKey.DO_BUY);
    }
}
