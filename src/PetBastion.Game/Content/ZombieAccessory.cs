namespace PetBastion.Game.Content;

/// <summary>Marks a loose part of a zombie model (a hat, a cone, a bucket, a weapon) that may fly off when it falls.</summary>
public sealed class ZombieAccessory : Component
{
    /// <summary>What it is ("cone", "club" ...), for effects and sounds.</summary>
    public string kind = "";
}
