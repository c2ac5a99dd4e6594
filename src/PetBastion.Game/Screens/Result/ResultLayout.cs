using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>The parts the win and lose screens build alike: the stage badge, the gem reward and the gem total.</summary>
public static class ResultLayout
{
    public static readonly Vector2 WinSize = new(900f, 1140f);
    public static readonly Vector2 LoseSize = new(900f, 1260f);
    public static readonly Color RaysColor = Color.Hex("#FFE08A").WithAlpha(0.55f);

    /// <summary>Rays turning behind whatever is drawn after them, centred at <paramref name="position"/> from the top.</summary>
    public static RectTransform Rays(RectTransform face, Vector2 position, float size, Color color)
    {
        var rays = Ui.Element(face, "Rays", Ui.Top, position, new Vector2(size, size), Ui.Centre);
        Ui.AddImage(rays, PopupKit.BurstArt, color).preserveAspect = true;
        rays.gameObject.AddComponent<SpinningBurst>();
        return rays;
    }

    /// <summary>The stage number on a bright pill.</summary>
    public static Text Stage(RectTransform face, ButtonStyle style, float y) =>
        PopupKit.Badge(face, "Level", ResultPopup.LevelPrefix + "1", style, new Vector2(0f, y), new Vector2(340f, 96f), Ui.Top);

    /// <summary>
    /// A well with "REWARD" over a large gem and its bonus, and the gem total under it; fills the screen's
    /// <c>bonus</c> and <c>gem</c> labels.
    /// </summary>
    public static void Reward(RectTransform face, ResultPopup screen, float y)
    {
        var well = PopupKit.Well(face, "Reward", new Vector2(0f, y), new Vector2(640f, 300f), Ui.Top);
        PopupKit.Label(well, "Caption", "REWARD", 40, new Vector2(0f, -36f), new Vector2(400f, 50f), PopupKit.InkSoft, anchor: Ui.Top);

        var row = Ui.Row(well, "Bonus", new Vector2(0f, 22f), new Vector2(560f, 130f), 14f);
        Item(PopupKit.Picture(row, "Gem", UiSprites.Gem, Vector2.Zero, new Vector2(120f, 120f)).rectTransform, 120f);
        var plus = PopupKit.Title(row, "Plus", "+", 96, Vector2.Zero, new Vector2(60f, 110f));
        plus.bestFit = false;
        var bonus = PopupKit.Title(row, "Amount", "0", 96, Vector2.Zero, new Vector2(260f, 120f));
        bonus.bestFit = false;
        screen.bonus = bonus;

        var total = Ui.Row(well, "Total", new Vector2(0f, 46f), new Vector2(560f, 60f), 10f, Ui.Bottom);
        var caption = PopupKit.Label(total, "Caption", "TOTAL", 38, Vector2.Zero, new Vector2(140f, 56f), PopupKit.InkSoft, wrap: false);
        caption.bestFit = false;
        Item(PopupKit.Picture(total, "Gem", UiSprites.Gem, Vector2.Zero, new Vector2(54f, 54f)).rectTransform, 54f);
        var gem = PopupKit.Label(total, "Amount", "0", 44, Vector2.Zero, new Vector2(200f, 56f), wrap: false);
        gem.bestFit = false;
        screen.gem = gem;
    }

    private static void Item(RectTransform rt, float width) => rt.gameObject.AddComponent<LayoutElement>().preferredWidth = width;
}
