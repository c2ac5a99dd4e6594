using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The popup behind the gameplay screen's pause button: the game's time stands still while it is open;
/// it holds the music and sound switches, rating, restarting the stage and resuming.
/// </summary>
public class PausePopup : MonoFrame
{
    public static readonly Vector2 Size = new(860f, 900f);

    private float heldTimeScale = 1f;
    private bool holding;

    /// <summary>Opens the game's store page.</summary>
    public void Rate() => Settings.Rate();

    /// <summary>Restoring purchases: this game sells nothing, so there is nothing to restore and no control shows it.</summary>
    public void Restore()
    {
    }

    /// <summary>Closes the popup; the game's time runs again.</summary>
    public void ResumeGame() => OnCloseButtonClicked();

    /// <summary>Leaves the stage and starts it again from the saved record (the gameplay screen's back action).</summary>
    public void Restart()
    {
        Release();
        var screen = FindObjectOfType<GamePlayUI>();
        if (screen is not null)
            screen.Back();
        else
            GameManager.Instance?.Reload();
    }

    protected override void OnEnable()
    {
        Hold();
        var main = mainC;
        var fade = fadeC;
        // The frame's opening, on unscaled time: the game's own time is stopped.
        if (main is not null)
        {
            main.KillTweens();
            main.localScale = Vector3.Zero;
            main.TweenScale(1f, OpenTime).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (fade is not null)
        {
            fade.raycastTarget = true;
            fade.KillTweens();
            fade.color = fade.color.WithAlpha(0f);
            fade.TweenFade(FadeAlpha, OpenTime).SetUpdate(true);
        }
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>Time runs again first, so the closing animation plays.</summary>
    public override void OnCloseButtonClicked()
    {
        Release();
        base.OnCloseButtonClicked();
    }

    private void Hold()
    {
        if (holding)
            return;
        holding = true;
        heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    private void Release()
    {
        if (!holding)
            return;
        holding = false;
        Time.timeScale = heldTimeScale;
    }

    public static Template CreateTemplate() => PopupKit.Template<PausePopup>(Build);

    private static void Build(PausePopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "PAUSED", ButtonStyle.Purple);
        var face = parts.Content;

        Switch<SoundButton>(face, "Music", "MUSIC", Sprite.Art("music", new Vector2(100f, 100f)), ButtonStyle.Blue, new Vector2(-170f, -200f));
        // The kit's music button is the effects switch; its face says what it does.
        Switch<MusicButton>(face, "Sound", "SOUND", Sprite.Art("sound", new Vector2(100f, 100f)), ButtonStyle.Teal, new Vector2(170f, -200f));

        var size = new Vector2(600f, 140f);
        PopupKit.Button(face, "Rate", "RATE US", ButtonStyle.Yellow, new Vector2(0f, 380f), size, popup.Rate, PopupKit.StarArt,
            anchor: Ui.Bottom);
        PopupKit.Button(face, "Restart", "RESTART", ButtonStyle.Orange, new Vector2(0f, 225f), size, popup.Restart, anchor: Ui.Bottom);
        PopupKit.Button(face, "Resume", "RESUME", ButtonStyle.Green, new Vector2(0f, 70f), size, popup.ResumeGame, anchor: Ui.Bottom);
    }

    /// <summary>A round switch with its name under it; a red bar crosses it while it is off.</summary>
    private static void Switch<T>(RectTransform face, string name, string label, Sprite art, ButtonStyle style, Vector2 position)
        where T : Toggle, new()
    {
        var button = PopupKit.IconButton(face, name, art, style, position, 190f, null, Ui.Top);
        var toggle = button.gameObject.AddComponent<T>();
        button.AddListener(toggle.OnClick);
        var off = Ui.Element(button.transform, "Off", Ui.Centre, Vector2.Zero, new Vector2(170f, 26f));
        off.localRotation = Rotation.Euler(0f, 0f, 45f);
        toggle.image = Ui.AddImage(off, ButtonStyle.Red.PillSprite, ButtonStyle.Red.Face);
        PopupKit.Label(button.transform, "Label", label, 46, new Vector2(0f, -40f), new Vector2(240f, 60f), anchor: Ui.Bottom);
    }
}
