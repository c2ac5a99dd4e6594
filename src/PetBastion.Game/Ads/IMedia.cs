namespace PetBastion.Game.Advertising;

/// <summary>One advertisement placement as the mediation sees it.</summary>
public interface IMedia
{
    void Initialize();

    void Show(Action? complete, Action? fail);

    void Destroy();
}
