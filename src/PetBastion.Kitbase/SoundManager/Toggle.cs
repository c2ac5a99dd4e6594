namespace PetBastion.Kitbase;

/// <summary>An on/off button of the settings screen: <see cref="image"/> shows while the switch is off.</summary>
public abstract class Toggle : Component
{
    public Image? image;

    public abstract bool IsOn { get; set; }

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (image is not null)
            image.gameObject.SetActive(!IsOn);
    }

    /// <summary>The button's action (a RippleButton's onClick calls it).</summary>
    public void OnClick()
    {
        IsOn = !IsOn;
        Show();
    }
}
