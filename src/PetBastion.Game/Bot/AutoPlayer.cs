using PetBastion.Game.Advertising;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Level;
using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Bot;

/// <summary>
/// The autoplayer (<c>--autoplay</c>): plays the game through the same pointer a player uses, in the window
/// or headless. It reads what a player can see — the board, the buttons, the popups — decides, and then
/// taps or drags over the following frames; it never calls a game operation itself.
/// </summary>
/// <remarks>
/// In order of urgency it closes ad cards once allowed (a rewarded one only after its countdown), answers
/// the consent form and the privacy notice (accept), deals with the popup on top (the tutorial's OK, new
/// pets, notices, the win and lose screens with one revive per attempt, the upgrades), and then plays:
/// upgrades when the gems reach a good one, opens boxes, merges, keeps the best pets on the attack row,
/// and buys with the main button (and in the shop, when <see cref="UseShop"/> is set). It lives across
/// scene loads, so the run's summary spans every level.
/// </remarks>
public sealed class AutoPlayer : Component
{
    /// <summary>Pause after a gesture on the board or a purchase (unscaled seconds), roughly a quick player's pace.</summary>
    public const float ActionGap = 0.12f;

    /// <summary>A popup is tapped only once it has stood this long (its opening has played).</summary>
    public const float PopupSettle = 0.4f;

    /// <summary>Between two taps on the same popup: long enough for a close to finish.</summary>
    public const float PopupRetry = 0.6f;

    /// <summary>Tries at a popup's own button before its other buttons and its dim are tried.</summary>
    public const int PopupPatience = 4;

    /// <summary>Taps after which a popup that is still open is treated as one the bot does not know.</summary>
    public const int PopupGiveUp = 24;

    /// <summary>How long the lose screen waits for a rewarded advertisement before the bot tries again without it.</summary>
    public const float ReviveWait = 8f;

    /// <summary>Frames a drag takes from press to release.</summary>
    public const int DragFrames = 8;

    /// <summary>After the upgrade popup closes, or nothing was worth buying, the gems are looked at again this much later.</summary>
    public const float UpgradeRetry = 4f;

    /// <summary>The same board move failing this many times in a row pauses the board for <see cref="StuckPause"/>.</summary>
    public const int StuckTries = 3;
    public const float StuckPause = 3f;

    /// <summary>Upgrade taps in one opening of the popup before it is closed regardless.</summary>
    public const int UpgradeTapsPerOpening = 12;

    /// <summary>Between two purchases in the shop or the upgrade popup (they stay open).</summary>
    public const float ShopTapGap = 0.25f;

    /// <summary>How often the coins are weighed against the shop's prices.</summary>
    public const float ShopRetry = 2f;

    /// <summary>Purchases, and scrolls of its list, in one opening of the shop before it is closed regardless.</summary>
    public const int ShopTapsPerOpening = 10;
    public const int ShopScrollsPerOpening = 6;

    private static readonly Vector3 BinLift = new(0f, 0.5f, 0f);

    private static AutoPlayer? instance;

    /// <summary>
    /// Whether the bot also buys in the pet shop (the pet with the most strength per coin) besides the main
    /// button. Off by default: the balance of the authored levels is judged with a player who buys with the
    /// main button and merges; a shop buyer outgrows the levels far sooner.
    /// </summary>
    public static bool UseShop { get; set; }

    /// <summary>Whether the bot spends gems on upgrades (off only to measure what upgrades are worth).</summary>
    public static bool UseUpgrades { get; set; } = true;

    internal static void ResetState()
    {
        instance = null;
        UseShop = false;
        UseUpgrades = true;
    }

    private readonly BotPointer pointer = new();
    private readonly BotRunLog runLog = new();

    private float wait;

    private MonoFrame? popupSeen;
    private float popupSince;
    private float popupLastTap;
    private int popupTaps;
    private float popupGap;
    private int shopScrolls;

    private SubGame? reviveRun;

    private float nextUpgradeCheck;
    private float nextShopCheck;

    private BotMove lastMove = BotMove.None;
    private int lastSignature;
    private int sameMove;
    private float boardPauseUntil;

    private BuyPetMain? buy;
    private CoinUpButton? boost;
    private ButtonControl? shop;
    private GamePlayUI? hud;
    private PrivacyStatement? privacy;

