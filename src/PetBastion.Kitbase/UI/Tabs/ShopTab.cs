namespace PetBastion.Kitbase;

/// <summary>A tab whose button face takes one colour while open and another while closed.</summary>
public class ShopTab : Tab
{
    public Image? tabButton;
    public Color activeColor = Color.white;
    public Color disableColor = Color.white;

    public override void Show()
    {
        base.Show();
        if (tabButton is not null)
            tabButton.color = activeColor;
    }

    public override void Dismiss()
    {
        base.Dismiss();
        if (tabButton is not null)
            tabButton.color = disableColor;
    }
}
