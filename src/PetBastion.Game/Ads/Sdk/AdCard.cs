/*
 * Draws the full-screen ad card and runs its countdown for one client at a time. Build creates the
 * hidden layout and must run before Open, which fills in the sponsor, freezes game time, sets the
 * controls for the mode and starts the timer. When the timer runs out, Finish updates the controls
 * and informs the client. Close and Dismiss both go through Hide, which stops the routine and
 * tweens and restores the time scale, but only Close reports back to the client.
 */
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Advertising;

/// <summary>
/// The full-screen ad: a dim that takes every tap, a card with the sponsor, and a countdown. An
/// interstitial can be closed once its countdown ends; a rewarded ad can be closed at any time but earns
/// its reward only if the countdown ends first. Game time stands still while the card is open, so its
/// countdown and animations run on unscaled time.
/// </summary>
public sealed class AdCard : Component
{
    private const float TrackWidth = 660f;
    private const float WideTrackWidth = 780f;
    private const float TrackHeight = 34f;

    /// <summary>
    /// Text caches shared by all cards, filled on first use by NumberText and SecondsText.
    /// </summary>
    private static string[]? numbers;
    private static string[]? secondsTexts;

    private RectTransform card = null!;
    private RectTransform shadow = null!;
    private Image dim = null!;
    private Image hero = null!;
    private Image heroArt = null!;
    private Image burst = null!;
    private Text sponsor = null!;
    private Text tagline = null!;
    private Text rating = null!;

    public const int RatingStars = 5;
    /// <summary>
    /// The entries are null until Build fills them, which is why ShowRating checks each one.
    /// </summary>
    private readonly Image?[] starFills = new Image?[RatingStars];

    /// <summary>How much of each star the shown rating fills: whole stars, then a half where the rating rounds to one.</summary>
    public static float StarFill(double rating, int star)
    {
        // Rounds to the nearest half, with ties going up: 4.25 doubles to 8.5, rounds to 9 and
        // gives 4.5. Star indexes start at 0, so stars 0 to 3 clamp to 1 and star 4 gets 0.5. A
        // rating of 4.2 gives 4.0 and leaves star 4 empty.
        double halves = System.Math.Round(rating * 2d, System.MidpointRounding.AwayFromZero) / 2d;
        return (float)System.Math.Clamp(halves - star, 0d, 1d);
    }


