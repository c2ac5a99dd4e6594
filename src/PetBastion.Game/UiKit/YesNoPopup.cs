namespace PetBastion.Game.UiKit;

/// <summary>
/// The message box: a message and a yes button, and a no button when asked for, each with an optional
/// action. It is shown on top of whatever is open (the caller fills it through the out-form of the stack's Show).
/// </summary>
public class YesNoPopup : MonoFrame
{
    public static readonly Vector2 Size = new(840f, 560f);
    public const string DefaultYesText = "YES";
    public const string NoText = "NO";

    private GameObject? buttonYes;
    private GameObject? buttonNo;
    private Action? actionYes;
    private Action? actionNo;

    /// <summary>The message.</summary>
    public Text? title;

    /// <summary>The caption of the yes button.</summary>
    public Text? yesText;

    public GameObject? ButtonYes => buttonYes;
    public GameObject? ButtonNo => buttonNo;

    public override void Show(object? data) => base.Show(data);

    /// <summary>
    /// Fills the box. The yes button shows exactly when <paramref name="yesText"/> is not null and the no
    /// button exactly when <paramref name="noText"/> is not null; the no button keeps its own caption.
    /// </summary>
    public void SetContent(string? yesText, string? noText, string? title, Action? actionYes, Action? actionNo)
    {
        if (buttonYes is not null)
            buttonYes.SetActive(yesText is not null);
        if (buttonNo is not null)
            buttonNo.SetActive(noText is not null);
        this.actionYes = actionYes;
        this.actionNo = actionNo;
        if (this.title is not null)
            this.title.text = title ?? "";
        if (this.yesText is not null)
            this.yesText.text = yesText ?? "";
    }

    public void Yes()
    {
        actionYes?.Invoke();
        OnCloseButtonClicked();
    }

    public void No()
    {
        actionNo?.Invoke();
        OnCloseButtonClicked();
    }

    /// <summary>Closes, and forgets both actions so a second tap during the close runs nothing.</summary>
    public override void OnCloseButtonClicked()
    {
        base.OnCloseButtonClicked();
        actionYes = null;
        actionNo = null;
    }

    public static Template CreateTemplate() => PopupKit.Template<YesNoPopup>(Build);

    private static void Build(YesNoPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, closeButton: false);
        var face = parts.Content;

        // A bright badge on the panel's top edge so the box reads as a notice at a glance.
        PopupKit.Medal(parts.Body, "Badge", ButtonStyle.Orange, new Vector2(0f, 6f), 150f, "!", anchor: Ui.Top);

        popup.title = PopupKit.Title(face, "Message", "", 74, new Vector2(0f, 60f), new Vector2(Size.X - 120f, 230f));
        popup.title.wrap = true;

        // The row centres whichever buttons are shown.
        var row = Ui.Element(face, "Buttons", Ui.Bottom, new Vector2(0f, 50f), new Vector2(Size.X - 100f, 150f), Ui.Bottom);
        Ui.AddRow(row, 40f);

        var no = PopupKit.Button(row, "No", NoText, ButtonStyle.Red, Vector2.Zero, new Vector2(300f, 136f), popup.No);
        var yes = PopupKit.Button(row, "Yes", DefaultYesText, ButtonStyle.Green, Vector2.Zero, new Vector2(300f, 136f), popup.Yes);
        popup.buttonNo = no.gameObject;
        popup.buttonYes = yes.gameObject;
        popup.yesText = PopupKit.LabelOf(yes);
    }
}
