namespace PetBastion.Game.Data;

/// <summary>A pair of whole numbers; kept with the saved data, nothing in the game uses it.</summary>
[Serializable]
public struct Coordinates
{
    public int x;
    public int y;

    public Coordinates(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}
