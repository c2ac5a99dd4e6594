using System.Runtime.CompilerServices;

namespace PetBastion.Engine;

/// <summary>
/// A shape that ray casts hit and that reports contacts. Only enabled colliders on objects that are active
/// in the hierarchy take part: switching one off stops its contacts at once (the other side gets its exit
/// at the next physics step).
/// </summary>
public abstract class Collider : Component, IPhysicsMember
{
    private static uint nextId;

    // Never reused within a process, so a pair key cannot alias a newer collider.
    internal uint id;

    /// <summary>Index in the physics world's list; -1 while not taking part.</summary>
    internal int slot = -1;

    int IPhysicsMember.Slot { get => slot; set => slot = value; }

    // PERF: the object's layer and transform, so a physics step reads the collider alone for them. The physics
    // world keeps a copy of the layer while the collider takes part.
    private int layer_;
    private Transform? transform_;

    internal int layer
    {
        get => layer_;
        set
        {
            layer_ = value;
            if (slot >= 0)
                Physics.LayerChanged(this);
        }
    }

    internal Transform Placement => transform_ ??= transform;

    // Place in the last physics step's sweep order, and that step's number: kept here while the collider is out
    // (the physics world keeps them while it takes part).
    internal int sweepRank;
    internal int sweepStep = -1;

    // Continuous bodies: where the centre was when the current sweep began.
    internal bool hasSweep;
    internal Vector3 sweepFrom;
    internal int sweepEpoch;
    internal Rigidbody? sweepBody;

    private protected Collider(bool sphere)
    {
        IsSphere = sphere;
        id = NextId();
    }

    private static uint NextId()
    {
        uint next = ++nextId;
        return next == 0 ? ++nextId : next;
    }

    /// <summary>
    /// For an object kept and used again in place of a new copy: from here on the contact bookkeeping takes
    /// this collider for a newly made one, so its contacts are ordered among the others as a new copy's
    /// would be. Call it while the collider is switched off.
    /// </summary>
    public void Renew()
    {
        id = NextId();
        hasSweep = false;
        if (slot >= 0)
            Physics.IdChanged(this);
    }

    /// <summary>The shape's own values changed: the physics step works its world shape out again.</summary>
    private protected void ShapeChanged()
    {
        if (slot >= 0)
            Physics.ShapeChanged(this);
    }

    /// <summary>A trigger reports contacts and is hit by ray casts like any collider; nothing here pushes bodies apart.</summary>
    public bool isTrigger;

    // PERF: the body found last time, good while no body came or went and no object changed parent.
    private Rigidbody? linkedBody;
    private int linkedAt = -1;

    /// <summary>The rigid body on this object or on the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            int links = Physics.bodyLinks;
            if (linkedAt == links)
                return linkedBody;
            Rigidbody? found = null;
            for (var t = transform; t is not null; t = t.parent_)
            {
                var go = t.gameObject;
                if (go.bodies > 0)
                {
                    found = go.GetComponent<Rigidbody>();
                    break;
                }
            }
            linkedBody = found;
            linkedAt = links;
            return found;
        }
    }

    /// <summary>The world-aligned box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            var b = new Bounds();
            b.SetMinMax(s.min, s.max);
            return b;
        }
    }

    /// <summary>Casts a ray against this collider alone (layers and the enabled state do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var s = CurrentShape();
        if (!Intersections.RayCast(s, ray.origin, ray.direction, maxDistance, out float t, out var n))
            return false;
        hit = new RaycastHit { collider = this, distance = t, point = ray.GetPoint(t), normal = n };
        return true;
    }

    internal abstract WorldShape ComputeShape();

    // PERF: most colliders stand still (cells, the gate, the ground); their world shape is worked out again
    // only when their transform or their own size has changed.
    private WorldShape cachedShape;
    private int cachedStamp = -1;
    private Vector3 cachedCenter;
    private Vector3 cachedSize;

    /// <summary>The world shape, from the cache while neither the placement nor the shape's values changed.</summary>
    internal ref readonly WorldShape CurrentShape()
    {
        int stamp = Placement.WorldStamp;
        // PERF: the two kinds are told apart by a type test rather than a virtual call per collider and step;
        // a sphere keeps its radius in the size's x.
        Vector3 center, size;
        if (IsSphere)
        {
            var sphere = Unsafe.As<SphereCollider>(this);
            center = sphere.center_;
            size = new Vector3(sphere.radius_, 0f, 0f);
        }
        else
        {
            var box = Unsafe.As<BoxCollider>(this);
            center = box.center_;
            size = box.size_;
        }
        if (stamp != cachedStamp || center != cachedCenter || size != cachedSize)
        {
            cachedShape = ComputeShape();
            cachedStamp = stamp;
            cachedCenter = center;
            cachedSize = size;
        }
        return ref cachedShape;
    }

    /// <summary>A sphere (else a box): fixed by the kind.</summary>
    internal readonly bool IsSphere;

    internal abstract Vector3 WorldCenter();

    protected internal sealed override void OnEnable()
    {
        layer = gameObject.layer;
        hasSweep = false;
        Physics.Register(this);
    }

    protected internal sealed override void OnDisable() => Physics.Unregister(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    internal Vector3 center_;
    internal Vector3 size_ = Vector3.One;

    public Vector3 center
    {
        get => center_;
        set
        {
            center_ = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => size_;
        set
        {
            size_ = value;
            ShapeChanged();
        }
    }

    public BoxCollider() : base(sphere: false)
    {
    }

    internal override Vector3 WorldCenter() => Placement.TransformPoint(center_);

    internal override WorldShape ComputeShape()
    {
        var t = Placement;
        var half = Vector3.Abs(size_ * t.lossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center_), t.rotation, half);
    }
}

/// <summary>A sphere around <see cref="center"/> (local space); its world radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    internal Vector3 center_;
    internal float radius_ = 0.5f;

    public Vector3 center
    {
        get => center_;
        set
        {
            center_ = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radius_;
        set
        {
            radius_ = value;
            ShapeChanged();
        }
    }

    public SphereCollider() : base(sphere: true)
    {
    }

    internal override Vector3 WorldCenter() => Placement.TransformPoint(center_);

    internal override WorldShape ComputeShape()
    {
        var t = Placement;
        var s = Vector3.Abs(t.lossyScale);
        float r = MathF.Abs(radius_) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(center_), r);
    }
}
