using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Reporting;
using PetBastion.Game.Rules;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Shop;

/// <summary>
/// One entry of the pet shop: a pet level with its picture, name and price, locked until the board is
/// good enough for it, with the free and discount offers where they apply.
/// </summary>
public class PetItem : Item
{
    public const string EventPrefix = "Buy_pet_";

    /// <summary>The offers show only once the board holds a pet above this level.</summary>
    public const int OffersAboveLevel = 4;

    public const float EffectPause = 2f;

    public Image? icon;

    /// <summary>The buy button's face; the tap button is on it or on its parent.</summary>
    public Image? button;

    public Text? cost;

    /// <summary>The pet's name, its level number and what one of its shots takes off a zombie.</summary>
    public Text? petName;
    public Text? levelText;
    public Text? power;

    /// <summary>The unlocked look and the locked look of the entry.</summary>
    public GameObject? active;
    public GameObject? disable;

    public GameObject? freeButton;
    public GameObject? discountButton;

    /// <summary>Shown while a discount applies.</summary>
    public GameObject? discountIcon;

    public Sprite? activeS;
    public Sprite? disableS;
    public Color activeColor = Color.white;
    public Color disableColor = new(0.85f, 0.85f, 0.88f, 1f);
    public Color activeIconColor = Color.white;
    public Color disableIconColor = new(0.1f, 0.1f, 0.16f, 0.85f);

    private SquareExpression? squareExpression;
    private float discount;
    private RectTransform? rectTransform;
    private Camera? camera;
    private readonly Listeners listeners;
    private readonly WaitSeconds pause = new(EffectPause);

    public PetItem()
    {
        listeners = new Listeners().On(OnBuy, EventKey.OnCoinChanged, EventKey.DO_BUY, EventKey.COIN_COLLECTED);
    }

    public GameData? GameData => Purchase.RunningData;

    /// <summary>The pet level this entry sells.</summary>
    public SquareExpression? SquareExpression => squareExpression;

    /// <summary>The entry's place in the list: the pet level a purchase puts on the board.</summary>
    public int Index => index;

    private int Level => squareExpression?.Index ?? index;

    public bool Unlocked => GameData is { } d && d.ValueUnlock >= Level;

    /// <summary>A pet of this level or higher stands on the board.</summary>
    public bool PetUnlocked => GameData is { } d && d.ValueMax >= Level;

    public bool CanBuyFree => GameData is { } d && Level == d.ValueFree;

    public bool CanDiscount => GameData is { } d && Level == d.ValueUnlock;

    public SecuredDouble Cost
    {
        get
        {
            var price = Purchase.Cost(GameData, Level);
            return price - price * discount;
        }
    }

    public float Discount => discount;

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        rectTransform = transform as RectTransform;
        camera = Camera.main;
        yield return null;
        yield return null;
        StartRoutine(Effect());
    }

    /// <summary>Every two seconds the offers on this entry shake for attention, while there are any.</summary>
    private IEnumerator Effect()
    {
        yield return pause;
        while (true)
        {
            bool any = false;
            if (freeButton is not null && freeButton.activeSelf)
            {
                freeButton.transform.ShakeScale(0.3f, 1f, 10, 90f, false, true);
                any = true;
            }
            if (discountButton is not null && discountButton.activeSelf)
            {
                discountButton.transform.ShakeScale(0.3f, 1f, 10, 90f, false, true);
                any = true;
            }
            if (!any)
                yield break;
            yield return pause;
        }
    }

    public override void UpdateUI(View view, object data)
    {
        base.UpdateUI(view, data);
        squareExpression = data as SquareExpression;
        if (squareExpression is null)
            Log.Warning("PetItem: entry " + index + " was given " + (data?.GetType().Name ?? "nothing") + " instead of a pet level");
        if (icon is not null)
        {
            icon.sprite = squareExpression?.icon;
            icon.SetNativeSize();
        }
        if (petName is not null)
            petName.text = squareExpression is null || squareExpression.name.Length == 0 ? "PET" : squareExpression.name.ToUpperInvariant();
        if (levelText is not null)
            levelText.text = "LV " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (power is not null)
            power.text = Logic.GetTowerDamage(Level).FormattedString;
        UpdateUI();
    }

    /// <summary>A coin or buy event: refreshed only while the whole entry is on screen.</summary>
    public void OnBuy()
    {
        if (rectTransform is not null && rectTransform.CountCornersVisibleFrom(camera) == 4)
            UpdateUI();
    }

    public void UpdateUI()
    {
        if (GameData is null)
            return;
        var price = Cost;
        if (cost is not null)
            cost.text = price.FormattedString;
        bool unlocked = Unlocked;
        bool buyable = Settings.EnoughCoin(price) && unlocked;
        if (button is not null)
        {
            button.sprite = buyable ? activeS : disableS;
            button.gameObject.GetComponentInParent<ButtonLook>()?.Set(buyable);
            var ripple = button.gameObject.GetComponentInParent<RippleButton>();
            if (ripple is not null)
                ripple.interactable = buyable;
        }
        if (cost is not null)
            cost.color = buyable ? activeColor : disableColor;
        if (icon is not null)
            icon.color = PetUnlocked ? activeIconColor : disableIconColor;
        active?.SetActive(unlocked);
        disable?.SetActive(!unlocked);
        int best = GameData.ValueMax;
        freeButton?.SetActive(CanBuyFree && best > OffersAboveLevel);
        discountButton?.SetActive(CanDiscount && discount == 0f && best > OffersAboveLevel);
        discountIcon?.SetActive(discount != 0f);
    }

    /// <summary>The running record when its board has room for a pet; null without one, and a full board says so.</summary>
    private GameData? RoomToBuy()
    {
        var data = GameData;
        if (data is not null && data.BoardFull)
        {
            NoSpace();
            return null;
        }
        return data;
    }

    /// <summary>Buys one pet of this entry's level.</summary>
    public void Buy()
    {
        if (RoomToBuy() is null || !Settings.SpentCoin(Cost))
            return;
        BuyPet();
        discount = 0f;
        UpdateUI();
    }

    /// <summary>Puts the paid pet on the board.</summary>
    public void BuyPet()
    {
        var data = RoomToBuy();
        if (data is null)
            return;
        data.Buy(new Square(index, Square.Type.Active), out _);
        UpdateUI();
        EventDispatcher.Instance.Dispatch(EventKey.DO_BUY);
        Analytics.LogEvent(EventPrefix + index.ToString(CultureInfo.InvariantCulture));
    }

    public void NoSpace() => Purchase.ShowNoSpace();

    /// <summary>The free offer's button. The offer gives nothing yet; the button only draws the eye.</summary>
    public void GetFree()
    {
    }

    /// <summary>The discount offer's button. Nothing sets a discount yet, so the price stays as it is.</summary>
    public void DoDiscount()
    {
    }
}
