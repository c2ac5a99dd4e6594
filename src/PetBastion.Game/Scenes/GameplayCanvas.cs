using PetBastion.Game.Screens;
using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Scenes;

/// <summary>
/// The gameplay screen's canvas: wallets at the top; in the bottom panel the big buy button in the middle,
/// the pet shop to its left and the automatic buyer to its right; the tooltip and the popup stack over all.
/// </summary>
public static class GameplayCanvas
{
    public const float PanelHeight = 262f;

    /// <summary>The top row's height: the wallets, the level star and the two round buttons.</summary>
    public const float TopHeight = 100f;

    public static readonly Vector2 WalletSize = new(256f, 80f);
    public static readonly Vector2 BuySize = new(440f, 250f);
    public const float SideOffset = 340f;

    /// <summary>How far the panel reaches under the screen's lower edge.</summary>
    public const float BannerRoom = 260f;

    /// <summary>The icon of a pet is drawn at its native size, scaled to the button.</summary>
    public const float BuyIconScale = 0.6f;

    public static Canvas Build()
    {
        var go = new GameObject("Canvas", true);
        var canvas = go.AddComponent<Canvas>();
        var root = go.transform;

        // One compact row over the far end of the road: pause, coins, the level star, gems, upgrade; the wave
        // bar under it. Below that the road where zombies come into reach stays clear.
        var top = Ui.Element(root, "Top", Ui.TopLeft, Vector2.Zero, new Vector2(1080f, TopHeight), Ui.TopLeft);
        var coins = Wallet(top, "Coins", UiSprites.Coin, new Vector2(136f, -14f), "0");
        var gems = Wallet(top, "Gems", UiSprites.Gem, new Vector2(690f, -14f), "0");

        // Stretched over the screen so that lifting its lower edge (room for a banner) lifts the whole HUD.
        var bottom = Ui.Stretched(root, "Bottom");
        // It reaches far below the screen's edge: when the HUD is lifted for a banner, the banner's place stays dark.
        var panel = Ui.Element(bottom, "Panel", Ui.Bottom, new Vector2(0f, -BannerRoom), new Vector2(1120f, PanelHeight + BannerRoom), Ui.Bottom);
        Ui.AddImage(panel, UiSprites.Panel, Palette.UiPanel, raycast: true);
        var rim = Ui.Element(panel, "Rim", Ui.Top, new Vector2(0f, -10f), new Vector2(1040f, 8f), Ui.Top);
        Ui.AddImage(rim, PopupKit.ShineSprite, new Color(1f, 1f, 1f, 0.12f));

        BuildBuyButton(bottom);
        BuildShopButton(bottom);
        BuildAutoBuy(bottom);
        // The level star, the pause and upgrade buttons, the wallets' views and the screen's UIManager.
        HudLayout.Build(root, top, bottom, coins, gems);

        // Popups draw over the whole HUD; the overlays put the tooltip just under them and the privacy notice over all.
        var popups = Ui.Stretched(root, "Popups");
        popups.gameObject.AddComponent<StackUI>();
        Overlays.AddToCanvas(root);

        // The shop's popup belongs to this screen; the small popups are registered when the game boots.
        ShopPetLayout.Register();
        return canvas;
    }

    /// <summary>The part of the canvas that makes room for a banner (the camera controller's bottom panel).</summary>
    public static RectTransform? BottomOf(Canvas canvas) => canvas.transform.Find("Bottom") as RectTransform;

    private static Text Wallet(RectTransform parent, string name, Sprite icon, Vector2 at, string amount)
    {
        var pill = Ui.Element(parent, name, Ui.TopLeft, at, WalletSize, Ui.TopLeft);
        Ui.AddImage(pill, UiSprites.Pill, Palette.UiPill);
        var iconRect = Ui.Element(pill, "Icon", Ui.Left, new Vector2(-12f, 0f), new Vector2(94f, 94f), Ui.Left);
        Ui.AddImage(iconRect, icon, Color.white);
        var text = Ui.Element(pill, "Amount", Ui.Left, new Vector2(88f, 0f), new Vector2(160f, 70f), Ui.Left);
        return Ui.AddText(text, amount, 50, Palette.UiText, TextAnchor.MiddleLeft);
    }

    // ---- the main buy button ----

