using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>A title and a status text with a confirm button that closes the popup.</summary>
public class NotificationPopup : MonoFrame
{
    public static readonly Vector2 Size = new(860f, 640f);

    public Text? title;
    public Text? status;
    public RippleButton? confirmButton;

    private readonly Action close;

    public NotificationPopup()
    {
        // Bound once, so the same delegate goes on the button and comes off it again.
        close = OnCloseButtonClicked;
    }

    public void UpdateUI(string title, string status)
    {
        if (this.title is not null)
            this.title.text = title ?? "";
        if (this.status is not null)
            this.status.text = status ?? "";
    }

    /// <summary>The confirm button closes the popup from now until it is dismissed.</summary>
    public override void Show(object? data)
    {
        confirmButton?.AddListener(close);
        base.Show(data);
    }

    public override void Dismiss()
    {
        confirmButton?.onClick.Clear();
        base.Dismiss();
    }

    public static Template CreateTemplate() => PopupKit.Template<NotificationPopup>(Build);

    private static void Build(NotificationPopup popup)
    {
        var parts = PopupKit.Frame(popup, Size, "NOTICE", ButtonStyle.Blue);
        popup.title = parts.Title;
        var face = parts.Content;
        var well = PopupKit.Well(face, "Well", new Vector2(0f, 50f), new Vector2(Size.X - 120f, 250f));
        popup.status = PopupKit.Label(well, "Status", "", 50, Vector2.Zero, new Vector2(Size.X - 170f, 220f));
        // No listener here: Show adds the closing one and Dismiss takes every listener off.
        popup.confirmButton = PopupKit.Button(face, "Confirm", "OK", ButtonStyle.Green, new Vector2(0f, 110f),
            new Vector2(360f, 140f), null, anchor: Ui.Bottom);
    }
}
