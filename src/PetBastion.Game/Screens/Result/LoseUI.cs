using PetBastion.Game.Advertising;
using PetBastion.Game.Economy;
using PetBastion.Game.Rules;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// The screen after a lost stage: the stage's number and gem bonus, a revive paid for by watching a rewarded
/// advertisement, and trying the stage again.
/// </summary>
public class LoseUI : ResultPopup
{
    public const string ReviveLocation = "revive";
    public const string LoseLocation = "lose";
    public const float AfterInterstitial = 0.1f;

    /// <summary>The revive button's colours: grey while no advertisement is ready.</summary>
    public ButtonLook? reviveLook;

    private readonly Action onRevived;
    private readonly WaitSeconds afterInterstitial = new(AfterInterstitial);
    private bool leaving;

    public LoseUI()
    {
        onRevived = OnRevived;
    }

    protected override SecuredDouble GetBonus(int levelIndex) => Logic.GetGemLoseBonus(levelIndex);

    /// <summary>Continue: the same stage again, after an interstitial when one is ready.</summary>
    public override void Reload()
    {
        if (leaving)
            return;
        leaving = true;
        StartRoutine(IEReload());
    }

    private IEnumerator IEReload()
    {
        if (Media.InterstitialLoaded)
        {
            AdsCenter.Instance?.ShowInter(LoseLocation, null, null);
            // Game time stands still while the ad is shown, so this ends once it is closed.
            yield return afterInterstitial;
        }
        SceneManager.LoadScene(GameApp.GameplaySceneIndex);
    }

    /// <summary>The revive button: a rewarded advertisement; only one watched to the end revives.</summary>
    public void Revive()
    {
        if (leaving)
            return;
        var ads = AdsCenter.Instance;
        if (ads is null)
        {
            Log.Warning("LoseUI: no ads centre; the revive is not offered");
            return;
        }
        ads.ShowReward(ReviveLocation, onRevived, null);
    }

    private void OnRevived()
    {
        // The reward arrives a frame after the ad: the screen may have been left meanwhile.
        if (!IsAlive || leaving)
            return;
        var run = Game.Instance?.SubGame;
        if (run is null)
        {
            Log.Warning("LoseUI: no level is running; nothing to revive");
            return;
        }
        run.Revive();
        OnCloseButtonClicked();
    }

    protected override void Update()
    {
        // PERF: one flag read a frame; the look changes only when the answer does.
        bool ready = Media.RewardedLoaded;
        if (reviveLook is not null && reviveLook.IsActive != ready)
            reviveLook.Set(ready);
    }

    public static Template CreateTemplate() => PopupKit.Template<LoseUI>(Build);

    private static void Build(LoseUI screen)
    {
        var size = ResultLayout.LoseSize;
        var parts = PopupKit.Frame(screen, size, "DEFEAT", ButtonStyle.Red, closeButton: false);
        var face = parts.Content;

        ResultLayout.Rays(face, new Vector2(0f, -200f), 460f, Color.Hex("#C9D3E6").WithAlpha(0.5f));
        var heart = PopupKit.Medal(face, "Gate", ButtonStyle.Red, new Vector2(0f, -200f), 230f, art: Sprite.Art("shield", new Vector2(100f, 100f)),
            anchor: Ui.Top);
        PopupKit.Medal(heart, "Skull", ButtonStyle.Grey, new Vector2(-18f, 18f), 96f, art: Sprite.Art("skull", new Vector2(100f, 100f)),
            anchor: Ui.BottomRight);
        screen.level = ResultLayout.Stage(face, ButtonStyle.Purple, -380f);
        PopupKit.Label(face, "Message", "The zombies broke through!", 44, new Vector2(0f, -468f), new Vector2(760f, 60f), PopupKit.InkSoft,
            anchor: Ui.Top);
        ResultLayout.Reward(face, screen, -680f);

        var revive = PopupKit.Button(face, "Revive", "REVIVE", ButtonStyle.Green, new Vector2(0f, 260f), new Vector2(560f, 160f), screen.Revive,
            UpgradePopupLayout.PlayArt, anchor: Ui.Bottom);
        PopupKit.Medal(revive.transform, "Ad", ButtonStyle.Orange, new Vector2(-4f, -4f), 72f, "AD", anchor: Ui.TopRight);
        screen.reviveLook = ButtonLooks.Add(revive, ButtonStyle.Green);

        PopupKit.Button(face, "Continue", "TRY AGAIN", ButtonStyle.Blue, new Vector2(0f, 90f), new Vector2(420f, 130f), screen.Reload,
            anchor: Ui.Bottom);
    }
}
