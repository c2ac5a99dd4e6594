/*
 * Holds fixed colours for the scene and the canvas, parsed from hex strings once, when the type is
 * initialised, and only read after that. No field is computed from another, so their order is
 * free, but a changed shade does not carry over to its partner: Grass and GrassDark have to be
 * edited separately. ButtonStyle and PopupKit define their own colours, so button faces and popup
 * panels do not follow edits made here.
 */
namespace PetBastion.Game.UiKit;

/// <summary>The scene's colours, kept in one place so the world reads as one picture.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.Hex("#7CC85E");
    public static readonly Color GrassDark = Color.Hex("#5FAE4A");
    public static readonly Color Road = Color.Hex("#D8B27A");
    public static readonly Color RoadEdge = Color.Hex("#B98F57");
    public static readonly Color Plaza = Color.Hex("#E9D9B4");
    public static readonly Color PlazaEdge = Color.Hex("#C7B086");
    public static readonly Color TileMerge = Color.Hex("#FFF4DC");
    public static readonly Color TileAttack = Color.Hex("#FFB36B");
    public static readonly Color TileHighlight = Color.Hex("#FFE58A");
    public static readonly Color RimRest = Color.Hex("#FFFFFF");
    public static readonly Color RimPress = Color.Hex("#FFF1C2");
    public static readonly Color Stone = Color.Hex("#C9CCD6");
    public static readonly Color StoneDark = Color.Hex("#9EA3B3");
    public static readonly Color Roof = Color.Hex("#E5544B");
    public static readonly Color Wood = Color.Hex("#A8693A");
    public static readonly Color WoodDark = Color.Hex("#7A4A27");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color TreeTrunk = Color.Hex("#8B5A33");
    public static readonly Color Leaves = Color.Hex("#3FA34D");
    public static readonly Color LeavesLight = Color.Hex("#66C35A");
    public static readonly Color Rock = Color.Hex("#A7A9B4");
    public static readonly Color Flower1 = Color.Hex("#FF7BAC");
    public static readonly Color Flower2 = Color.Hex("#FFE45C");
    public static readonly Color BinBody = Color.Hex("#6F86A8");
    public static readonly Color BinLid = Color.Hex("#8FA7C9");
    public static readonly Color HpFill = Color.Hex("#4CD964");
    public static readonly Color HpBack = Color.Hex("#3A2E2E");

    /// <summary>
    /// Six hex digits give only red, green and blue, so WithAlpha sets the opacity; at 0.82, about
    /// 18% of what lies behind shows through.
    /// </summary>
    public static readonly Color UiPanel = Color.Hex("#1E2A4A").WithAlpha(0.82f);
    public static readonly Color UiPill = Color.Hex("#000000").WithAlpha(0.42f);
    public static readonly Color UiGreen = Color.Hex("#5AD15A");
    public static readonly Color UiGreenDark = Color.Hex("#2E9E3A");
    public static readonly Color UiText = Color.Hex("#FFFFFF");
    /// <summary>
    /// Ui.AddText sets this as the outline of each text it makes. PopupKit's buttons, titles and
    /// badges then replace it with their own colour, and its body labels use an outline width of 0.
    /// </summary>
    public static readonly Color UiOutline = Color.Hex("#1B1B2F").WithAlpha(0.85f);
}
