namespace PetBastion.Game.Content;

/// <summary>The theme's gift box: wrapping paper and ribbon.</summary>
public sealed class BoxDescription
{
    public Color paper = Color.Hex("#FF6F91");
    public Color ribbon = Color.Hex("#FFD23F");
    public Color dots = Color.Hex("#FFFFFF");
}
