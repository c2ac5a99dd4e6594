namespace PetBastion.Game.UiKit;

/// <summary>
/// Colours a chunky button for its two states. The buy controls swap the face's picture themselves; the
/// face's tint and the thick lip under it follow here, so a button nobody can press reads grey at a glance.
/// </summary>
public class ButtonLook : Component
{
    public Image? face;
    public Image? lip;
    public ButtonStyle active = ButtonStyle.Green;
    public ButtonStyle disabled = ButtonStyle.Grey;

    public bool IsActive { get; private set; } = true;

    public void Set(bool on)
    {
        IsActive = on;
        var style = on ? active : disabled;
        if (face is not null)
            face.color = style.Face;
        if (lip is not null)
        {
            lip.sprite = style.LipSprite;
            lip.color = style.Lip;
        }
    }
}
