using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// The upgrade popup built in code: the gem total under the ribbon and four rows, each with its round
/// picture and level, its name, what it gives now and next, and the gem button or the free offer.
/// </summary>
public static class UpgradePopupLayout
{
    public static readonly Vector2 Size = new(960f, 1330f);
    public static readonly Vector2 RowSize = new(860f, 250f);
    public const float FirstRowY = -290f;
    public const float RowStep = 268f;
    public const float MedalSize = 170f;

    /// <summary>The pet picture (a 256 icon at its native size) fills the turret's medal.</summary>
    public const float PetScale = 0.55f;

    public static readonly Color RowColor = Color.Hex("#FFF1D6");
    public static readonly Color NextColor = Color.Hex("#2E9E3A");
    public static readonly Color ShortColor = ButtonStyle.DisabledText;

    /// <summary>The widths of the value now and the value next, beside the 44-wide arrow: 350 in all, up to the button.</summary>
    public const float NowWidth = 136f;
    public const float NextWidth = 150f;

    public static readonly Sprite RowSprite = UiSprites.Shape("upgrade-row", SpriteShape.RoundedRect, new Vector2(860f, 250f),
        corner: 44f, outline: 5f, edge: Color.Hex("#D9A760"), shade: new Color(0.96f, 0.92f, 0.86f, 1f));

    public static readonly Sprite SwordArt = Sprite.Art("sword", new Vector2(100f, 100f));
    public static readonly Sprite ShieldArt = Sprite.Art("shield", new Vector2(100f, 100f));
    public static readonly Sprite ArrowArt = Sprite.Art("arrow-right", new Vector2(100f, 100f));
    public static readonly Sprite PlayArt = Sprite.Art("play", new Vector2(100f, 100f));

    public static Template CreateTemplate() => PopupKit.Template<UpgradePopup>(Build);

    private static void Build(UpgradePopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "UPGRADES", ButtonStyle.Blue);
        var face = parts.Content;

        var wallet = PopupKit.Well(face, "Gems", new Vector2(0f, -105f), new Vector2(380f, 100f), Ui.Top);
        PopupKit.Picture(wallet, "Icon", UiSprites.Gem, new Vector2(62f, 0f), new Vector2(96f, 96f), anchor: Ui.Left);
        var gem = PopupKit.Label(wallet, "Amount", "0", 62, new Vector2(232f, 0f), new Vector2(240f, 84f), alignment: TextAnchor.MiddleLeft,
            wrap: false, anchor: Ui.Left);
        popup.gem = gem;

