using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The first-run tutorial: an animated merge. Two level-1 pets pop in and slide into one level-2 pet, which
/// steps aside; a second level-2 pet appears, the two merge into a level-3 pet, and the OK button shows.
/// Closing it marks the tutorial as done for good.
/// </summary>
public class TutorialPopup : MonoFrame
{
    public static readonly Vector2 Size = new(900f, 940f);

    /// <summary>Every step of the demonstration ends with this wait; ten steps make five seconds.</summary>
    public const float StepTime = 0.5f;
    public const float PopTime = 0.5f;
    public const float SlideTime = 0.5f;
    public const float FadeTime = 0.2f;
    public const float FadeDelay = 0.4f;
    public const float MoveTime = 0.5f;

    /// <summary>How long the demonstration waits for the consent flow to decide whether to ask.</summary>
    public const float ConsentPatience = 6f;

    private const float Spread = 250f;
    private const float PetSize = 210f;

    public Image? s1;
    public Image? s11;
    public Image? s12;
    public Image? s2;
    public Image? s21;

    /// <summary>The final merged pet.</summary>
    public GameObject? s22;

    /// <summary>The button that closes the tutorial.</summary>
    public GameObject? ok;

    /// <summary>Shown together with <see cref="ok"/> at the end.</summary>
    public GameObject? tutorial;

    /// <summary>A pointing hand that drags the right pet onto the left one.</summary>
    public Image? hand;

    protected override void Start() => StartRoutine(Demonstrate());

    /// <summary>Closes like any popup, then remembers that the tutorial is done.</summary>
    public override void OnCloseButtonClicked()
    {
        base.OnCloseButtonClicked();
        Settings.Tutorial = true;
    }

    private IEnumerator Demonstrate()
    {
        var step = Wait.Seconds(StepTime);

        SetScale(s1, 0f);
        SetScale(s11, 0f);
        SetScale(s12, 0f);
        SetScale(s2, 0f);
        SetScale(s21, 0f);
        if (s22 is not null)
            s22.transform.localScale = Vector3.Zero;
        // The demonstration starts once a new player can see it: after the privacy notice and the consent form.
        float shown = Time.time;
        yield return Wait.Until(() => !FirstRunDialogs.AnyOpen && (!FirstRunDialogs.ConsentPending || Time.time - shown > ConsentPatience));
        yield return step;

        SoundManager.PlaySoundButtonClick();
        Pop(s1);
        yield return step;

        SoundManager.PlaySoundButtonClick();
        Pop(s11);
        yield return step;

        SlideTogether(s1, s11);
        yield return step;

        SoundManager.PlayMergeSound();
        Pop(s12);
        yield return step;

        if (s12 is not null && s2 is not null)
            s12.transform.TweenMove(s2.transform.position, MoveTime).SetEase(Ease.InOutBack);
        yield return step;

        SetScale(s12, 0f);
        SetScale(s2, 1f);
        yield return step;

        SoundManager.PlaySoundButtonClick();
        Pop(s21);
        yield return step;

        SlideTogether(s2, s21);
        yield return step;

        SoundManager.PlayMergeSound();
        if (s22 is not null)
            s22.transform.TweenScale(1f, PopTime).SetEase(Ease.OutBack);
        yield return step;

        if (ok is not null)
            ok.SetActive(true);
        if (tutorial is not null)
            tutorial.SetActive(true);
    }

    private static void SetScale(Image? image, float scale)
    {
        if (image is not null)
            image.transform.localScale = new Vector3(scale, scale, scale);
    }

    private static void Pop(Image? image)
    {
        if (image is not null)
            image.transform.TweenScale(1f, PopTime).SetEase(Ease.OutBack);
    }

    /// <summary>Both pets slide to the middle with a little wind-up and fade as they meet; the hand drags the right one.</summary>
    private void SlideTogether(Image? left, Image? right)
    {
        Slide(left);
        Slide(right);
        if (hand is null || right is null)
            return;
        var t = (RectTransform)hand.transform;
        var from = right.transform.localPosition;
        t.KillTweens();
        hand.KillTweens();
        t.localPosition = new Vector3(from.X + 30f, from.Y - 40f, from.Z);
        var c = hand.color;
        c.a = 1f;
        hand.color = c;
        t.TweenLocalMove(new Vector3(30f, from.Y - 40f, from.Z), SlideTime).SetEase(Ease.InBack);
        hand.TweenFade(0f, FadeTime).SetDelay(FadeDelay);
    }

