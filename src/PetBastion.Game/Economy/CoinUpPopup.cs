using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>The offer of the coin boost: "Get 3x profit for 30s" and a button that shakes once a second.</summary>
public class CoinUpPopup : MonoFrame
{
    public static readonly Vector2 Size = new(860f, 900f);
    public const string ContentFormat = "Get {0}x profit for {1}s";
    public const float ShakeSeconds = 0.3f;
    public const float ShakeEvery = 1f;

    /// <summary>The short multiplier label ("X3").</summary>
    public Text? textIcon;

    /// <summary>The offer sentence.</summary>
    public Text? content;

    /// <summary>The offer button, shaken once a second.</summary>
    public Transform? button;

    /// <summary>The scene's coin power-up, looked up when the popup opens.</summary>
    public CoinPowerup? coinPowerup;

    // PERF: one wait for the whole life of the popup.
    private readonly WaitSeconds shakeWait = new(ShakeEvery);

    /// <summary>A number as short as it can be written: 3, 2.5, 30.</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Started on every activation: a routine ends when the popup is paused under another one.
        StartRoutine(Offer());
    }

    public IEnumerator Offer()
    {
        coinPowerup = FindObjectOfType<CoinPowerup>();
        if (coinPowerup is not null)
        {
            string factor = Number(coinPowerup.ratio + 1f);
            if (textIcon is not null)
                textIcon.text = "X" + factor;
            if (content is not null)
                content.text = string.Format(CultureInfo.InvariantCulture, ContentFormat, factor, Number(coinPowerup.Duration));
        }
        while (true)
        {
            if (button is not null)
            {
                button.KillTweens();
                button.localScale = Vector3.One;
                button.ShakeScale(ShakeSeconds, 1f, 10, 90f, fadeOut: true);
            }
            yield return shakeWait;
        }
    }

    /// <summary>The green button: the boost goes on and the offer closes.</summary>
    public void Accept()
    {
        if (coinPowerup is null)
            Log.Warning("CoinUpPopup: the scene has no coin power-up; nothing is switched on");
        else
            coinPowerup.Run();
        OnCloseButtonClicked();
    }

    public static Template CreateTemplate() => PopupKit.Template<CoinUpPopup>(Build);

    private static void Build(CoinUpPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "COIN BOOST", ButtonStyle.Yellow);
        var face = parts.Content;

        var stage = Ui.Element(face, "Stage", Ui.Centre, new Vector2(0f, 150f), new Vector2(600f, 420f));
        PopupKit.Picture(stage, "Burst", PopupKit.BurstArt, Vector2.Zero, new Vector2(520f, 520f), Color.Hex("#FFE9A8"));
        PopupKit.Picture(stage, "Glow", PopupKit.SoftRound, Vector2.Zero, new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.6f));
        PopupKit.Picture(stage, "CoinBack", UiSprites.Coin, new Vector2(-70f, -30f), new Vector2(170f, 170f));
        PopupKit.Picture(stage, "Coin", UiSprites.Coin, new Vector2(20f, 20f), new Vector2(230f, 230f));
        var medal = PopupKit.Medal(stage, "Multiplier", ButtonStyle.Red, new Vector2(150f, -90f), 150f);
        popup.textIcon = PopupKit.Title(medal, "Label", "X3", 70, new Vector2(0f, 2f), new Vector2(130f, 110f), ButtonStyle.Red.Outline);

        popup.content = PopupKit.Label(face, "Content", "Get more coins for a while", 58, new Vector2(0f, -140f),
            new Vector2(Size.X - 140f, 120f));

        var go = PopupKit.Button(face, "Activate", "ACTIVATE", ButtonStyle.Green, new Vector2(0f, 100f), new Vector2(480f, 150f),
            popup.Accept, anchor: Ui.Bottom);
        popup.button = go.transform;
    }
}