    // PERF: after a decision that found nothing to do and changed nothing, the bot stays idle while what it
    // looked at stays the same: no counted change (IdleWatch), the same record, no popup, no command, the
    // game playing, none of its timers due, and neither the buy button nor the coin boost newly usable. Then
    // a decision would find nothing again, so the frame skips it (on a late board, most frames). The buy
    // button lighting up and the boost coming on offer are counted; only a lit button or an offered boost
    // that could not be tapped is looked at again. A button that goes out gives the bot nothing to do.
    private bool quiet;
    private bool unsettled;
    private int quietChanges;
    private int quietResources;
    private float quietUntil;
    private SubGame? quietRun;
    private GameData? quietData;
    private bool quietBuyable;
    private bool quietBuyLit;
    private bool quietBoostOffer;

    /// <summary>The bot of this world, if one was added.</summary>
    public static AutoPlayer? Instance => Exists(instance) ? instance : null;

    /// <summary>The bot's finger.</summary>
    public BotPointer Pointer => pointer;

    /// <summary>The levels played so far.</summary>
    public BotRunLog RunLog => runLog;

    /// <summary>Gestures made, by kind (for the log and tests).</summary>
    public int Taps { get; private set; }

    public int Drags { get; private set; }

    /// <summary>
    /// Adds the bot to the world once; later scene loads find it (it survives them). Called from the gameplay
    /// scene's builder when the game was started with the autoplayer.
    /// </summary>
    public static AutoPlayer AddToScene()
    {
        if (Exists(instance))
            return instance!;
        var go = new GameObject("AutoPlayer");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<AutoPlayer>();
        Log.Info(BotRunLog.Prefix + "the bot plays");
        return instance;
    }

    protected override void Update()
    {
        // The bot is a player outside the game: its sums must not move the game's masking keys.
        SecuredKeys.BeginAside();
        try
        {
            Play();
        }
        finally
        {
            SecuredKeys.EndAside();
        }
    }

    private void Play()
    {
        runLog.Observe();
        if (pointer.Busy)
        {
            // The board ignores a finger while a merge plays; never hold it down through one.
            if (pointer.Down && EffectMerch.IsRunning)
                pointer.Cancel();
            else
                pointer.Step();
            return;
        }
        if (wait > 0f)
        {
            wait -= Time.unscaledDeltaTime;
            return;
        }
        if (quiet && StillQuiet())
            return;
        quiet = false;
        unsettled = false;
        Decide();
    }

    /// <summary>Whether nothing the last idle decision looked at has changed since (see <see cref="quiet"/>).</summary>
    private bool StillQuiet()
    {
        if (Time.unscaledTime >= quietUntil || IdleWatch.Changes != quietChanges || Resources.Generation != quietResources
            || !GameManager.IsState(GameState.Playing))
            return false;
        if (StackUI.Instance?.Current is not null || CommandProcess.Instance.HasCommandPrcessing)
            return false;
        var run = Game.Instance?.SubGame;
        if (!ReferenceEquals(run, quietRun) || !ReferenceEquals(run?.GameData, quietData))
            return false;
        if (quietBuyLit && !quietBuyable && Buyable())
            return false;
        return !quietBoostOffer || !BoostOffered();
    }

    /// <summary>Remembers a decision that did nothing, when nothing but what <see cref="StillQuiet"/> reads can change that.</summary>
    private void SettleQuiet(GameData data)
    {
        if (unsettled || !Exists(buy) || !Exists(boost))
            return;
        float now = Time.unscaledTime;
        float until = MathF.Min(nextUpgradeCheck, nextShopCheck);
        if (boardPauseUntil > now)
            until = MathF.Min(until, boardPauseUntil);
        quiet = true;
        quietUntil = until;
        quietChanges = IdleWatch.Changes;
        quietResources = Resources.Generation;
        quietRun = Game.Instance?.SubGame;
        quietData = data;
        quietBuyable = Buyable();
        quietBuyLit = BuyRipple() is { interactable: true };
        quietBoostOffer = boost!.CurrentState == CoinUpButton.State.Offer;
    }

