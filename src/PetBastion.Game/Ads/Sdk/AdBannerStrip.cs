using PetBastion.Game.UiKit;

namespace PetBastion.Game.Advertising;

/// <summary>
/// The banner on screen: a strip along the bottom edge with the sponsor's picture, name, line and
/// button. Only the strip takes taps; the rest of the screen stays free for the game.
/// </summary>
public sealed class AdBannerStrip : Component
{
    public const float Height = 150f;

    private Image tile = null!;
    private Image art = null!;
    private Image accent = null!;
    private Text sponsor = null!;
    private Text tagline = null!;
    private Text cta = null!;
    private Image ctaImage = null!;
    private BannerView? shown;

    /// <summary>True while a banner with content is on screen.</summary>
    public bool IsShowing => gameObject.activeSelf;

    /// <summary>The sponsor on show (null while hidden).</summary>
    public AdCreative? Creative => IsShowing ? shown?.Creative : null;

    internal void Build()
    {
        var root = (RectTransform)transform;
        root.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, Height));
        Ui.AddImage(root, AdArt.Full, AdArt.Strip, raycast: true);
        gameObject.AddComponent<AdButton>().onClick = OnClick;

        var line = Ui.Element(root, "Accent", Ui.Top, Vector2.Zero, new Vector2(0f, 6f), Ui.Top);
        line.anchorMin = new Vector2(0f, 1f);
        line.anchorMax = new Vector2(1f, 1f);
        accent = Ui.AddImage(line, AdArt.Full, Color.white);

        var tileRt = Ui.Element(root, "Tile", Ui.Left, new Vector2(24f, -3f), new Vector2(112f, 112f), Ui.Left);
        tile = Ui.AddImage(tileRt, AdArt.Tile, Color.white);
        var artRt = Ui.Element(tileRt, "Art", Ui.Centre, Vector2.Zero, new Vector2(86f, 86f));
        art = Ui.AddImage(artRt, AdArt.ArtOf("play"), Color.white);

        var badge = Ui.Element(root, "Badge", Ui.TopLeft, new Vector2(14f, -14f), new Vector2(58f, 34f), Ui.TopLeft);
        Ui.AddImage(badge, AdArt.Pill, AdArt.Badge);
        var badgeText = Ui.Element(badge, "Label", Ui.Centre, Vector2.Zero, new Vector2(50f, 28f));
        AdArt.Label(badgeText, "Ad", 24, AdArt.Ink);

        var nameRt = Ui.Element(root, "Sponsor", Ui.Left, new Vector2(160f, 26f), new Vector2(620f, 56f), Ui.Left);
        sponsor = AdArt.Label(nameRt, "", 44, Color.white, FontStyle.Bold, TextAnchor.MiddleLeft);
        var lineRt = Ui.Element(root, "Tagline", Ui.Left, new Vector2(160f, -30f), new Vector2(620f, 44f), Ui.Left);
        tagline = AdArt.Label(lineRt, "", 30, new Color(1f, 1f, 1f, 0.72f), FontStyle.Normal, TextAnchor.MiddleLeft);

        var ctaRt = Ui.Element(root, "Cta", Ui.Right, new Vector2(-28f, -3f), new Vector2(236f, 86f), Ui.Right);
        ctaImage = Ui.AddImage(ctaRt, AdArt.Pill, Color.white);
        var ctaLabel = Ui.Element(ctaRt, "Label", Ui.Centre, Vector2.Zero, new Vector2(200f, 60f));
        cta = AdArt.Label(ctaLabel, "", 34, Color.white, FontStyle.Bold, TextAnchor.MiddleCenter, outline: 3f);

        gameObject.SetActive(false);
    }

    /// <summary>Brings the strip in line with <paramref name="view"/>: shown while it is visible and has content.</summary>
    internal void Present(BannerView view)
    {
        bool show = view.IsVisible && !view.IsDestroyed && view.Creative is not null;
        if (!show)
        {
            // Another banner's hide must not take this one's strip away.
            if (ReferenceEquals(shown, view) || shown is null)
            {
                shown = null;
                gameObject.SetActive(false);
            }
            return;
        }
        shown = view;
        var c = view.Creative!;
        tile.color = c.AccentTop;
        art.sprite = AdArt.ArtOf(c.Art);
        accent.color = c.AccentTop;
        sponsor.text = c.Sponsor;
        tagline.text = c.Tagline;
        cta.text = c.Cta;
        ctaImage.color = c.AccentBottom;
        gameObject.SetActive(true);
    }

    private void OnClick() => shown?.Clicked();
}
