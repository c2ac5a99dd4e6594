namespace PetBastion.Kitbase;

/// <summary>Whether a level is being played, and how the last one ended.</summary>
public enum GameState
{
    None = 0,
    Playing = 1,
    Win = 2,
    Lose = 3,
}
