/*
 * Builds a short burst from canvas elements and leaves the tweens to play it. One flare grows,
 * turns and fades while a ring of stars flies out from the same centre, shrinking and fading. All
 * of them hang under the returned root, which is not destroyed here; UpgradeItem.RunEffect
 * schedules that.
 */
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>The burst drawn on the canvas over an upgraded entry: a spinning flare and stars thrown outwards.</summary>
public static class UpgradeFlash
{
    public const int Stars = 7;
    public const float Reach = 230f;

    private static readonly Color FlareColor = Color.Hex("#FFF3B0");

    /// <summary>Builds the burst in the middle of <paramref name="parent"/>; it plays at once and ends faded out.</summary>
    public static RectTransform Create(RectTransform parent)
    {
        System.ArgumentNullException.ThrowIfNull(parent);
        var root = Ui.Element(parent, "UpgradeFlash", Ui.Centre, Vector2.Zero, new Vector2(10f, 10f));

        var flare = Ui.Element(root, "Flare", Ui.Centre, Vector2.Zero, new Vector2(360f, 360f));
        var flareImage = Ui.AddImage(flare, PopupKit.BurstArt, FlareColor.WithAlpha(0.9f));
        flareImage.preserveAspect = true;
        flare.localScale = new Vector3(0.3f, 0.3f, 1f);
        flare.TweenScale(1.25f, 0.45f).SetEase(Ease.OutBack);
        flare.TweenLocalRotate(new Vector3(0f, 0f, 90f), 0.9f).SetEase(Ease.OutCubic);
        // The fade runs from 0.35 to 0.8 seconds, so the flare is gone before its 0.9-second turn
        // ends.
        flareImage.TweenFade(0f, 0.45f).SetDelay(0.35f);

        for (int i = 0; i < Stars; i++)
        {
            float angle = (i / (float)Stars) * System.MathF.PI * 2f + 0.4f;
            var star = Ui.Element(root, "Star" + i.ToString(CultureInfo.InvariantCulture), Ui.Centre, Vector2.Zero, new Vector2(70f, 70f));
            var image = Ui.AddImage(star, PopupKit.StarArt, Color.white);
            image.preserveAspect = true;
            // The remainder runs 0, 2, 1, 0, 2, 1, 0, giving 172.5, 287.5 and 230 units in turn:
            // Reach is the middle distance, not the limit.
            float reach = Reach * (0.75f + 0.25f * ((i * 5) % 3));
            var target = new Vector2(System.MathF.Cos(angle), System.MathF.Sin(angle)) * reach;
            star.TweenAnchorPos(target, 0.6f).SetEase(Ease.OutCubic);
            star.TweenScale(0.4f, 0.7f).SetEase(Ease.InQuad);
            image.TweenFade(0f, 0.35f).SetDelay(0.4f);
        }
        return root;
    }
}