    protected override void OnDisable() => pointer.Cancel();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationQuit()
    {
        SecuredKeys.BeginAside();
        try
        {
            Log.Info(runLog.Total());
        }
        finally
        {
            SecuredKeys.EndAside();
        }
    }

    private void Decide()
    {
        // An ad card stops game time, and with it any merge under way: it is closed whatever plays behind it.
        if (HandleAdCard())
            return;
        // Otherwise the finger stays up while a merge plays.
        if (EffectMerch.IsRunning)
            return;
        if (HandleConsent() || HandlePrivacy() || HandlePopup())
            return;
        if (!GameManager.IsState(GameState.Playing))
            return;
        var data = Game.Instance?.SubGame?.GameData;
        if (data is null)
            return;
        if (TryOpenUpgrades(data) || TryBoard(data) || TryOpenShop(data) || TryCoinBoost())
            return;
        if (!TryBuy(data))
            SettleQuiet(data);
    }

    // ---- the ad service's screens ----

    private bool HandleAdCard()
    {
        var screen = AdScreen.Existing;
        if (screen is null || !screen.Card.IsOpen)
            return false;
        var card = screen.Card;
        // A rewarded ad pays only when watched to the end; an interstitial shows its close control when allowed.
        bool ready = card.CanClose && (card.Mode != AdCardMode.Rewarded || card.CountdownDone);
        if (ready && BotScreen.TryTapPoint(card.CloseControl, out var at))
            Tap(at, PopupRetry);
        return true;
    }

    private bool HandleConsent()
    {
        var screen = AdScreen.Existing;
        if (screen is null || !screen.Consent.IsOpen)
            return false;
        if (BotScreen.TryTapPoint(screen.Consent.AcceptControl, out var at))
            Tap(at, PopupRetry);
        return true;
    }

    private bool HandlePrivacy()
    {
        if (!Exists(privacy))
            privacy = FindObjectOfType<PrivacyStatement>();
        var popup = privacy?.popup;
        if (popup is null || !popup.activeInHierarchy)
            return false;
        var accept = BotScreen.FindButton(popup.transform, "Accept");
        if (accept is not null && BotScreen.TryTapPoint(accept.transform as RectTransform, out var at))
            Tap(at, PopupRetry);
        return true;
    }

    // ---- popups ----

    private bool HandlePopup()
    {
        var top = StackUI.Instance?.Current as MonoFrame;
        if (top is null || !Exists(top) || !top.gameObject.activeInHierarchy)
        {
            popupSeen = null;
            unsettled |= top is not null;
            return false;
        }
        float now = Time.unscaledTime;
        if (!ReferenceEquals(top, popupSeen))
        {
            popupSeen = top;
            popupSince = now;
            popupLastTap = float.NegativeInfinity;
            popupTaps = 0;
            popupGap = PopupRetry;
            shopScrolls = 0;
        }
        if (now - popupSince < PopupSettle || now - popupLastTap < popupGap)
            return true;

        popupGap = PopupRetry;
        var button = Choose(top, now, out bool holdOn);
        if (holdOn)
            return true;
        // A popup that outlasts many taps, or whose button cannot be reached, gets its other buttons and its dim tried in turn.
        bool stuck = popupTaps >= PopupGiveUp;
        if (!stuck && button is not null && BotScreen.TryTapPoint(button.transform as RectTransform, out var at))
        {
            TapPopup(at, now);
            return true;
        }
        popupLastTap = now;
        popupTaps++;
        if (popupTaps > PopupPatience)
        {
            var other = BotScreen.AnyButton(top.transform, popupTaps);
            if (other is not null && popupTaps % 3 != 0 && BotScreen.TryTapPoint(other.transform as RectTransform, out var otherAt))
                TapPopup(otherAt, now);
            else
                TapDim(top);
        }
        return true;
    }

