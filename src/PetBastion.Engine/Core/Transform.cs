using System.Runtime.CompilerServices;

namespace PetBastion.Engine;

public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    internal Transform? parent_;
    internal readonly List<Transform> children = new(2);

    private Vector3 localPosition_;
    private Quaternion localRotation_ = Quaternion.Identity;
    private Vector3 localScale_ = Vector3.One;
    private Matrix4x4 localToWorld_ = Matrix4x4.Identity;

    // PERF: a write bumps this transform's own version and touches nothing else; a read checks the cached
    // matrix against its own version and the parent's world stamp, walking up to the root. Writes no
    // longer walk the subtree below them, which made every animated joint re-mark its whole limb each
    // frame once the drawing had read it clean.
    private int localVersion;
    private int cachedLocalVersion = -1;
    private int cachedParentStamp;
    private int worldStamp;

    // PERF: counts every transform's writes; a transform checked since the last write anywhere is still
    // right without walking up again (the drawing reads every matrix once a frame, writing none).
    private static int writesAnywhere;
    private int checkedAt = -1;

    // The physics step's marks (Physics.WatchOwn and the like) and the collider on this object: set where a
    // collider sits on or below this transform, so that a write tells the step which shapes to work out again.
    internal byte physicsWatch;
    internal Collider? physicsCollider;

    public Transform? parent
    {
        get => parent_;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent_ is not null)
                t = t.parent_;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPosition_;
        set
        {
            localPosition_ = value;
            MarkDirty();
            OnLocalPositionAssigned();
        }
    }

    public Quaternion localRotation
    {
        get => localRotation_;
        set
        {
            localRotation_ = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScale_;
        set
        {
            localScale_ = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotation_);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld_;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            // PERF: a parent that stands still is asked for its inverse at every world-space write below it
            // (effects placed each step under a fixed holder); it is inverted again only when it moved.
            var cache = inverse ??= new InverseCache();
            if (cache.stamp != worldStamp || !cache.valid)
            {
                Matrix4x4.Invert(localToWorld_, out cache.matrix);
                cache.stamp = worldStamp;
                cache.valid = true;
            }
            return cache.matrix;
        }
    }

    private sealed class InverseCache
    {
        public Matrix4x4 matrix;
        public int stamp;
        public bool valid;
    }

    private InverseCache? inverse;

    public Vector3 position
    {
        // A root's world matrix ends in its local position, exactly: no matrix to rebuild for it.
        get => parent_ is null ? localPosition_ : localToWorldMatrix.Translation;
        set => localPosition = parent_ is null ? value : parent_.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent_ is null ? localRotation_ : parent_.rotation * localRotation_;
        set => localRotation = parent_ is null ? value : Quaternion.Inverse(parent_.rotation) * value;
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale_;
            for (var p = parent_; p is not null; p = p.parent_)
                s *= p.localScale_;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Rotation.Forward, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Rotation.Right, rotation);

    public Vector3 up => Vector3.Transform(Rotation.Up, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotation.Euler(eulerDegrees);
        if (space == Space.Self)
            localRotation = localRotation_ * q;
        else
            rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Rotation.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - position;
        if (d.LengthSquared() > 1e-12f)
            rotation = Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this transform under another (null: to the scene root).</summary>
    /// <param name="newParent">The new parent.</param>
    /// <param name="worldPositionStays">Keep the world placement (true) or the local values (false).</param>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent_ || destroyed)
            return;
        for (var p = newParent; p is not null; p = p.parent_)
        {
            if (p == this)
                throw new InvalidOperationException("cannot parent " + name + " under its own child");
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        var old = parent_;
        // A collider below finds its body on this branch or above it: the answer can change only when the old
        // or the new line of parents holds a body.
        if (HasBodyAbove(old) || HasBodyAbove(newParent))
            Physics.BodyLinksChanged();
        old?.children.Remove(this);
        parent_ = newParent;
        if (physicsWatch != 0)
            Physics.WatchFrom(newParent);
        MarkDirty();
        newParent?.children.Add(this);
        World.OnParentChanged(gameObject, old, newParent);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale_ = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            rotation = wr;
            OnParentChanged();
            position = wp;
        }
        else
        {
            MarkDirty();
            OnParentChanged();
        }
        gameObject.UpdateActiveInHierarchy();
    }

    internal static bool HasBodyAbove(Transform? t)
    {
        for (; t is not null; t = t.parent_)
        {
            if (t.gameObject.bodies > 0)
                return true;
        }
        return false;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parent_ is not null)
            return parent_.children.IndexOf(this);
        return World.RootIndex(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent_ is null)
            return;
        var list = parent_.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                if (t.children[i].gameObject.name == part)
                {
                    next = t.children[i];
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent_)
            if (t == other)
                return true;
        return false;
    }

    internal void MarkDirty()
    {
        localVersion = unchecked(localVersion + 1);
        writesAnywhere = unchecked(writesAnywhere + 1);
        if (physicsWatch != 0)
            Physics.NoteMove(this);
    }

    /// <summary>
    /// Changes whenever this transform's world placement may have changed (its own values or a parent's):
    /// a cheap key for caches of anything worked out from the world matrix.
    /// </summary>
    internal int WorldStamp
    {
        get
        {
            EnsureWorld();
            return worldStamp;
        }
    }

    /// <summary>Brings the cached world matrix up to date with this transform's and its parents' values.</summary>
    // PERF: the check inlines into every reader (and into the walk up), so a transform already checked since
    // the last write costs no call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (checkedAt != writesAnywhere)
            Refresh();
    }

    private void Refresh()
    {
        int parentStamp = 0;
        var p = parent_;
        if (p is not null)
        {
            p.EnsureWorld();
            parentStamp = p.worldStamp;
        }
        if (cachedLocalVersion == localVersion && cachedParentStamp == parentStamp)
        {
            checkedAt = writesAnywhere;
            return;
        }
        var local = Matrix4x4.CreateScale(localScale_) * Matrix4x4.CreateFromQuaternion(localRotation_) *
                    Matrix4x4.CreateTranslation(localPosition_);
        localToWorld_ = p is null ? local : local * p.localToWorld_;
        cachedLocalVersion = localVersion;
        cachedParentStamp = parentStamp;
        // The stamp only needs to differ from the one the children remember; a re-parented child bumps
        // its own version, so stamps of different parents never get compared.
        worldStamp = unchecked(worldStamp + 1);
        checkedAt = writesAnywhere;
    }

    /// <summary>Writes the local position without the interface layout reacting to it.</summary>
    internal void SetLocalPositionRaw(Vector3 p)
    {
        localPosition_ = p;
        MarkDirty();
    }

    protected virtual void OnLocalPositionAssigned()
    {
    }

    protected virtual void OnParentChanged()
    {
    }

    protected virtual void OnSiblingOrderChanged()
    {
    }
}