    private static void Slide(Image? image)
    {
        if (image is null)
            return;
        image.TweenFade(0f, FadeTime).SetDelay(FadeDelay);
        var p = image.transform.localPosition;
        image.transform.TweenLocalMove(new Vector3(0f, p.Y, p.Z), SlideTime).SetEase(Ease.InBack);
    }

    public static Template CreateTemplate() => PopupKit.Template<TutorialPopup>(Build);

    private static void Build(TutorialPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "HOW TO PLAY", ButtonStyle.Blue, closeButton: false);
        var face = parts.Content;

        PopupKit.Label(face, "Hint", "Drag a pet onto the same pet", 58, new Vector2(0f, 300f), new Vector2(Size.X - 120f, 100f));

        var row = PopupKit.Well(face, "Board", new Vector2(0f, 70f), new Vector2(800f, 320f));
        for (int i = -1; i <= 1; i++)
        {
            var tile = Ui.Element(row, "Cell" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Centre,
                new Vector2(i * Spread, -6f), new Vector2(230f, 230f));
            Ui.AddImage(tile, TileSprite, Palette.TileMerge);
        }

        var first = PetIcon(0);
        var second = PetIcon(1);
        var third = PetIcon(2);
        popup.s1 = Pet(row, "s1", first, -Spread);
        popup.s11 = Pet(row, "s11", first, Spread);
        popup.s12 = Pet(row, "s12", second, 0f);
        popup.s2 = Pet(row, "s2", second, -Spread);
        popup.s21 = Pet(row, "s21", second, Spread);

        var final = Ui.Element(row, "s22", Ui.Centre, Vector2.Zero, new Vector2(PetSize, PetSize));
        PopupKit.Picture(final, "Burst", PopupKit.BurstArt, Vector2.Zero, new Vector2(360f, 360f), Color.Hex("#FFE9A8"));
        PopupKit.Picture(final, "Pet", third, Vector2.Zero, new Vector2(PetSize + 30f, PetSize + 30f));
        popup.s22 = final.gameObject;

        var hand = Ui.Element(row, "Hand", Ui.Centre, new Vector2(Spread + 30f, -40f), new Vector2(150f, 150f), new Vector2(0.42f, 0.96f));
        popup.hand = Ui.AddImage(hand, PopupKit.HandArt, new Color(1f, 1f, 1f, 0f));
        popup.hand.preserveAspect = true;

        var caption = PopupKit.Label(face, "Tutorial", "...and they merge into a stronger pet!", 50, new Vector2(0f, -150f),
            new Vector2(Size.X - 140f, 130f), PopupKit.InkSoft);
        caption.gameObject.SetActive(false);
        popup.tutorial = caption.gameObject;

        var button = PopupKit.Button(face, "Ok", "OK", ButtonStyle.Green, new Vector2(0f, 100f), new Vector2(400f, 150f),
            popup.OnCloseButtonClicked, anchor: Ui.Bottom);
        button.gameObject.SetActive(false);
        popup.ok = button.gameObject;
    }

    private static readonly Sprite TileSprite = UiSprites.Shape("tutorial-tile", SpriteShape.RoundedRect, new Vector2(230f, 230f),
        corner: 34f, outline: 5f, edge: Color.Hex("#D9B27C"), shade: new Color(0.95f, 0.9f, 0.82f, 1f));

    private static Image Pet(RectTransform row, string name, Sprite? icon, float x) =>
        PopupKit.Picture(row, name, icon, new Vector2(x, 0f), new Vector2(PetSize, PetSize));

    /// <summary>The picture of a pet level from the catalogue, or a star when there is none.</summary>
    private static Sprite PetIcon(int level)
    {
        try
        {
            var pet = ThemeResource.Instance.CurrentTheme.SquareExpression(level);
            if (pet?.icon is not null)
                return pet.icon;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("TutorialPopup: " + e.Message + "; the demonstration shows stars");
        }
        return PopupKit.StarArt;
    }
}
