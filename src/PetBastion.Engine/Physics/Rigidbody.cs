namespace PetBastion.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons over the next physics step: Δv = F · dt / mass.</summary>
    Force = 0,

    /// <summary>An instant kick: Δv = F / mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, whatever the mass: Δv = F.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration over the next physics step, whatever the mass: Δv = F · dt.</summary>
    Acceleration = 5,
}

/// <summary>
/// A small rigid body: velocity, gravity, drag and forces, moved by the physics step. No rotation and no
/// collision response — contacts are reported to scripts, which decide what a hit means. A kinematic body
/// is moved by its own code; the step only uses it for contacts.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsMember
{
    private float mass_ = 1f;
    private float drag_;

    internal int slot = -1;

    int IPhysicsMember.Slot { get => slot; set => slot = value; }
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal int sweepEpoch;

    public Vector3 velocity { get; set; }

    public bool useGravity = true;

    public bool isKinematic;

    /// <summary>
    /// Sweep this body's sphere colliders from where they were at the previous step, so that a fast projectile
    /// cannot pass through a thin box between two steps.
    /// </summary>
    public bool continuous;

    public float mass
    {
        get => mass_;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning("Rigidbody on " + name + ": mass must be positive and finite; kept " +
                            mass_.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            mass_ = value;
        }
    }

    /// <summary>Linear damping per second (0 for none).</summary>
    public float drag
    {
        get => drag_;
        set => drag_ = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Adds a force; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Log.Warning("Rigidbody on " + name + ": ignored a force that is not a finite vector");
            return;
        }
        if (isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                velocity += force / mass_;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
            default:
                Log.Warning("Rigidbody on " + name + ": unknown force mode " + ((int)mode).ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Call after teleporting a continuous body, so the next sweep does not cover the jump.</summary>
    public void ResetSweep() => sweepEpoch++;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (!isKinematic)
        {
            var v = velocity;
            if (useGravity)
                v += gravity * dt;
            v += pendingForce * (dt / mass_) + pendingAcceleration * dt;
            if (drag_ > 0f)
                v *= MathF.Max(0f, 1f - drag_ * dt);
            velocity = v;
            if (v != Vector3.Zero)
                transform.position += v * dt;
        }
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        sweepEpoch++;
        Physics.Register(this);
    }

    protected internal override void OnDisable()
    {
        pendingForce = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        Physics.Unregister(this);
    }
}
