using PetBastion.Game.Data;

namespace PetBastion.Game.Level;

/// <summary>Scene tool: a short way to the running level run, its record and its board.</summary>
public class PetHome : Component
{
    public SubGame? SubGame => Game.Instance?.SubGame;

    public GameData? GameData => SubGame?.GameData;

    public IArray? Board => GameData?.board;
}
