using PetBastion.Game.Content;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The gameplay HUD's own parts, built in code: the wallets' views, the player's level star with its
/// experience bar between them, the pause button on the left and the upgrade button on the right, and the
/// screen's <see cref="UIManager"/> on the canvas with the parts it hides when a stage is lost.
/// </summary>
public static class HudLayout
{
    public const float PauseSize = 96f;
    public const float UpgradeSize = 96f;
    public static readonly Vector2 BarSize = new(170f, 44f);

    /// <summary>Where the two round buttons stand in the top row: their centres, in from the screen's corners.</summary>
    public static readonly Vector2 PauseAt = new(64f, -56f);
    public static readonly Vector2 UpgradeAt = new(-64f, -50f);

    public static readonly Color BarBack = Color.Hex("#000000").WithAlpha(0.45f);
    public static readonly Color BarFill = Color.Hex("#7BE35A");

    public static readonly Sprite BarSprite = UiSprites.Shape("exp-bar", SpriteShape.Pill, new Vector2(206f, 50f),
        outline: 5f, edge: Color.Hex("#0E1428").WithAlpha(0.9f));

    public static readonly Sprite FillSprite = UiSprites.Shape("exp-fill", SpriteShape.Pill, new Vector2(190f, 34f),
        shade: ButtonStyle.GradientTo(Color.Hex("#A6F27A"), Color.Hex("#2FB33F")));

    public static readonly Sprite PauseBar = Sprite.Rounded("pause-bar", new Vector2(24f, 64f), 8f);

    /// <summary>
    /// Builds the HUD on the canvas under <paramref name="root"/>: <paramref name="coins"/> and <paramref name="gems"/>
    /// are the wallets' amounts; <paramref name="top"/> and <paramref name="bottom"/> are hidden with the side
    /// buttons when a stage is lost.
    /// </summary>
    public static UIManager Build(Transform root, RectTransform top, RectTransform bottom, Text coins, Text gems)
    {
        System.ArgumentNullException.ThrowIfNull(root);
        coins.gameObject.AddComponent<CoinView>().text = coins;
        gems.gameObject.AddComponent<GemView>().text = gems;
        BuildLevel(top);

        var side = Ui.Stretched(root, "Side");
        var screen = side.gameObject.AddComponent<GamePlayUI>();
        side.gameObject.AddComponent<KeyboardShortcuts>().screen = screen;
        BuildPause(side, screen);
        BuildUpgrade(side, screen);

        var manager = root.gameObject.AddComponent<UIManager>();
        manager.uiObject.Add(top.gameObject);
        manager.uiObject.Add(bottom.gameObject);
        manager.uiObject.Add(side.gameObject);
        return manager;
    }

    private static void BuildLevel(RectTransform top)
    {
        var holder = Ui.Element(top, "Level", Ui.Top, new Vector2(-6f, -54f), new Vector2(270f, 104f));
        var view = holder.gameObject.AddComponent<LevelView>();

        // The bar first: the star overlaps its left end.
        var bar = Ui.Element(holder, "Bar", Ui.Left, new Vector2(92f, -2f), BarSize, Ui.Left);
        Ui.AddImage(bar, BarSprite, BarBack);
        var fill = Ui.AddImage(Ui.Stretched(bar, "Fill", 8f, 8f, 8f, 8f), FillSprite, Color.Hex("#A6F27A"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        view.process = fill;
        var caption = Ui.AddText(Ui.Element(bar, "Caption", Ui.Centre, new Vector2(12f, 0f), new Vector2(110f, 36f)), "EXP", 28, Color.white,
            TextAnchor.MiddleCenter, 4f);
        caption.bestFit = false;

        var star = Ui.Element(holder, "Star", Ui.Left, new Vector2(56f, 2f), new Vector2(108f, 108f), Ui.Centre);
        Ui.AddImage(star, PopupKit.StarArt, Color.white).preserveAspect = true;
        var number = Ui.AddText(Ui.Element(star, "Number", Ui.Centre, new Vector2(0f, -5f), new Vector2(70f, 50f)), "1", 40, Color.white,
            TextAnchor.MiddleCenter, 6f);
        number.outlineColor = Color.Hex("#7A4A00");
        view.levelText = number;
        view.badge = star;
        view.effectPrefab = MergeSpark;
    }

    private static void BuildPause(RectTransform side, GamePlayUI screen)
    {
        var button = PopupKit.IconButton(side, "Pause", PopupKit.CloseArt, ButtonStyle.Blue, PauseAt, PauseSize,
            screen.OpenSettings, Ui.TopLeft);
        // The round button's art slot holds two bars instead of a picture.
        var art = button.transform.Find("Art")!;
        art.gameObject.GetComponent<Image>()!.enabled = false;
        Ui.AddImage(Ui.Element(art, "BarLeft", Ui.Centre, new Vector2(-12f, 0f), new Vector2(17f, 46f)), PauseBar, Color.white);
        Ui.AddImage(Ui.Element(art, "BarRight", Ui.Centre, new Vector2(12f, 0f), new Vector2(17f, 46f)), PauseBar, Color.white);
    }

    private static void BuildUpgrade(RectTransform side, GamePlayUI screen)
    {
        var button = PopupKit.IconButton(side, "Upgrade", Sprite.Art("arrow-up", new Vector2(100f, 100f)), ButtonStyle.Orange,
            UpgradeAt, UpgradeSize, screen.OpenShop, Ui.TopRight);
        var label = Ui.AddText(Ui.Element(button.transform, "Label", Ui.Bottom, new Vector2(-4f, -14f), new Vector2(150f, 36f), Ui.Centre),
            "UPGRADE", 28, Color.white, TextAnchor.MiddleCenter, 5f);
        label.outlineColor = ButtonStyle.Orange.Outline;
        var notice = PopupKit.Medal(button.transform, "Notification", ButtonStyle.Red, new Vector2(-8f, -8f), 44f, "!", anchor: Ui.TopRight);
        notice.gameObject.SetActive(false);
        button.gameObject.AddComponent<UpgradeNotice>().notice = notice.gameObject;
    }

    /// <summary>The spark of a merge: a bright core and a trail of stars left in the world behind it.</summary>
    public static readonly Template MergeSpark = new("MergeSpark", static go =>
    {
        EffectPresets.Add(go, EffectPresetName.MergeSparkTrail);
    });
}
