/*
 * Builds the victory screen and runs its star animation. Build lays out the frame and stores the
 * stars and number labels on the screen object; Start then has the base class write the numbers,
 * plays the bonus sound and pops in the stars. The continue button calls Reload, which loads the
 * gameplay scene.
 */
using PetBastion.Game.Rules;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>The screen after a won stage: the next stage's number, the gem bonus and the way on.</summary>
public class WinUI : ResultPopup
{
    public const int Stars = 3;

    private readonly Transform?[] stars = new Transform?[Stars];
    private bool leaving;

    protected override SecuredDouble GetBonus(int levelIndex) => Logic.GetGemWinBonus(levelIndex);

    /// <summary>Continue: the next stage starts from the saved record at once (its interstitial was offered before this screen).</summary>
    public override void Reload()
    {
        // Set on the first tap and not cleared here, so a second tap cannot load the scene twice.
        if (leaving)
            return;
        leaving = true;
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
    }

    protected override void Start()
    {
        // With no running level the base only logs a warning; the sound and stars still play.
        base.Start();
        SoundManager.PlayBonus();
        // The stars land one after another.
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null)
                continue;
            star.localScale = Vector3.Zero;
            // Delays are 0.15, 0.33 and 0.51 s, so the last star settles at 0.86 s. The zero scale
            // above hides each star until its turn.
            star.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(0.15f + i * 0.18f);
        }
    }

    public static Template CreateTemplate() => PopupKit.Template<WinUI>(Build);

    private static void Build(WinUI screen)
    {
        var size = ResultLayout.WinSize;
        var parts = PopupKit.Frame(screen, size, "VICTORY!", ButtonStyle.Orange, closeButton: false);
        var face = parts.Content;

        // Added before the stars so that it is drawn behind them.
        ResultLayout.Rays(face, new Vector2(0f, -230f), 600f, ResultLayout.RaysColor);
        // These three arrays are read by star index, so each needs at least Stars entries.
        var positions = new[] { new Vector2(-200f, -270f), new Vector2(0f, -215f), new Vector2(200f, -270f) };
        var sizes = new[] { 170f, 230f, 170f };
        var tilts = new[] { 16f, 0f, -16f };
        for (int i = 0; i < Stars; i++)
        {
            var star = PopupKit.Picture(face, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), PopupKit.StarArt,
                positions[i], new Vector2(sizes[i], sizes[i]), anchor: Ui.Top);
            star.transform.localRotation = Rotation.Euler(0f, 0f, tilts[i]);
            screen.stars[i] = star.transform;
        }

        screen.level = ResultLayout.Stage(face, ButtonStyle.Blue, -440f);
        ResultLayout.Reward(face, screen, -660f);

        PopupKit.Button(face, "Continue", "CONTINUE", ButtonStyle.Green, new Vector2(0f, 120f), new Vector2(520f, 160f), screen.Reload,
            PopupKit.CheckArt, anchor: Ui.Bottom);
    }
}