    private void ShowRating(string text)
    {
        // Parsed with the invariant culture so that "4.5" means the same on a device that uses a
        // decimal comma. Text that is not a number leaves all the stars empty.
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value))
            value = 0d;
        for (int i = 0; i < starFills.Length; i++)
        {
            if (starFills[i] is { } fill)
                fill.fillAmount = StarFill(value, i);
        }
    }
    private Text cta = null!;
    private Text status = null!;
    private RectTransform track = null!;
    private RectTransform fill = null!;
    private Image fillImage = null!;
    private GameObject timePill = null!;
    private Text timeText = null!;
    private GameObject timeCheck = null!;
    private GameObject bubble = null!;
    private Text bubbleText = null!;
    private RectTransform close = null!;
    private RectTransform ctaButton = null!;

    /// <summary>
    /// One wait object serves the whole countdown; its length is set before each yield. That works
    /// because a card runs only one countdown at a time.
    /// </summary>
    private readonly WaitSecondsRealtime tick = new(1f);
    private Routine? countdown;
    /// <summary>
    /// The game's time scale from before the card opened, kept from Open until Hide puts it back.
    /// </summary>
    private float previousTimeScale = 1f;

    /// <summary>
    /// Set by Open and cleared by Hide. IsOpen, CanClose and Creative all derive from it, so it is
    /// the single record of whether the card is open.
    /// </summary>
    internal IAdCardClient? Showing { get; private set; }

    public bool IsOpen => Showing is not null;

    public AdCardMode Mode { get; private set; }

    /// <summary>Whole seconds left on the countdown (0 once it has ended).</summary>
    public int SecondsLeft { get; private set; }

    /// <summary>True once the countdown has ended while the card was open.</summary>
    public bool CountdownDone { get; private set; }

    /// <summary>The close control; it can be tapped while <see cref="CanClose"/>.</summary>
    public RectTransform CloseControl => close;

    /// <summary>
    /// The close control's own active flag is the state here: Open hides it for a timed
    /// interstitial and Finish brings it back.
    /// </summary>
    public bool CanClose => IsOpen && close.gameObject.activeSelf;

    /// <summary>The sponsor's call-to-action button.</summary>
    public RectTransform CtaControl => ctaButton;

    /// <summary>The sponsor on show (null while closed).</summary>
    public AdCreative? Creative => Showing?.Creative;

    /// <summary>
    /// Creates each control once and stores those that Open and Finish change later. Elements are
    /// added back to front, so the dimmer comes before the card and the card before its contents.
    /// </summary>
    internal void Build()
    {
        var root = (RectTransform)transform;
        root.Stretch();

        dim = AdArt.AddDimmer(root);

        var footer = Ui.Element(root, "Footer", Ui.Bottom, new Vector2(0f, 170f), new Vector2(900f, 60f));
        AdArt.Label(footer, "Ads keep Pet Bastion free - thanks for watching!", 34, new Color(1f, 1f, 1f, 0.72f), FontStyle.Normal);

        card = AdArt.ShadowedCard(root, "Card", new Vector2(0f, 40f), new Vector2(900f, 1360f), out shadow);

        var heroRt = Ui.Element(card, "Hero", Ui.Top, new Vector2(0f, -24f), new Vector2(852f, 600f));
        hero = Ui.AddImage(heroRt, AdArt.Hero, Color.white);
        var burstRt = Ui.Element(heroRt, "Burst", Ui.Centre, new Vector2(0f, -10f), new Vector2(660f, 660f));
        burst = Ui.AddImage(burstRt, AdArt.Burst, new Color(1f, 1f, 1f, 0.3f));
        var artRt = Ui.Element(heroRt, "Art", Ui.Centre, new Vector2(0f, -10f), new Vector2(320f, 320f));
        heroArt = Ui.AddImage(artRt, AdArt.ArtOf("play"), Color.white);
        var tag = Ui.Element(heroRt, "Tag", Ui.TopLeft, new Vector2(28f, -28f), new Vector2(300f, 62f), Ui.TopLeft);
        Ui.AddImage(tag, AdArt.Pill, new Color(0f, 0f, 0f, 0.3f));
        var tagText = Ui.Element(tag, "Label", Ui.Centre, Vector2.Zero, new Vector2(260f, 44f));
        AdArt.Label(tagText, "Advertisement", 34, Color.white);

        // The countdown bubble and the close control share this spot; Open and Finish keep exactly
        // one of them active.
        var corner = Ui.Element(card, "Corner", Ui.TopRight, new Vector2(-88f, -88f), new Vector2(112f, 112f), Ui.Centre);
        var bubbleRt = Ui.Element(corner, "Countdown", Ui.Centre, Vector2.Zero, new Vector2(112f, 112f));
        Ui.AddImage(bubbleRt, AdArt.RoundOutlined, AdArt.Bubble);
        bubble = bubbleRt.gameObject;
        var bubbleLabel = Ui.Element(bubbleRt, "Seconds", Ui.Centre, new Vector2(0f, 2f), new Vector2(80f, 70f));
        bubbleText = AdArt.Label(bubbleLabel, "3", 56, Color.white);
        close = Ui.Element(corner, "Close", Ui.Centre, Vector2.Zero, new Vector2(112f, 112f));
        Ui.AddImage(close, AdArt.RoundOutlined, AdArt.Bubble, raycast: true);
        close.gameObject.AddComponent<AdButton>().onClick = Close;
        var x = Ui.Element(close, "X", Ui.Centre, Vector2.Zero, new Vector2(66f, 66f));
        Ui.AddImage(x, AdArt.Close, Color.white);

        var nameRt = Ui.Element(card, "Sponsor", Ui.Top, new Vector2(0f, -650f), new Vector2(820f, 96f));
        sponsor = AdArt.Label(nameRt, "", 76, AdArt.Ink);

        var stars = Ui.Element(card, "Rating", Ui.Top, new Vector2(0f, -756f), new Vector2(420f, 60f));
        // Stars are 58 wide and start 62 apart, so the fifth ends at 4 * 62 + 58 = 306, and the
        // score text starts at 326.
        for (int i = 0; i < RatingStars; i++)
        {
            // A grey star behind, the gold one over it filled to the rating (in halves).
            var s = Ui.Element(stars, "Star", Ui.Left, new Vector2(i * 62f, 0f), new Vector2(58f, 58f), Ui.Left);
            Ui.AddImage(s, AdArt.Star, new Color(0.25f, 0.27f, 0.35f, 0.35f));
            var fill = Ui.AddImage(Ui.Stretched(s, "Fill"), AdArt.Star, Color.white);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            starFills[i] = fill;
        }
        var ratingRt = Ui.Element(stars, "Score", Ui.Left, new Vector2(326f, 0f), new Vector2(100f, 56f), Ui.Left);
        rating = AdArt.Label(ratingRt, "", 44, AdArt.InkSoft, FontStyle.Bold, TextAnchor.MiddleLeft);

        var tagRt = Ui.Element(card, "Tagline", Ui.Top, new Vector2(0f, -836f), new Vector2(760f, 130f));
        tagline = AdArt.Label(tagRt, "", 42, AdArt.InkSoft, FontStyle.Normal);
        tagline.wrap = true;

        ctaButton = Ui.Element(card, "Cta", Ui.Top, new Vector2(0f, -996f), new Vector2(620f, 150f));
        Ui.AddImage(ctaButton, AdArt.Button, AdArt.Green, raycast: true);
        ctaButton.gameObject.AddComponent<AdButton>().onClick = OnCta;
        var ctaLabel = Ui.Element(ctaButton, "Label", Ui.Centre, new Vector2(0f, 4f), new Vector2(540f, 100f));
        cta = AdArt.Label(ctaLabel, "", 62, Color.white, FontStyle.Bold, TextAnchor.MiddleCenter, outline: 4f);

        var statusRt = Ui.Element(card, "Status", Ui.Bottom, new Vector2(0f, 112f), new Vector2(800f, 52f));
        status = AdArt.Label(statusRt, "", 36, AdArt.InkSoft, FontStyle.Normal);

        track = Ui.Element(card, "Track", Ui.Bottom, new Vector2(-60f, 48f), new Vector2(TrackWidth, TrackHeight));
        Ui.AddImage(track, AdArt.Pill, AdArt.Track);
        // Starts as wide as it is high and is anchored on the left, so the countdown tween makes
        // it grow to the right.
        fill = Ui.Element(track, "Fill", Ui.Left, Vector2.Zero, new Vector2(TrackHeight, TrackHeight), Ui.Left);
        fillImage = Ui.AddImage(fill, AdArt.Pill, Color.white);

        var pill = Ui.Element(card, "Time", Ui.Bottom, new Vector2(340f, 32f), new Vector2(124f, 66f));
        Ui.AddImage(pill, AdArt.Pill, AdArt.Track);
        timePill = pill.gameObject;
        var timeRt = Ui.Element(pill, "Seconds", Ui.Centre, Vector2.Zero, new Vector2(100f, 50f));
        timeText = AdArt.Label(timeRt, "", 40, AdArt.Ink);
        var checkRt = Ui.Element(pill, "Check", Ui.Centre, Vector2.Zero, new Vector2(58f, 58f));
        Ui.AddImage(checkRt, AdArt.Check, Color.white);
        timeCheck = checkRt.gameObject;

        gameObject.SetActive(false);
    }

    /// <summary>Covers the screen with <paramref name="client"/>'s ad and starts its countdown.</summary>
    internal void Open(IAdCardClient client, AdCardMode mode, float seconds)
    {
        // A second Open must not get through: it would save the frozen time scale of 0 as the
        // previous one, and the game would stay frozen after closing.
        if (IsOpen)
            return;
        Showing = client;
        IdleWatch.Note();
        Mode = mode;
        CountdownDone = false;
        var creative = client.Creative;

        hero.color = creative.AccentTop;
        heroArt.sprite = AdArt.ArtOf(creative.Art);
        sponsor.text = creative.Sponsor;
        tagline.text = creative.Tagline;
        rating.text = creative.Rating;
        ShowRating(creative.Rating);
        cta.text = creative.Cta;
        fillImage.color = creative.AccentBottom;

        previousTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        // Moves the card above its siblings so that nothing under the same parent covers it.
        transform.SetAsLastSibling();
        gameObject.SetActive(true);

        // A sponsor page is untimed whatever seconds says, and so is any mode given zero or fewer
        // seconds.
        bool timed = mode != AdCardMode.SponsorPage && seconds > 0f;
        close.localScale = Vector3.One;
        // Only a timed interstitial starts without its close control; a rewarded ad can be left
        // early, at the cost of the reward.
        close.gameObject.SetActive(mode != AdCardMode.Interstitial || !timed);
        bubble.SetActive(mode == AdCardMode.Interstitial && timed);
        timePill.SetActive(mode == AdCardMode.Rewarded);
        timeCheck.SetActive(false);
        timeText.gameObject.SetActive(true);
        track.gameObject.SetActive(timed);
        // The rewarded bar is shorter to make room for the time pill. At 660 wide and centred on
        // -60 it spans -390 to 270, and the pill, 124 wide at 340, starts at 278. The wide bar,
        // 780 at 0, keeps the same left edge.
        track.sizeDelta = new Vector2(mode == AdCardMode.Rewarded ? TrackWidth : WideTrackWidth, TrackHeight);
        track.anchoredPosition = new Vector2(mode == AdCardMode.Rewarded ? -60f : 0f, 48f);
        fill.sizeDelta = new Vector2(TrackHeight, TrackHeight);
        status.text = mode switch
        {
            AdCardMode.Rewarded => "Watch to the end to earn your reward",
            AdCardMode.Interstitial => timed ? "You can close the ad when the timer ends" : "Tap X to get back to the game",
            _ => "Sponsored by " + creative.Sponsor,
        };

        Animate();
        // Reset before the routine starts, since Countdown writes the first number itself; an
        // untimed card stays at 0.
        SecondsLeft = 0;
        if (timed)
        {
            // Linear and as long as the countdown, so the bar is full when the number reaches 0.
            fill.TweenSizeDelta(new Vector2(track.sizeDelta.X, TrackHeight), seconds).SetEase(Ease.Linear).SetUpdate(true);
            countdown = StartRoutine(Countdown(seconds));
        }
        else
        {
            // An untimed card counts as done at once. Finish does not run for it, so the client
            // gets no CountdownFinished call.
            CountdownDone = true;
        }
    }

    /// <summary>
    /// Sets each start value before its tween, because a card that was open earlier may have been
    /// closed in mid-animation. The art, burst and button tweens loop without end and stop only
    /// when killed. All of them ignore the time scale, which is 0 here.
    /// </summary>
    private void Animate()
    {
        card.localScale = new Vector3(0.82f);
        card.TweenScale(Vector3.One, 0.38f).SetEase(Ease.OutBack).SetUpdate(true);
        shadow.localScale = new Vector3(0.82f);
        shadow.TweenScale(Vector3.One, 0.38f).SetEase(Ease.OutBack).SetUpdate(true);
        var target = AdArt.Dim;
        dim.color = target.WithAlpha(0f);
        dim.TweenFade(target.a, 0.25f).SetUpdate(true);
        var art = heroArt.transform;
        art.localScale = Vector3.One;
        art.TweenScale(1.08f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        burst.color = new Color(1f, 1f, 1f, 0.34f);
        burst.TweenFade(0.14f, 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        var pulse = ctaButton.transform;
        pulse.localScale = Vector3.One;
        pulse.TweenScale(1.04f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    private IEnumerator Countdown(float seconds)
    {
        float left = seconds;
        while (left > 1e-4f)
        {
            // For 5.5 seconds this shows 6 and waits 0.5, then shows 5 and waits a full second,
            // and so on down to 0. The small tolerance absorbs rounding error, so 5.00005 left
            // shows 5 and not 6.
            int whole = (int)MathF.Ceiling(left - 1e-4f);
            ShowSeconds(whole);
            // Wait until the shown number changes: the fraction first, then whole seconds.
            float step = left - (whole - 1);
            tick.seconds = step;
            yield return tick;
            left -= step;
        }
        ShowSeconds(0);
        Finish();
    }

    /// <summary>
    /// Writes both labels whatever the mode; Open decides whether the bubble or the time pill is
    /// visible.
    /// </summary>
    private void ShowSeconds(int whole)
    {
        SecondsLeft = whole;
        bubbleText.text = NumberText(whole);
        timeText.text = SecondsText(whole);
    }

    private void Finish()
    {
        // The routine is at its end, so the field is cleared to keep a later Hide from stopping
        // it.
        countdown = null;
        CountdownDone = true;
        var client = Showing;
        if (client is null)
            return;
        if (Mode == AdCardMode.Rewarded)
        {
            timeText.gameObject.SetActive(false);
            timeCheck.SetActive(true);
            timeCheck.transform.localScale = new Vector3(0.2f);
            timeCheck.transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
            status.text = "Reward earned! Close the ad to carry on";
        }
        else
        {
            // Only an interstitial gets here, as a sponsor page never runs a countdown. The close
            // control takes the bubble's place and CanClose becomes true.
            bubble.SetActive(false);
            close.gameObject.SetActive(true);
            close.localScale = new Vector3(0.2f);
            close.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
            status.text = "Tap X to get back to the game";
        }
        // Called last, once the card is in its end state, so the client can already close the card
        // from this call.
        client.CountdownFinished();
    }

    /// <summary>The player closes the ad (the close control's action).</summary>
    public void Close()
    {
        // Rejects a close while an interstitial is still counting down, and a repeated close after
        // the card has gone.
        if (!CanClose)
            return;
        // Hidden before the client is told, so that when CardClosed runs, game time is restored
        // and the card is free to be opened again.
        var client = Hide();
        client?.CardClosed();
    }

    /// <summary>Takes the card away without telling the ad (it was destroyed).</summary>
    internal void Dismiss() => Hide();

    /// <summary>
    /// Shared by Close and Dismiss. It returns the client that was showing so the caller can decide
    /// whether to notify it, or null if the card was not open, in which case the time scale is left
    /// alone.
    /// </summary>
    private IAdCardClient? Hide()
    {
        var client = Showing;
        if (client is null)
            return null;
        Showing = null;
        if (countdown is not null)
        {
            StopRoutine(countdown);
            countdown = null;
        }
        KillAll();
        gameObject.SetActive(false);
        Time.timeScale = previousTimeScale;
        return client;
    }

    /// <summary>
    /// Has to cover each object that Open, Animate and Finish tween. An object left out would carry
    /// its old animation into the next ad, and the endless loops would not stop by themselves.
    /// </summary>
    private void KillAll()
    {
        card.KillTweens();
        shadow.KillTweens();
        dim.KillTweens();
        heroArt.transform.KillTweens();
        burst.KillTweens();
        ctaButton.KillTweens();
        fill.KillTweens();
        close.KillTweens();
        timeCheck.transform.KillTweens();
    }

    /// <summary>
    /// Reports the tap only; the card stays open and its countdown keeps running.
    /// </summary>
    private void OnCta() => Showing?.CardClicked();

    private static string NumberText(int n)
    {
        numbers ??= BuildTexts("");
        // Numbers outside the cached range, such as 130, are formatted on the spot.
        return n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string SecondsText(int n)
    {
        secondsTexts ??= BuildTexts("s");
        return n >= 0 && n < secondsTexts.Length ? secondsTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    // PERF: the countdown changes its text every second; the texts are made once.
    private static string[] BuildTexts(string suffix)
    {
        // Holds the texts for 0 to 120, so a countdown of up to two minutes builds no strings
        // while it runs.
        var texts = new string[121];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        return texts;
    }
}