    /// <summary>The button to press on <paramref name="top"/>; <paramref name="holdOn"/> when the right thing is to wait.</summary>
    private RippleButton? Choose(MonoFrame top, float now, out bool holdOn)
    {
        holdOn = false;
        var root = top.transform;
        switch (top)
        {
            case TutorialPopup tutorial:
                // OK shows once the demonstration has played.
                if (tutorial.ok is null || !tutorial.ok.activeInHierarchy)
                {
                    holdOn = now - popupSince < 30f;
                    return null;
                }
                return tutorial.ok.GetComponent<RippleButton>();
            case WinUI:
                return BotScreen.FindButton(root, "Continue");
            case LoseUI:
                return ChooseOnLose(root, now, out holdOn);
            case UpgradePopup:
                return ChooseUpgrade(root);
            case ShopPet:
                return ChooseInShop(root, now, out holdOn);
            case YesNoPopup yesNo:
                // "No more space!" and "Turret Max!" have only OK; a real question is declined.
                return yesNo.ButtonNo is { activeInHierarchy: true }
                    ? BotScreen.FindButton(root, "No")
                    : BotScreen.FindButton(root, "Yes");
            case NotificationPopup notice:
                return notice.confirmButton;
            case NewPetPopup:
                return BotScreen.FindButton(root, "Ok");
            case PausePopup:
                return BotScreen.FindButton(root, "Resume");
            case OfflineCoinPopup:
                return BotScreen.FindButton(root, "Collect");
            case CoinUpPopup:
                return BotScreen.FindButton(root, "Activate");
            default:
                return BotScreen.FindButton(root, "Close") ?? BotScreen.FindButton(root, "Ok") ?? BotScreen.FindButton(root, "Continue");
        }
    }

    /// <summary>One revive per attempt through the rewarded ad (waiting a while for one to load), then try again.</summary>
    private RippleButton? ChooseOnLose(Transform root, float now, out bool holdOn)
    {
        holdOn = false;
        var run = Game.Instance?.SubGame;
        if (run is not null && !ReferenceEquals(run, reviveRun))
        {
            if (Media.RewardedLoaded)
            {
                var revive = BotScreen.FindButton(root, "Revive");
                if (revive is not null)
                {
                    reviveRun = run;
                    return revive;
                }
            }
            else if (now - popupSince < ReviveWait)
            {
                holdOn = true;
                return null;
            }
        }
        return BotScreen.FindButton(root, "Continue");
    }

    private RippleButton? ChooseUpgrade(Transform root)
    {
        var data = Game.Instance?.SubGame?.GameData;
        nextUpgradeCheck = Time.unscaledTime + UpgradeRetry;
        if (data is not null && popupTaps < UpgradeTapsPerOpening)
        {
            var choice = BotUpgradePlan.Next(data, runLog.RecentLoss, UseShop);
            var item = choice == BotUpgrade.None ? null : ItemFor(root, choice);
            if (item is not null && data.EnoughGem(item.GetCost()))
            {
                var button = BotScreen.FindButton(item.transform, "Upgrade");
                if (button is not null)
                {
                    popupGap = ShopTapGap;
                    return button;
                }
            }
        }
        return BotScreen.FindButton(root, "Close");
    }

    /// <summary>
    /// In the shop: the pet with the most strength per coin, while it beats the buy button and the board has
    /// room; the list is scrolled to it when it is out of view. Then the shop is closed.
    /// </summary>
    private RippleButton? ChooseInShop(Transform root, float now, out bool holdOn)
    {
        holdOn = false;
        var data = Game.Instance?.SubGame?.GameData;
        nextShopCheck = now + ShopRetry;
        if (data is null || data.BoardFull || popupTaps >= ShopTapsPerOpening || !BotShopPlan.Worth(data))
            return BotScreen.FindButton(root, "Close");
        int want = BotShopPlan.Best(data);
        var item = ShopItem(root, want);
        var button = item?.button?.gameObject.GetComponentInParent<RippleButton>();
        if (item is null || button is null || !button.interactable)
            return BotScreen.FindButton(root, "Close");
        if (BotScreen.TryTapPoint(button.transform as RectTransform, out _))
        {
            popupGap = ShopTapGap;
            return button;
        }
        if (shopScrolls < ShopScrollsPerOpening && ScrollTowards(root, (RectTransform)item.transform))
        {
            shopScrolls++;
            holdOn = true;
            popupLastTap = now;
            popupGap = ShopTapGap;
            return null;
        }
        return BotScreen.FindButton(root, "Close");
    }

