namespace PetBastion.Game.Content;

/// <summary>A part's local placement: where it sits when the animation leaves it alone, or where it goes back to. A missing part rests at the identity.</summary>
internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static readonly RestPose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static RestPose Of(Transform? part) =>
        part is null ? Identity : new(part.localPosition, part.localRotation, part.localScale);

    /// <summary>Puts <paramref name="part"/> back at this pose.</summary>
    public void ApplyTo(Transform part)
    {
        part.localPosition = Position;
        part.localRotation = Rotation;
        part.localScale = Scale;
    }
}
