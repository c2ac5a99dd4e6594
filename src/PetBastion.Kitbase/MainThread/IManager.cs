namespace PetBastion.Kitbase;

/// <summary>A lifecycle participant: the steps <see cref="GameManager"/> drives it through.</summary>
public interface IManager
{
    void Init();

    void StartGame();

    void RePlay();

    void Next();

    void Lose();

    void Win();
}
