namespace PetBastion.Game.Screens;

/// <summary>
/// Bars that cover a notched phone's top and bottom. The game's view is letterboxed to 9:16 already, so
/// they are never wanted: the object hides itself as soon as it becomes active.
/// </summary>
public sealed class iPhoneX : Component
{
    public Image? top;
    public Image? bottom;

    protected override void OnEnable() => gameObject.SetActive(false);
}
