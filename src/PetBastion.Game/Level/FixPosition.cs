namespace PetBastion.Game.Level;

/// <summary>Scene tool: pins its object to one world position every frame.</summary>
public class FixPosition : Component
{
    [SerializeField]
    private Vector3 position;

    /// <summary>The pinned world position (authored with the scene).</summary>
    public Vector3 Position
    {
        get => position;
        set => position = value;
    }

    protected override void Update() => transform.position = position;
}
