namespace PetBastion.Game.Content;

/// <summary>A gift box's gentle idle: it rocks from side to side and now and then hops, lifting its lid.</summary>
public sealed class BoxWobble : ProceduralAnimation
{
    private const float HopEvery = 2.8f;
    private const float HopTime = 0.45f;

    /// <summary>The box, pivoting at its base.</summary>
    public Transform? box;
    public Transform? lid;

    private RestPose boxRest = RestPose.Identity;
    private RestPose lidRest = RestPose.Identity;

    protected override float PhaseSpan => HopEvery;

    protected override void Awake()
    {
        base.Awake();
        boxRest = RestPose.Of(box);
        lidRest = RestPose.Of(lid);
    }

    protected override void Update()
    {
        Advance();
        float rock = MathF.Sin(time * 2.3f + phase) * 4f;
        float h = (time + phase) % HopEvery;
        float hop = h < HopTime ? MathF.Sin(h / HopTime * MathF.PI) : 0f;
        // Squash before the hop, stretch in the air.
        float squash = h < HopTime * 0.25f ? -0.5f * hop : hop;
        if (box is not null)
        {
            box.localRotation = Rotation.Euler(0f, 0f, rock);
            box.localScale = new Vector3(boxRest.Scale.X * (1f - 0.05f * squash), boxRest.Scale.Y * (1f + 0.08f * squash), boxRest.Scale.Z * (1f - 0.05f * squash));
        }
        if (lid is not null)
            lid.localPosition = lidRest.Position + new Vector3(0f, 0.07f * hop, 0f);
    }
}
