using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>
/// Tells the player what the pets earned while the game was closed. The coins are credited as the popup
/// opens (<see cref="Set"/>); its one button only closes it.
/// </summary>
public class OfflineCoinPopup : MonoFrame
{
    public static readonly Vector2 Size = new(880f, 960f);

    /// <summary>Shows the amount.</summary>
    public Text? coinText;

    /// <summary>The amount paid.</summary>
    public SecuredDouble coin = new(0);

    /// <summary>The coin picture, which breathes gently while the popup is open.</summary>
    public Transform? coinIcon;

    private float shownAt;

    /// <summary>Credits <paramref name="value"/> to the wallet and shows it.</summary>
    public void Set(SecuredDouble value)
    {
        coin = value;
        Settings.AddCoin(value);
        if (coinText is not null)
            coinText.text = value.FormattedString;
    }

    /// <summary>Closes the popup; the coins were credited when it opened.</summary>
    public void X2() => OnCloseButtonClicked();

    protected override void OnEnable()
    {
        base.OnEnable();
        shownAt = Time.time;
    }

    protected override void Update()
    {
        if (coinIcon is null)
            return;
        float k = 1f + 0.05f * MathF.Sin((Time.time - shownAt) * 3.2f);
        coinIcon.localScale = new Vector3(k, k, 1f);
    }

    public static Template CreateTemplate() => PopupKit.Template<OfflineCoinPopup>(Build);

    private static void Build(OfflineCoinPopup popup)
    {
        // No close cross: the one way out is COLLECT, and the coins are already in the wallet either way.
        var parts = PopupKit.Frame(popup, Size, "OFFLINE EARNINGS", ButtonStyle.Orange, closeButton: false);
        var face = parts.Content;
        PopupKit.Label(face, "Caption", "While you were away your pets earned", 50, new Vector2(0f, -150f),
            new Vector2(Size.X - 160f, 130f), anchor: Ui.Top);

        var at = new Vector2(0f, 70f);
        PopupKit.Picture(face, "Burst", PopupKit.BurstArt, at, new Vector2(440f, 440f), Color.Hex("#FFE9A8"));
        PopupKit.Picture(face, "Glow", PopupKit.SoftRound, at, new Vector2(250f, 250f), new Color(1f, 1f, 1f, 0.7f));
        popup.coinIcon = PopupKit.Picture(face, "Coin", UiSprites.Coin, at, new Vector2(230f, 230f)).transform;

        var well = PopupKit.Well(face, "Amount", new Vector2(0f, -170f), new Vector2(560f, 150f));
        popup.coinText = PopupKit.Title(well, "Value", "0", 100, new Vector2(0f, 2f), new Vector2(520f, 130f), ButtonStyle.Orange.Outline);

        PopupKit.Button(face, "Collect", "COLLECT", ButtonStyle.Green, new Vector2(0f, 105f), new Vector2(460f, 150f), popup.X2,
            anchor: Ui.Bottom);
    }
}
