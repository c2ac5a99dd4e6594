using System;
using System.Numerics;

namespace PetBastion.Engine;

/// <summary>
/// A shape that ray casts hit and that reports contacts. Only enabled colliders on objects that are active
/// in the hierarchy take part: switching one off stops its contacts at once (the other side gets its exit
/// at the next physics step).
/// </summary>
public abstract class Collider : Component
{
    private static uint nextId;

    // Never reused within a process, so a pair key cannot alias a newer collider.
    internal readonly uint id;

    /// <summary>Index in the physics world's list; -1 while not taking part.</summary>
    internal int slot = -1;

    // Continuous bodies: where the centre was when the current sweep began.
    internal bool hasSweep;
    internal Vector3 sweepFrom;
    internal int sweepEpoch;
    internal Rigidbody? sweepBody;

    private protected Collider()
    {
        id = ++nextId;
        if (id == 0)
            id = ++nextId;
    }

    /// <summary>A trigger reports contacts and is hit by ray casts like any collider; nothing here pushes bodies apart.</summary>
    public bool isTrigger;

    /// <summary>The rigid body on this object or on the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-aligned box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            var s = ComputeShape();
            var b = new Bounds();
            b.SetMinMax(s.min, s.max);
            return b;
        }
    }

    /// <summary>Casts a ray against this collider alone (layers and the enabled state do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var s = ComputeShape();
        if (!Shapes.RayCast(s, ray.origin, ray.direction, maxDistance, out float t, out var n))
            return false;
        hit = new RaycastHit { collider = this, distance = t, point = ray.GetPoint(t), normal = n };
        return true;
    }

    internal abstract WorldShape ComputeShape();

    internal abstract bool IsSphere { get; }

    internal abstract Vector3 WorldCenter();

    protected internal sealed override void OnEnable()
    {
        hasSweep = false;
        Physics.Register(this);
    }

    protected internal sealed override void OnDisable() => Physics.Unregister(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool IsSphere => false;

    internal override Vector3 WorldCenter() => transform.TransformPoint(center);

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var half = Vector3.Abs(size * t.lossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
    }
}

/// <summary>A sphere around <see cref="center"/> (local space); its world radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override bool IsSphere => true;

    internal override Vector3 WorldCenter() => transform.TransformPoint(center);

    internal override WorldShape ComputeShape()
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(center), r);
    }
}