        Row<DamageUpgradeItem>(face, 0, "DAMAGE", ButtonStyle.Red, SwordArt);
        Row<HpUpgradeItem>(face, 1, "BASE HP", ButtonStyle.Green, ShieldArt);
        Row<IncomeUpgradeItem>(face, 2, "INCOME", ButtonStyle.Yellow, UiSprites.Coin);
        Row<TurretUpgradeItem>(face, 3, "TURRET", ButtonStyle.Purple, null);
    }

    private static T Row<T>(RectTransform face, int index, string title, ButtonStyle style, Sprite? art) where T : UpgradeItem, new()
    {
        var row = Ui.Element(face, typeof(T).Name, Ui.Top, new Vector2(0f, FirstRowY - index * RowStep), RowSize, Ui.Centre);
        Ui.AddImage(Ui.Stretched(row, "Back"), RowSprite, RowColor);
        var item = row.gameObject.AddComponent<T>();

        // The picture on its medal, and the level under it.
        var medal = PopupKit.Medal(row, "Icon", style, new Vector2(125f, 22f), MedalSize, art: art, anchor: Ui.Left);
        if (item is TurretUpgradeItem turret)
        {
            var holder = Ui.Element(medal, "PetHolder", Ui.Centre, new Vector2(0f, 4f), new Vector2(256f, 256f));
            holder.localScale = new Vector3(PetScale, PetScale, 1f);
            var pet = Ui.AddImage(Ui.Element(holder, "Pet", Ui.Centre, Vector2.Zero, new Vector2(256f, 256f)), null, Color.white);
            pet.preserveAspect = true;
            turret.turret = pet;
        }
        item.level = PopupKit.Badge(row, "Level", UpgradeItem.LevelPrefix + "1", ButtonStyle.Blue, new Vector2(125f, -84f), new Vector2(200f, 58f), Ui.Left);

        var name = PopupKit.Label(row, "Title", title, 58, Vector2.Zero, new Vector2(330f, 76f), alignment: TextAnchor.MiddleLeft, wrap: false,
            anchor: Ui.Left);
        PlaceLeft(name.rectTransform, new Vector2(240f, 40f));

        // Now, an arrow, next: packed from the left whatever their widths.
        var values = Ui.Element(row, "Values", Ui.Left, new Vector2(240f, -38f), new Vector2(350f, 76f), Ui.Left);
        // Fixed places that end before the button: a long value ("1.05K%") shrinks to fit instead of running under it.
        Ui.AddRow(values, 10f, TextAnchor.MiddleLeft);
        var now = PopupKit.Label(values, "Now", item is TurretUpgradeItem ? "PET" : "", 44, Vector2.Zero, new Vector2(NowWidth, 64f), PopupKit.InkSoft,
            TextAnchor.MiddleLeft, false);
        now.bestFit = true;
        now.minFontSize = 26;
        item.now = now;
        var arrowRect = Ui.Element(values, "Arrow", Ui.Centre, Vector2.Zero, new Vector2(44f, 44f));
        arrowRect.gameObject.AddComponent<LayoutElement>().preferredWidth = 44f;
        Ui.AddImage(arrowRect, ArrowArt, NextColor).preserveAspect = true;
        item.arrow = arrowRect.gameObject;
        var next = PopupKit.Label(values, "Info", "", 52, Vector2.Zero, new Vector2(NextWidth, 70f), NextColor, TextAnchor.MiddleLeft, false);
        next.bestFit = true;
        next.minFontSize = 30;
        item.info = next;

        if (item is HpUpgradeItem)
        {
            // The base's maximum is set when a level starts; say so, since the bar over the gate will not move now.
            var when = PopupKit.Label(row, "When", HpUpgradeItem.WhenText, 30, Vector2.Zero, new Vector2(350f, 40f), PopupKit.InkSoft,
                TextAnchor.MiddleLeft, false, Ui.Left);
            PlaceLeft(when.rectTransform, new Vector2(240f, -92f));
        }

        // The gem button; the damage, hit-point and income rows keep the free offer in the same place.
        var buy = PopupKit.Button(row, "Upgrade", "0", ButtonStyle.Green, new Vector2(-145f, 4f), new Vector2(250f, 132f), item.OnUpgrade,
            UiSprites.Gem, 52, Ui.Right);
        var look = ButtonLooks.Add(buy, ButtonStyle.Green);
        item.buttonLook = look;
        item.button = look.face;
        item.cost = PopupKit.LabelOf(buy);
        item.Gem = buy.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        item.buttonActive = ButtonStyle.Green.FaceSprite;
        item.buttonDisable = ButtonStyle.Grey.FaceSprite;
        item.gemActive = UiSprites.Gem;
        item.gemDisable = UiSprites.Gem;
        item.textActive = Color.white;
        item.textDisable = ShortColor;

        if (item is AdUpgradeItem offer)
        {
            offer.buttonUpgrade = buy.gameObject;
            var free = PopupKit.Button(row, "UpgradeFree", "FREE", ButtonStyle.Purple, new Vector2(-145f, 4f), new Vector2(250f, 132f),
                offer.UpgradeFree, PlayArt, 52, Ui.Right);
            PopupKit.Medal(free.transform, "Ad", ButtonStyle.Orange, new Vector2(-6f, -6f), 62f, "AD", anchor: Ui.TopRight);
            offer.freeLook = ButtonLooks.Add(free, ButtonStyle.Purple);
            free.gameObject.SetActive(false);
            offer.buttonUpgradeFree = free.gameObject;
        }
        return item;
    }

    private static void PlaceLeft(RectTransform rt, Vector2 position)
    {
        rt.pivot = Ui.Left;
        rt.anchoredPosition = position;
    }
}
