/*
 * Builds a modal yes-or-no panel once, keeps it inactive, and shows it whenever a caller needs an
 * answer. AdScreen runs Build after parenting the object, ConsentForm then passes a callback to
 * Open, and a button tap ends in Answer, which hides the panel and hands over the choice. Nothing
 * is saved here: ConsentForm's callback writes the answer to the preferences.
 */
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Advertising;

/// <summary>The consent form on screen: what personalised ads mean, and "Accept" or "Decline".</summary>
public sealed class ConsentDialog : Component
{
    private RectTransform panel = null!;
    private Image dim = null!;
    private RectTransform accept = null!;
    private RectTransform decline = null!;
    /// <summary>
    /// The pending callback doubles as the open state: Open sets it and Answer clears it.
    /// </summary>
    private Action<bool>? answer;

    public bool IsOpen => answer is not null;

    public RectTransform AcceptControl => accept;

    public RectTransform DeclineControl => decline;

    /// <summary>
    /// Must run before Open, which uses the panel, dimmer and buttons created here.
    /// </summary>
    internal void Build()
    {
        var root = (RectTransform)transform;
        root.Stretch();
        dim = AdArt.AddDimmer(root);
        panel = AdArt.ShadowedCard(root, "Panel", new Vector2(0f, 20f), new Vector2(920f, 1080f), out _);

        var badge = Ui.Element(panel, "Badge", Ui.Top, new Vector2(0f, -56f), new Vector2(220f, 220f), Ui.Top);
        Ui.AddImage(badge, AdArt.Round, Color.Hex("#5B8CFF"));
        var shield = Ui.Element(badge, "Shield", Ui.Centre, new Vector2(0f, -4f), new Vector2(150f, 150f));
        Ui.AddImage(shield, AdArt.Shield, Color.white);

        var title = Ui.Element(panel, "Title", Ui.Top, new Vector2(0f, -298f), new Vector2(820f, 96f), Ui.Top);
        AdArt.Label(title, "Your privacy matters", 70, AdArt.Ink);

        var body = Ui.Element(panel, "Text", Ui.Top, new Vector2(0f, -410f), new Vector2(780f, 330f), Ui.Top);
        var text = AdArt.Label(body,
            "Pet Bastion is free thanks to ads. With your consent, we and our ad partners use data from this device, "
            + "such as an advertising ID, to show you ads that match your interests. If you decline, you still see ads, "
            + "just less personal ones.",
            40, AdArt.InkSoft, FontStyle.Normal);
        text.wrap = true;

        // The buttons are 380 wide and centred 205 either side of the middle, so they span 15 to
        // 395 and -395 to -15, leaving a gap of 30.
        accept = Button(panel, "Accept", new Vector2(205f, 196f), AdArt.Button, AdArt.Green, Color.white, 4f, () => Answer(true));
        decline = Button(panel, "Decline", new Vector2(-205f, 196f), AdArt.ButtonGrey, AdArt.Grey, AdArt.Ink, 0f, () => Answer(false));

        var note = Ui.Element(panel, "Note", Ui.Bottom, new Vector2(0f, 62f), new Vector2(800f, 48f));
        AdArt.Label(note, "Your choice is kept on this device.", 32, AdArt.InkSoft, FontStyle.Normal);

        gameObject.SetActive(false);
    }

    private static RectTransform Button(RectTransform parent, string label, Vector2 at, Sprite sprite, Color color, Color textColor, float outline, Action onClick)
    {
        var rt = Ui.Element(parent, label, Ui.Bottom, at, new Vector2(380f, 140f), Ui.Centre);
        Ui.AddImage(rt, sprite, color, raycast: true);
        rt.gameObject.AddComponent<AdButton>().onClick = onClick;
        var text = Ui.Element(rt, "Label", Ui.Centre, new Vector2(0f, 4f), new Vector2(320f, 90f));
        AdArt.Label(text, label, 58, textColor, FontStyle.Bold, TextAnchor.MiddleCenter, outline);
        return rt;
    }

    /// <summary>Shows the form; <paramref name="onAnswer"/> gets true for "Accept", false for "Decline".</summary>
    internal void Open(Action<bool> onAnswer)
    {
        // A second request while one is pending is dropped and its callback never runs;
        // ConsentForm.Show checks IsOpen first so that its caller gets an error instead.
        if (IsOpen)
            return;
        answer = onAnswer;
        IdleWatch.Note();
        // Later siblings draw on top, and AdScreen adds the card after this form, so the form has
        // to move last to cover it.
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        panel.localScale = new Vector3(0.86f);
        accept.localScale = Vector3.One;
        decline.localScale = Vector3.One;
        panel.TweenScale(Vector3.One, 0.36f).SetEase(Ease.OutBack).SetUpdate(true);
        var target = AdArt.Dim;
        dim.color = target.WithAlpha(0f);
        dim.TweenFade(target.a, 0.25f).SetUpdate(true);
    }

    /// <summary>Answers the open form as the player would by tapping a button.</summary>
    public void Answer(bool accepted)
    {
        var callback = answer;
        if (callback is null)
            return;
        // Cleared and hidden before the callback runs, so the callback sees a closed form and may
        // open it again; a repeated tap finds null and returns above.
        answer = null;
        // An answer within 0.36 seconds arrives while the opening tweens still run.
        panel.KillTweens();
        dim.KillTweens();
        gameObject.SetActive(false);
        callback(accepted);
    }
}
