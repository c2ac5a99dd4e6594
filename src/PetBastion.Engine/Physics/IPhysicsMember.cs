namespace PetBastion.Engine;

/// <summary>A collider or body in the physics world's lists: it keeps its own index there, -1 while out.</summary>
internal interface IPhysicsMember
{
    int Slot { get; set; }
}
