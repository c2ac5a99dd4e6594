namespace PetBastion.Game.Advertising;

/// <summary>
/// The ad and consent services' own interface: a canvas above everything else (the banner strip, the
/// consent form and the full-screen ad card), kept across scene loads. The services' timed work (loads,
/// answers) runs as routines here.
/// </summary>
public sealed class AdScreen : Component
{
    public const int SortingOrder = 1000;

    private static AdScreen? current;

    public AdBannerStrip Banner { get; private set; } = null!;

    public ConsentDialog Consent { get; private set; } = null!;

    public AdCard Card { get; private set; } = null!;

    /// <summary>The screen, built on first use.</summary>
    public static AdScreen Current => Exists(current) ? current! : Build();

    /// <summary>The screen if it has been built (and not lost with its world).</summary>
    public static AdScreen? Existing => Exists(current) ? current : null;

    private static AdScreen Build()
    {
        var go = new GameObject("AdScreen", true);
        DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var screen = go.AddComponent<AdScreen>();
        // Later children draw on top: the strip, then the form, then the card.
        screen.Banner = new GameObject("Banner", true).AddComponent<AdBannerStrip>();
        screen.Banner.transform.SetParent(go.transform, false);
        screen.Banner.Build();
        screen.Consent = new GameObject("ConsentForm", true).AddComponent<ConsentDialog>();
        screen.Consent.transform.SetParent(go.transform, false);
        screen.Consent.Build();
        screen.Card = new GameObject("AdCard", true).AddComponent<AdCard>();
        screen.Card.transform.SetParent(go.transform, false);
        screen.Card.Build();
        current = screen;
        return screen;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    internal static void Forget() => current = null;
}
