namespace PetBastion.Game.Content;

/// <summary>A gift box's gentle idle: it rocks from side to side and now and then hops, lifting its lid.</summary>
public sealed class BoxWobble : Component
{
    private const float HopEvery = 2.8f;
    private const float HopTime = 0.45f;

    /// <summary>The box, pivoting at its base.</summary>
    public Transform? box;
    public Transform? lid;

    private Vector3 boxScale = Vector3.One;
    private Vector3 lidPosition;
    private uint noise;
    private float time;
    private float phase;

    protected override void Awake()
    {
        if (box is not null)
            boxScale = box.localScale;
        if (lid is not null)
            lidPosition = lid.localPosition;
        noise = AnimationNoise.NextSeed();
        phase = AnimationNoise.Next(ref noise) * HopEvery;
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time > 3600f)
            time -= 3600f;
        float rock = MathF.Sin(time * 2.3f + phase) * 4f;
        float h = (time + phase) % HopEvery;
        float hop = h < HopTime ? MathF.Sin(h / HopTime * MathF.PI) : 0f;
        // Squash before the hop, stretch in the air.
        float squash = h < HopTime * 0.25f ? -0.5f * hop : hop;
        if (box is not null)
        {
            box.localRotation = Rotation.Euler(0f, 0f, rock);
            box.localScale = new Vector3(boxScale.X * (1f - 0.05f * squash), boxScale.Y * (1f + 0.08f * squash), boxScale.Z * (1f - 0.05f * squash));
        }
        if (lid is not null)
            lid.localPosition = lidPosition + new Vector3(0f, 0.07f * hop, 0f);
    }
}
