using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>The invitation to rate the game: rating opens the store page and stops the invitation for good.</summary>
public class RateMePopup : MonoFrame
{
    public static readonly Vector2 Size = new(860f, 820f);
    public const int Stars = 5;

    private readonly Transform?[] stars = new Transform?[Stars];
    private float shownAt;
    private bool rated;

    /// <summary>Opens the store page, marks the game as rated, and closes.</summary>
    public void Rate()
    {
        // A second tap while closing must not open the store again.
        if (rated)
            return;
        rated = true;
        Settings.Rate();
        Settings.Rated = true;
        OnCloseButtonClicked();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        shownAt = Time.time;
        rated = false;
    }

    // The stars glow softly together: a picture of five stars, not five buttons (only RATE NOW rates).
    protected override void Update()
    {
        float t = Time.time - shownAt;
        float k = 1f + 0.04f * System.MathF.Sin(t * 2f);
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is not null)
                star.localScale = new Vector3(k, k, 1f);
        }
    }

    public static Template CreateTemplate() => PopupKit.Template<RateMePopup>(Build);

    private static void Build(RateMePopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "RATE US", ButtonStyle.Orange);
        var face = parts.Content;
        PopupKit.Picture(face, "Heart", Sprite.Art("heart", new Vector2(100f, 100f)), new Vector2(0f, 230f), new Vector2(170f, 170f));
        PopupKit.Label(face, "Question", "Enjoying Pet Bastion?", 62, new Vector2(0f, 95f), new Vector2(Size.X - 120f, 90f));
        PopupKit.Label(face, "Ask", "Tell us with five stars - it helps the pets a lot!", 42, new Vector2(0f, 15f),
            new Vector2(Size.X - 160f, 110f), PopupKit.InkSoft);

        var row = PopupKit.Well(face, "Stars", new Vector2(0f, -130f), new Vector2(700f, 150f));
        for (int i = 0; i < Stars; i++)
        {
            // A picture of the rating asked for; the stars take no taps, so none of them seems to give one star.
            var holder = Ui.Element(row, "Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Centre,
                new Vector2((i - 2) * 128f, 4f), new Vector2(124f, 124f));
            popup.stars[i] = PopupKit.Picture(holder, "Art", PopupKit.StarArt, Vector2.Zero, new Vector2(112f, 112f)).transform;
        }

        PopupKit.Button(face, "RateButton", "RATE NOW", ButtonStyle.Green, new Vector2(0f, 100f), new Vector2(440f, 150f), popup.Rate,
            anchor: Ui.Bottom);
    }
}
