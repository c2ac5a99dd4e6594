namespace PetBastion.Game.Advertising;

/// <summary>A tap target on the ad service's screens; it dips while pressed (on unscaled time, as the game may stand still).</summary>
public sealed class AdButton : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action? onClick;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();

    public void OnPointerDown(PointerEventData eventData)
    {
        transform.KillTweens();
        transform.TweenScale(0.94f, 0.08f).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        transform.KillTweens();
        transform.TweenScale(Vector3.One, 0.12f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
