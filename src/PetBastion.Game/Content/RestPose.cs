namespace PetBastion.Game.Content;

/// <summary>Where a posed part sits when the animation leaves it alone; a missing part rests at the identity.</summary>
internal readonly record struct RestPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static readonly RestPose Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static RestPose Of(Transform? part) =>
        part is null ? Identity : new(part.localPosition, part.localRotation, part.localScale);
}
