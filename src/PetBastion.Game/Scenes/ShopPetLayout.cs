using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Scenes;

/// <summary>
/// The pet shop's popup and its entries, built in code: a tall panel with a scrolling list, one row per
/// pet level with the pet's picture, name, level and price, and a locked look for what is not sold yet.
/// </summary>
public static class ShopPetLayout
{
    /// <summary>The price of an entry that cannot be bought, on its grey button.</summary>
    public static readonly Color DisabledPrice = ButtonStyle.DisabledText;

    public static readonly Vector2 Size = new(960f, 1540f);
    public const float EntryHeight = 196f;
    public const float EntrySpacing = 16f;

    /// <summary>The icon (a 256 picture at its native size) fills the round stand.</summary>
    public const float IconScale = 0.6f;

    private static readonly Color EntryColor = Color.Hex("#FFF1D6");
    private static readonly Color EntryLockedColor = Color.Hex("#E9D6B6");
    private static readonly Color StandColor = Color.Hex("#FFE2A8");

    private static readonly Sprite EntrySprite = UiSprites.Shape("shop-entry", SpriteShape.RoundedRect, new Vector2(800f, 196f),
        corner: 40f, outline: 5f, edge: Color.Hex("#D9A760"), shade: new Color(0.96f, 0.92f, 0.86f, 1f));

    private static readonly Sprite StandSprite = UiSprites.Shape("shop-stand", SpriteShape.Circle, new Vector2(160f, 160f),
        outline: 5f, edge: Color.Hex("#D9A760"), shade: new Color(1f, 0.86f, 0.7f, 1f));

    public static readonly Sprite LockArt = Sprite.Art("lock", new Vector2(100f, 100f));
    public static readonly Sprite SwordArt = Sprite.Art("sword", new Vector2(100f, 100f));

    /// <summary>Registers the shop's template where the popup stack looks for it ("ShopPet/ShopPet").</summary>
    public static void Register() => Resources.Register(StackUI.TemplatePath<ShopPet>(), CreateTemplate());

    public static Template CreateTemplate() => PopupKit.Template<ShopPet>(Build);

    private static void Build(ShopPet popup)
    {
        var parts = PopupKit.Frame(popup, Size, "PET SHOP", ButtonStyle.Purple);
        var face = parts.Content;

        var list = Ui.Stretched(face, "List", 18f, 22f, 18f, 86f);
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        var viewport = Ui.Stretched(list, "Viewport");
        // Invisible but hit: a drag in the gaps between entries still scrolls.
        Ui.AddImage(viewport, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        viewport.gameObject.AddComponent<RectMask2D>();

        var content = new GameObject("Content", true).rectTransform!;
        content.SetParent(viewport, false);
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 12, 20);
        layout.spacing = EntrySpacing;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = viewport;

        var view = list.gameObject.AddComponent<PetsView>();
        view.parent = content;
        view.itemPrefab = EntryTemplate;
    }

