namespace PetBastion.Kitbase;

/// <summary>
/// Base of the scene's lifecycle participants. Every step does nothing here; a participant overrides
/// the ones it needs. Game code never calls these directly: it asks <see cref="GameManager"/>.
/// </summary>
public class Manager : Component, IManager
{
    public virtual void Init()
    {
    }

    public virtual void Lose()
    {
    }

    public virtual void RePlay()
    {
    }

    public virtual void StartGame()
    {
    }

    public virtual void Win()
    {
    }

    public virtual void Next()
    {
    }
}
