using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The privacy notice, shown over everything at every start until the player accepts it. Accepting is
/// kept in the preference store for good.
/// </summary>
public class PrivacyStatement : Component
{
    public const string Key = "PrivacyStatement";
    public const float HideDelay = 0.1f;

    public const string DefaultContent =
        "We use device identifiers and information related to your use of this game to personalize content and ads, to provide social media features, and to analyze our traffic. We also share such identifiers and other information from your device with our social media, advertising, and analytics partners. Please read our privacy policy for more information and be sure you agree to all policies before continuing.";

    /// <summary>The address new notices start with, from the settings file; empty: the notice shows no link.</summary>
    public static string DefaultLink { get; set; } = "";

    internal static void ResetState() => DefaultLink = "";

    /// <summary>The notice panel.</summary>
    public GameObject? popup;

    /// <summary>Shows <see cref="content"/>.</summary>
    public Text? contentUI;

    public string content = DefaultContent;

    /// <summary>The address of the privacy policy page.</summary>
    public string link = DefaultLink;

    /// <summary>Stored directly in the engine's preference store: the integer 1 once accepted.</summary>
    public static bool Accepted
    {
        get => PrefsStore.Current.GetInt(Key, 0) == 1;
        set => PrefsStore.Current.SetInt(Key, value ? 1 : 0);
    }

    protected override void Start()
    {
        if (Accepted)
            return;
        if (contentUI is not null)
            contentUI.text = content;
        if (popup is not null)
        {
            popup.SetActive(true);
            IdleWatch.Note();
        }
    }

    public void OpenLink() => Application.OpenURL(link);

    public void Accept()
    {
        Accepted = true;
        StartRoutine(HideSoon());
    }

    private IEnumerator HideSoon()
    {
        yield return Wait.Seconds(HideDelay);
        if (popup is not null)
            popup.SetActive(false);
    }

    // ---- the scene object ----

    private static readonly Color LinkColor = Color.Hex("#2F80E8");

    /// <summary>
    /// Builds the notice under <paramref name="parent"/> (a canvas or an element stretched over one): a
    /// dimmer that blocks the game and a panel with the text, the policy link and the accept button. The
    /// panel starts hidden; the component shows it when it starts, unless the notice was accepted.
    /// </summary>
    public static PrivacyStatement Create(Transform parent)
    {
        var rt = Ui.Stretched(parent, "PrivacyStatement");
        var notice = rt.gameObject.AddComponent<PrivacyStatement>();

        var panel = Ui.Stretched(rt, "Popup");
        Ui.AddImage(Ui.Stretched(panel, "Fade"), null, PopupKit.DimColor.WithAlpha(0.8f), raycast: true);
        var size = new Vector2(920f, 1120f);
        var body = PopupKit.Panel(panel, "Main", size, Vector2.Zero, out var face);
        PopupKit.Ribbon(body, "PRIVACY", ButtonStyle.Teal, 640f);

        PopupKit.Medal(face, "Shield", ButtonStyle.Blue, new Vector2(0f, 360f), 150f, art: Sprite.Art("shield", new Vector2(100f, 100f)));
        var well = PopupKit.Well(face, "Well", new Vector2(0f, 20f), new Vector2(size.X - 110f, 500f));
        notice.contentUI = PopupKit.Label(well, "Content", "", 38, Vector2.Zero, new Vector2(size.X - 160f, 460f), PopupKit.Ink,
            TextAnchor.MiddleCenter);

        // The policy link is text that looks like one: blue, with a line under it.
        var linkRect = Ui.Element(face, "Link", Ui.Bottom, new Vector2(0f, 250f), new Vector2(560f, 80f), Ui.Centre);
        Ui.AddImage(linkRect, null, Color.clear, raycast: true);
        var linkText = Ui.AddText(Ui.Stretched(linkRect, "Label"), "Read our Privacy Policy", 44, LinkColor, TextAnchor.MiddleCenter, 0f);
        linkText.minFontSize = 20;
        var underline = Ui.Element(linkRect, "Underline", Ui.Bottom, new Vector2(0f, 10f), new Vector2(480f, 5f), Ui.Centre);
        Ui.AddImage(underline, null, LinkColor);
        var link = linkRect.gameObject.AddComponent<RippleButton>();
        link.activeScale = 1.05f;
        link.AddListener(notice.OpenLink);
        // Without an address from the settings there is nothing to read: no link at all.
        linkRect.gameObject.SetActive(notice.link.Length > 0);

        PopupKit.Button(face, "Accept", "ACCEPT", ButtonStyle.Green, new Vector2(0f, 105f), new Vector2(480f, 150f), notice.Accept,
            anchor: Ui.Bottom);

        panel.gameObject.SetActive(false);
        notice.popup = panel.gameObject;
        return notice;
    }
}
