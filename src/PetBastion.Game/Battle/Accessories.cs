using PetBastion.Game.Content;

namespace PetBastion.Game.Battle;

/// <summary>A loose part of a zombie model (a hat, a weapon) that flies off when the zombie falls.</summary>
public sealed class Accessories : Component
{
    public const float Force = 40f;
    public const float LifeSeconds = 2f;

    /// <summary>Loose parts are light, so the one-off kick lifts them visibly.</summary>
    public const float Mass = 0.2f;

    public Zombie? zombie;

    private Action? onDie;
    private ZombieRig? rig;
    private int attachedFrame = -1;

    // Where the part sat on its model before it flew, for a model that is kept for another zombie.
    private Transform? home;
    private RestPose homePose = RestPose.Identity;
    private int homeIndex;
    private bool flown;

    protected override void Start()
    {
        var found = GetComponentInParent<Zombie>();
        if (found is not null)
            Attach(found);
    }

    /// <summary>Flies off when <paramref name="owner"/> dies (once per zombie, however often it is called).</summary>
    public void Attach(Zombie owner)
    {
        if (ReferenceEquals(zombie, owner))
            return;
        StopListening();
        zombie = owner;
        attachedFrame = Time.frameCount;
        rig = GetComponentInParent<ZombieRig>();
        onDie ??= OnDie;
        owner.onDie.AddListener(onDie);
    }

    /// <summary>No longer listens for its zombie (its model is kept for another one).</summary>
    internal void Detach()
    {
        if (zombie is not null && zombie.IsAlive && onDie is not null)
            zombie.onDie.RemoveListener(onDie);
        zombie = null;
    }

    public void OnDie()
    {
        // A part listens from the frame after its zombie appeared, as a new part does from its first frame.
        if (attachedFrame == Time.frameCount)
            return;
        // A kept model gets its parts back when its zombie goes; any other part is gone two seconds later.
        bool kept = rig?.Origin is not null && transform.parent is not null;
        if (kept)
        {
            home = transform.parent;
            homePose = RestPose.Of(transform);
            homeIndex = transform.GetSiblingIndex();
            flown = true;
        }
        rig?.animation?.CatchUp();
        transform.SetParent(null, true);
        var body = GetComponent<Rigidbody>();
        if (body is null || !body.enabled)
        {
            if (body is null)
            {
                body = gameObject.AddComponent<Rigidbody>();
            }
            else
            {
                // The kept part's own body, switched on again as a new one would be.
                body.velocity = Vector3.Zero;
                body.enabled = true;
            }
            body.mass = Mass;
            float fx = Rng.Range(-Force, Force);
            float fy = Rng.Range(0f, Force);
            float fz = Rng.Range(-Force, Force);
            body.AddForce(fx, fy, fz);
        }
        if (!kept)
            Destroy(gameObject, LifeSeconds);
    }

    /// <summary>Back on its model, at rest where it was made (its model is being kept).</summary>
    internal void ComeBack()
    {
        if (!flown)
            return;
        flown = false;
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.enabled = false;
        }
        if (home is null || !home.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        transform.SetParent(home, false);
        transform.SetSiblingIndex(homeIndex);
        homePose.ApplyTo(transform);
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (zombie is not null && zombie.IsAlive && onDie is not null)
            zombie.onDie.RemoveListener(onDie);
    }
}
