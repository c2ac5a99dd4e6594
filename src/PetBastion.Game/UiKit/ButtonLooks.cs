namespace PetBastion.Game.UiKit;

/// <summary>Gives a button made by <see cref="PopupKit.Button"/> its two looks: its own colours, and grey.</summary>
public static class ButtonLooks
{
    public static ButtonLook Add(RippleButton button, ButtonStyle active)
    {
        System.ArgumentNullException.ThrowIfNull(button);
        var look = button.gameObject.AddComponent<ButtonLook>();
        look.face = button.transform.Find("Face")?.gameObject.GetComponent<Image>();
        look.lip = button.transform.Find("Lip")?.gameObject.GetComponent<Image>();
        look.active = active;
        look.disabled = ButtonStyle.Grey;
        return look;
    }
}