    /// <summary>One row of the shop.</summary>
    public static readonly Template EntryTemplate = new("PetItem", static go =>
    {
        var root = (RectTransform)go.transform;
        root.Set(Ui.TopLeft, Ui.TopLeft, Ui.Centre, Vector2.Zero, new Vector2(820f, EntryHeight));
        go.AddComponent<LayoutElement>().preferredHeight = EntryHeight;
        var item = go.AddComponent<PetItem>();

        // The unlocked and the locked look each bring their own background.
        var active = Ui.Stretched(root, "Active");
        Ui.AddImage(Ui.Stretched(active, "Back"), EntrySprite, EntryColor);
        var locked = Ui.Stretched(root, "Disable");
        Ui.AddImage(Ui.Stretched(locked, "Back"), EntrySprite, EntryLockedColor);

        // The pet on its round stand; a pet the board has not reached yet shows as a dark shape.
        var stand = Ui.Element(root, "Stand", Ui.Left, new Vector2(22f, 4f), new Vector2(160f, 160f), Ui.Left);
        Ui.AddImage(stand, StandSprite, StandColor);
        var iconHolder = Ui.Element(stand, "IconHolder", Ui.Centre, new Vector2(0f, 4f), new Vector2(256f, 256f));
        iconHolder.localScale = new Vector3(IconScale, IconScale, 1f);
        var icon = Ui.AddImage(Ui.Element(iconHolder, "Icon", Ui.Centre, Vector2.Zero, new Vector2(256f, 256f)), null, Color.white);
        icon.preserveAspect = true;
        item.icon = icon;
        item.levelText = PopupKit.Badge(stand, "Level", "LV 1", ButtonStyle.Blue, new Vector2(0f, -8f), new Vector2(120f, 50f), Ui.Bottom);

        item.petName = PopupKit.Label(root, "Name", "PET", 54, new Vector2(206f, 24f), new Vector2(240f, 80f),
            alignment: TextAnchor.MiddleLeft, wrap: false, anchor: Ui.Left);
        var nameRect = item.petName.rectTransform;
        nameRect.pivot = Ui.Left;
        nameRect.anchoredPosition = new Vector2(206f, 24f);

        // Unlocked: the buy button with the price.
        var buy = PopupKit.Button(active, "Buy", "0", ButtonStyle.Green, new Vector2(-150f, 0f), new Vector2(250f, 118f),
            item.Buy, UiSprites.Coin, 46, Ui.Right);
        var face = buy.transform.Find("Face")!.gameObject.GetComponent<Image>()!;
        var lip = buy.transform.Find("Lip")!.gameObject.GetComponent<Image>()!;
        var look = buy.gameObject.AddComponent<ButtonLook>();
        look.face = face;
        look.lip = lip;
        look.active = ButtonStyle.Green;
        look.disabled = ButtonStyle.Grey;
        item.button = face;
        item.cost = PopupKit.LabelOf(buy);
        item.activeS = ButtonStyle.Green.FaceSprite;
        item.disableS = ButtonStyle.Grey.FaceSprite;
        item.activeColor = Color.white;
        item.disableColor = DisabledPrice;
        item.activeIconColor = Color.white;
        item.disableIconColor = new Color(0.16f, 0.12f, 0.22f, 0.9f);
        // What the pet hits for once it stands on an attack cell.
        var sword = PopupKit.Picture(active, "Sword", SwordArt, new Vector2(228f, -34f), new Vector2(44f, 44f), anchor: Ui.Left);
        sword.color = PopupKit.InkSoft;
        var power = PopupKit.Label(active, "Power", "0", 36, new Vector2(258f, -34f), new Vector2(190f, 50f),
            PopupKit.InkSoft, TextAnchor.MiddleLeft, false, Ui.Left);
        power.rectTransform.pivot = Ui.Left;
        power.rectTransform.anchoredPosition = new Vector2(258f, -34f);
        item.power = power;

        // Locked: a padlock where the button would be.
        var padlock = Ui.Element(locked, "Lock", Ui.Right, new Vector2(-150f, 6f), new Vector2(250f, 118f), Ui.Centre);
        Ui.AddImage(Ui.Stretched(padlock, "Back"), ButtonStyle.Grey.PillSprite, new Color(1f, 1f, 1f, 0.5f));
        PopupKit.Picture(padlock, "Art", LockArt, new Vector2(-78f, 2f), new Vector2(62f, 62f));
        PopupKit.Label(padlock, "Label", "LOCKED", 32, new Vector2(26f, 0f), new Vector2(150f, 60f), PopupKit.InkSoft);

        // The two offers stand between the name and the price; the marker sits on the price.
        var free = PopupKit.Button(root, "Free", "FREE", ButtonStyle.Teal, new Vector2(-345f, 40f), new Vector2(120f, 62f), item.GetFree,
            fontSize: 32, anchor: Ui.Right);
        item.freeButton = free.gameObject;
        var discount = PopupKit.Button(root, "Discount", "SALE", ButtonStyle.Orange, new Vector2(-345f, -40f), new Vector2(120f, 62f),
            item.DoDiscount, fontSize: 32, anchor: Ui.Right);
        item.discountButton = discount.gameObject;
        var marker = PopupKit.Medal(root, "DiscountIcon", ButtonStyle.Red, new Vector2(-40f, -26f), 60f, "%", anchor: Ui.TopRight);
        item.discountIcon = marker.gameObject;
        free.gameObject.SetActive(false);
        discount.gameObject.SetActive(false);
        marker.gameObject.SetActive(false);

        item.active = active.gameObject;
        item.disable = locked.gameObject;
    }, rectTransform: true);
}