    private static void BuildBuyButton(RectTransform bottom)
    {
        var holder = Ui.Element(bottom, "BuyPet", Ui.Bottom, new Vector2(0f, 26f), BuySize, Ui.Bottom);
        var main = holder.gameObject.AddComponent<BuyPetMain>();
        var green = ButtonStyle.Green;
        var grey = ButtonStyle.Grey;

        var button = Chunky(holder, "BuyButton", green, grey, Vector2.Zero, BuySize, main.Buy, Ui.Centre, out var face);
        main.button = face;
        main.buttonActive = green.FaceSprite;
        main.buttonDisable = grey.FaceSprite;

        // The pet, standing on a soft light spot.
        var glow = Ui.Element(button, "Glow", Ui.Centre, new Vector2(0f, 44f), new Vector2(210f, 150f));
        Ui.AddImage(glow, PopupKit.SoftRound, new Color(1f, 1f, 1f, 0.28f));
        var iconHolder = Ui.Element(button, "IconHolder", Ui.Centre, new Vector2(0f, 46f), new Vector2(256f, 256f));
        iconHolder.localScale = new Vector3(BuyIconScale, BuyIconScale, 1f);
        var icon = Ui.AddImage(Ui.Element(iconHolder, "Icon", Ui.Centre, Vector2.Zero, new Vector2(256f, 256f)), null, Color.white);
        icon.preserveAspect = true;
        main.icon = icon;

        // The price, centred with its coin whatever its length.
        var row = PriceRow(button, "Price", new Vector2(0f, -80f), new Vector2(380f, 80f), 68f, 62, green.Outline, out var coin, out var price);
        row.gameObject.name = "Price";
        main.coin = price;
        main.coinImage = coin;
        main.coinActive = UiSprites.Coin;
        main.coinDisable = UiSprites.Coin;
        main.ActiveColor = Color.white;
        main.DisableColor = ButtonStyle.DisabledText;

        // A pointing hand under the button for new players, tapping at it.
        var hand = Ui.Element(holder, "Hand", Ui.BottomRight, new Vector2(-40f, -40f), new Vector2(150f, 150f), Ui.Centre);
        var art = Ui.Element(hand, "Art", Ui.Centre, Vector2.Zero, new Vector2(150f, 150f));
        art.localRotation = Rotation.Euler(0f, 0f, 28f);
        Ui.AddImage(art, PopupKit.HandArt, Color.white).preserveAspect = true;
        art.TweenAnchorPos(new Vector2(-18f, 26f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        hand.gameObject.SetActive(false);
        main.hand = hand.gameObject;
    }

    // ---- the shop ----

    private static void BuildShopButton(RectTransform bottom)
    {
        var slot = Ui.Element(bottom, "Shop", Ui.Bottom, new Vector2(-SideOffset, 36f), new Vector2(210f, 220f), Ui.Bottom);
        var control = slot.gameObject.AddComponent<ButtonControl>();

        // What shows until the shop opens: a dim, locked spot.
        var locked = Ui.Element(slot, "Locked", Ui.Top, new Vector2(0f, -8f), new Vector2(160f, 160f), Ui.Top);
        Ui.AddImage(Ui.Stretched(locked, "Face"), ButtonStyle.Grey.RoundSprite, new Color(1f, 1f, 1f, 0.22f), raycast: true);
        // A tap on it says when the shop opens.
        locked.gameObject.AddComponent<RippleButton>().AddListener(control.OnLockedTap);
        var lockArt = Ui.Element(locked, "Lock", Ui.Centre, new Vector2(0f, 4f), new Vector2(84f, 84f));
        Ui.AddImage(lockArt, Sprite.Art("lock", new Vector2(100f, 100f)), new Color(1f, 1f, 1f, 0.6f)).preserveAspect = true;
        // The button's own label covers this one exactly once the shop opens.
        var lockedLabel = Ui.Element(slot, "LockedLabel", Ui.Bottom, new Vector2(0f, 26f), new Vector2(220f, 60f), Ui.Centre);
        Ui.AddText(lockedLabel, "SHOP", 46, new Color(1f, 1f, 1f, 0.4f), TextAnchor.MiddleCenter, 0f);

        // The button's centre stands 132 above the slot's foot, its foot 46 above it.
        var shop = PopupKit.IconButton(slot, "ShopButton", Sprite.Art("shop", new Vector2(100f, 100f)), ButtonStyle.Purple,
            new Vector2(0f, -88f), 172f, null, Ui.Top);
        var label = Ui.Element(shop.transform, "Label", Ui.Bottom, new Vector2(0f, -20f), new Vector2(220f, 60f), Ui.Centre);
        var text = Ui.AddText(label, "SHOP", 46, Color.white, TextAnchor.MiddleCenter, 6f);
        text.outlineColor = ButtonStyle.Purple.Outline;
        var badge = PopupKit.Medal(shop.transform, "Notification", ButtonStyle.Red, new Vector2(-16f, -16f), 64f, "!", anchor: Ui.TopRight);
        badge.gameObject.SetActive(false);

        shop.AddListener(control.DisableNotification);
        shop.AddListener(ShopPet.Open);
        control.shopButton = shop.gameObject;
        control.notification = badge.gameObject;
        shop.gameObject.SetActive(false);
    }

    // ---- the automatic buyer ----

    private static void BuildAutoBuy(RectTransform bottom)
    {
        var size = new Vector2(220f, 176f);
        var slot = Ui.Element(bottom, "AutoBuy", Ui.Bottom, new Vector2(SideOffset, 40f), new Vector2(230f, 200f), Ui.Bottom);
        var auto = slot.gameObject.AddComponent<AutoBuy>();
        var orange = ButtonStyle.Orange;
        var grey = ButtonStyle.Grey;

        // Not owned yet: a button that buys the feature.
        var buy = Chunky(slot, "BuyAuto", orange, grey, new Vector2(0f, 14f), size, auto.OnBuy, Ui.Centre, out var face);
        auto.button = buy.gameObject;
        auto.buttonImage = face;
        auto.buttonActive = orange.FaceSprite;
        auto.buttonDisable = grey.FaceSprite;
        var title = Ui.AddText(Ui.Element(buy, "Title", Ui.Top, new Vector2(0f, -50f), new Vector2(196f, 70f), Ui.Centre), "AUTO", 54, Color.white, TextAnchor.MiddleCenter, 6f);
        title.outlineColor = orange.Outline;
        auto.tilte = title;
        PriceRow(buy, "Price", new Vector2(0f, -34f), new Vector2(200f, 64f), 54f, 46, orange.Outline, out var coin, out var price);
        auto.coinImage = coin;
        auto.cost = price;
        auto.coinActive = UiSprites.Coin;
        auto.coinDisable = UiSprites.Coin;
        auto.ActiveColor = Color.white;
        auto.DisableColor = ButtonStyle.DisabledText;
        auto.ActiveCoinColor = Color.white;
        auto.DisableCoinColor = ButtonStyle.DisabledText;

        // Owned: the on/off switch with its tick.
        var blue = ButtonStyle.Blue;
        var done = Chunky(slot, "Switch", blue, blue, new Vector2(0f, 14f), size, auto.OnOffAuto, Ui.Centre, out var doneFace);
        auto.done = done.gameObject;
        auto.doneImage = doneFace;
        var doneTitle = Ui.AddText(Ui.Element(done, "Title", Ui.Top, new Vector2(0f, -48f), new Vector2(196f, 66f), Ui.Centre), "AUTO", 52, Color.white, TextAnchor.MiddleCenter, 6f);
        doneTitle.outlineColor = blue.Outline;
        var box = Ui.Element(done, "Box", Ui.Centre, new Vector2(0f, -30f), new Vector2(76f, 76f));
        Ui.AddImage(box, Sprite.Rounded("auto-box", new Vector2(76f, 76f), 18f, 5f), Color.white);
        var tick = Ui.Element(box, "Tick", Ui.Centre, new Vector2(4f, 6f), new Vector2(84f, 84f));
        Ui.AddImage(tick, Sprite.Art("check", new Vector2(100f, 100f)), Color.white).preserveAspect = true;
        auto.tick = tick.gameObject;
        done.gameObject.SetActive(false);
    }

    // ---- parts ----

    /// <summary>
    /// A thick button that can turn grey: a shadow, a lip and a gradient face with a shine. The tap button
    /// and its look are on the returned root; <paramref name="face"/> is the face's picture.
    /// </summary>
    private static RectTransform Chunky(RectTransform parent, string name, ButtonStyle style, ButtonStyle greyed, Vector2 position,
        Vector2 size, System.Action onClick, Vector2 anchor, out Image face)
    {
        var root = Ui.Element(parent, name, anchor, position, size, Ui.Centre);
        Ui.AddImage(Ui.Stretched(root, "Shadow", 2f, -18f, 2f, 16f), style.LipSprite, PopupKit.ShadowColor);
        var lip = Ui.AddImage(Ui.Stretched(root, "Lip", 0f, -12f, 0f, 12f), style.LipSprite, style.Lip);
        face = Ui.AddImage(Ui.Stretched(root, "Face"), style.FaceSprite, style.Face, raycast: true);
        var shine = Ui.Element(root, "Shine", Ui.Top, new Vector2(0f, -14f), new Vector2(size.X - 60f, System.Math.Max(16f, size.Y * 0.16f)), Ui.Top);
        Ui.AddImage(shine, PopupKit.ShineSprite, PopupKit.ShineColor);

        var look = root.gameObject.AddComponent<ButtonLook>();
        look.face = face;
        look.lip = lip;
        look.active = style;
        look.disabled = greyed;
        PopupKit.MakeButton(root, PopupKit.BigButtonScale, onClick);
        return root;
    }

    /// <summary>A coin and an amount side by side, centred together in their row.</summary>
    private static RectTransform PriceRow(RectTransform parent, string name, Vector2 position, Vector2 size, float coinSize, int fontSize,
        Color outline, out Image coin, out Text price)
    {
        var row = Ui.Row(parent, name, position, size, 10f);

        var coinRect = Ui.Element(row, "Coin", Ui.Centre, Vector2.Zero, new Vector2(coinSize, coinSize));
        var coinLayout = coinRect.gameObject.AddComponent<LayoutElement>();
        coinLayout.preferredWidth = coinSize;
        coin = Ui.AddImage(coinRect, UiSprites.Coin, Color.white);
        coin.preserveAspect = true;

        var textRect = Ui.Element(row, "Amount", Ui.Centre, Vector2.Zero, new Vector2(size.X - coinSize, size.Y));
        price = Ui.AddText(textRect, "0", fontSize, Color.white, TextAnchor.MiddleCenter, 6f);
        price.bestFit = false;
        price.outlineColor = outline;
        price.shadowOffset = new Vector2(0f, -4f);
        price.shadowColor = outline.WithAlpha(0.55f);
        return row;
    }
}
