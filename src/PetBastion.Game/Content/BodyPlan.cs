namespace PetBastion.Game.Content;

/// <summary>How a pet's body is put together: paws and ears, wings and a beak, or a frog's wide head.</summary>
public enum BodyPlan
{
    Mammal,
    Bird,
    Frog,
}