    private static PetItem? ShopItem(Transform root, int level)
    {
        if (level < 0)
            return null;
        var view = root.gameObject.GetComponentInChildren<PetsView>();
        if (view is null)
            return null;
        var items = view.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is PetItem pet && Exists(pet) && pet.Index == level)
                return pet;
        }
        return null;
    }

    /// <summary>A slow drag on the shop's list that brings <paramref name="entry"/> towards the middle of the view.</summary>
    private bool ScrollTowards(Transform root, RectTransform entry)
    {
        var scroll = root.gameObject.GetComponentInChildren<ScrollRect>();
        var viewport = scroll?.viewport;
        if (viewport is null || !BotScreen.TryCentre(viewport, out var middle))
            return false;
        var view = RectTransformUtility.GetScreenRect(viewport);
        var at = RectTransformUtility.GetScreenCenter(entry);
        // Content follows the finger: to lift an entry from below, drag upwards by the gap, at most a third of the view.
        float dy = Math.Clamp(middle.Y - at.Y, -view.height / 3f, view.height / 3f);
        if (Math.Abs(dy) < 4f)
            return false;
        var from = new Vector2(middle.X, middle.Y - dy * 0.5f);
        var to = new Vector2(middle.X, middle.Y + dy * 0.5f);
        pointer.Drag(from, to, 20, 6);
        pointer.Step();
        Drags++;
        return true;
    }

    private static UpgradeItem? ItemFor(Transform root, BotUpgrade kind)
    {
        return kind switch
        {
            BotUpgrade.Damage => root.gameObject.GetComponentInChildren<DamageUpgradeItem>(),
            BotUpgrade.Hp => root.gameObject.GetComponentInChildren<HpUpgradeItem>(),
            BotUpgrade.Income => root.gameObject.GetComponentInChildren<IncomeUpgradeItem>(),
            BotUpgrade.Turret => root.gameObject.GetComponentInChildren<TurretUpgradeItem>(),
            _ => null,
        };
    }

    private bool TapDim(MonoFrame top)
    {
        var dim = top.fadeC;
        if (dim is null || !dim.isActiveAndEnabled)
            return false;
        // Near the top edge, away from the panel in the middle.
        var rect = RectTransformUtility.GetScreenRect(dim.rectTransform);
        var at = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.97f);
        if (!BotScreen.OnScreen(at))
            return false;
        Tap(at, 0f);
        return true;
    }

    private void TapPopup(Vector2 at, float now)
    {
        Tap(at, 0f);
        popupLastTap = now;
        popupTaps++;
    }

    // ---- play ----

    private bool TryOpenUpgrades(GameData data)
    {
        float now = Time.unscaledTime;
        if (!UseUpgrades || now < nextUpgradeCheck)
            return false;
        nextUpgradeCheck = now + UpgradeRetry;
        if (BotUpgradePlan.Next(data, runLog.RecentLoss, UseShop) == BotUpgrade.None)
            return false;
        if (!Exists(hud))
            hud = FindObjectOfType<GamePlayUI>();
        if (hud is null)
            return false;
        var button = BotScreen.FindButton(hud.transform, "Upgrade");
        if (button is null || !BotScreen.TryTapPoint(button.transform as RectTransform, out var at))
            return false;
        Tap(at, 0f);
        return true;
    }

    private bool TryBoard(GameData data)
    {
        // The board takes no press while a merge plays or a command runs.
        if (EffectMerch.IsRunning || CommandProcess.Instance.HasCommandPrcessing)
        {
            unsettled = true;
            return false;
        }
        float now = Time.unscaledTime;
        if (now < boardPauseUntil)
            return false;
        var cells = data.board.data;
        int top = ThemeResource.Instance.AnimalCount - 1;
        // PERF: whether it could buy matters only to a full board with nothing else to do.
        var move = BotBoardPlan.Next(cells, top);
        if (move.IsNone && BotBoardPlan.IsFull(cells) && CanBuy(data, ignoreRoom: true))
            move = BotBoardPlan.Discard(cells, data.turretLevel);
        if (move.IsNone)
            return false;
        // A move tried, taken or not, moves the stuck count.
        unsettled = true;

        int signature = Signature(cells);
        if (move.Kind == lastMove.Kind && move.From == lastMove.From && move.To == lastMove.To && signature == lastSignature)
        {
            if (++sameMove >= StuckTries)
            {
                Log.Warning(BotRunLog.Prefix + "the move " + move + " does not take; leaving the board for " + StuckPause + " s");
                sameMove = 0;
                lastMove = BotMove.None;
                boardPauseUntil = now + StuckPause;
                return false;
            }
        }
        else
        {
            sameMove = 0;
        }
        lastMove = move;
        lastSignature = signature;

        if (!BotScreen.TryCell(move.From, out var from) || !BotScreen.Clear(from))
            return false;
        if (move.Kind == BotMoveKind.OpenBox)
        {
            Tap(from, ActionGap);
            return true;
        }
        Vector2 to;
        bool ok = move.Kind == BotMoveKind.Discard
            ? BotScreen.TryWorld(BoardLayout.BinPosition + BinLift, out to)
            : BotScreen.TryCell(move.To, out to);
        if (!ok || !BotScreen.Clear(to))
            return false;
        pointer.Drag(from, to, DragFrames);
        pointer.Step();
        Drags++;
        wait = ActionGap;
        return true;
    }

    private bool TryBuy(GameData data)
    {
        if (!CanBuy(data, ignoreRoom: false))
            return false;
        // Whether the tap lands depends on what covers the button.
        unsettled = true;
        return TapButton(BuyRipple()!, ActionGap);
    }

    /// <summary>Opens the shop when it sells a pet that gives clearly more strength per coin than the buy button's.</summary>
    private bool TryOpenShop(GameData data)
    {
        float now = Time.unscaledTime;
        if (now < nextShopCheck)
            return false;
        nextShopCheck = now + ShopRetry;
        if (!UseShop || data.BoardFull || !BotShopPlan.Worth(data))
            return false;
        if (!Exists(shop))
            shop = FindObjectOfType<ButtonControl>();
        var button = shop?.shopButton?.GetComponent<RippleButton>();
        return button is not null && button.isActiveAndEnabled && TapButton(button, 0f);
    }

    /// <summary>Takes the coin boost whenever the HUD offers it: a player would not leave free coins.</summary>
    private bool TryCoinBoost()
    {
        if (!Exists(boost))
            boost = FindObjectOfType<CoinUpButton>();
        if (!BoostOffered())
            return false;
        unsettled = true;
        return TapButton(boost!.button!, ActionGap);
    }

    private bool BoostOffered() =>
        boost is not null && Exists(boost) && boost.CurrentState == CoinUpButton.State.Offer && boost.button is { } button
        && button.isActiveAndEnabled && button.interactable;

    /// <summary>Taps the middle of <paramref name="button"/> when it is on screen.</summary>
    private bool TapButton(RippleButton button, float gap)
    {
        if (!BotScreen.TryTapPoint(button.transform as RectTransform, out var at))
            return false;
        Tap(at, gap);
        return true;
    }

    /// <summary>The main buy button is lit (the coins reach its price) and, unless ignored, the board has room.</summary>
    private bool CanBuy(GameData data, bool ignoreRoom)
    {
        if (!Exists(buy))
            buy = FindObjectOfType<BuyPetMain>();
        return Buyable() && (ignoreRoom || !data.BoardFull);
    }

    private bool Buyable()
    {
        var ripple = BuyRipple();
        return ripple is not null && ripple.interactable && ripple.isActiveAndEnabled;
    }

    private RippleButton? buyRipple;
    private Image? buyRippleOf;

    // PERF: the buy button's ripple is looked up its parents once per face, not every frame (the
    // interface is built once per scene and never moved about).
    private RippleButton? BuyRipple()
    {
        var face = buy?.button;
        if (face is null)
            return null;
        if (!ReferenceEquals(buyRippleOf, face) || !Exists(buyRipple))
        {
            buyRipple = buy!.Ripple;
            buyRippleOf = buyRipple is null ? null : face;
        }
        return buyRipple;
    }

    private void Tap(Vector2 at, float gap)
    {
        pointer.Tap(at);
        pointer.Step();
        Taps++;
        wait = gap;
    }

    /// <summary>A cheap fingerprint of the board, to tell a move that did nothing.</summary>
    private static int Signature(System.Collections.Generic.List<Square> cells)
    {
        unchecked
        {
            int h = 17;
            for (int i = 0; i < cells.Count; i++)
                h = h * 31 + cells[i].Value * 4 + (int)cells[i].SquareType;
            return h;
        }
    }
}
