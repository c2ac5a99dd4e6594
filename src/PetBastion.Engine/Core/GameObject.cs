namespace PetBastion.Engine;

/// <summary>A named node of the scene: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf_ = true;
    internal bool activeInHierarchy_;
    internal bool persistent;
    internal bool pendingSync;

    public string tag = "Untagged";

    private int layer_;

    public GameObject(string name = "GameObject") : this(name, false)
    {
    }

    /// <param name="name">The object's name.</param>
    /// <param name="rectTransform">True for an interface element, which gets a <see cref="RectTransform"/>.</param>
    public GameObject(string name, bool rectTransform)
    {
        this.name = name;
        transform = rectTransform ? new RectTransform() : new Transform();
        transform.gameObject = this;
        components.Add(transform);
        World.OnObjectCreated(this);
    }

    public Transform transform { get; private set; }

    public RectTransform? rectTransform => transform as RectTransform;

    public int layer
    {
        get => layer_;
        set
        {
            int layer = value < 0 ? 0 : value > 31 ? 31 : value;
            if (layer == layer_)
                return;
            layer_ = layer;
            // Colliders keep their object's layer for the physics step.
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider c)
                    c.layer = layer;
            }
        }
    }

    public bool activeSelf => activeSelf_;

    public bool activeInHierarchy => activeInHierarchy_;

    public GameObject gameObject => this;

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf_ == value)
            return;
        activeSelf_ = value;
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// For an inactive object kept to be used again in place of a new copy: every component of it and of its
    /// children runs Start again after its next activation, as a new copy's would.
    /// </summary>
    public void StartAgain()
    {
        if (activeInHierarchy_)
            throw new InvalidOperationException(name + " is active; only an inactive object can start again");
        for (int i = 0; i < components.Count; i++)
            components[i].started = false;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.StartAgain();
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = transform.parent_;
        UpdateActiveInHierarchy(parent is null || parent.gameObject.activeInHierarchy_);
    }

    // PERF: a child takes its parent's state from the walk instead of looking its parent up again.
    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = activeSelf_ && !destroyed && parentActive;
        if (now == activeInHierarchy_)
            return;
        activeInHierarchy_ = now;
        if (!now)
        {
            for (int i = 0; i < components.Count; i++)
                components[i].StopAllRoutines();
        }
        World.SyncComponents(this);
        var children = transform.children;
        // Read at each child: a callback above may have switched this object again.
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.UpdateActiveInHierarchy(activeInHierarchy_);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("an object has exactly one transform");
        if (destroyed)
            throw new InvalidOperationException("cannot add a component to destroyed object " + name);
        c.gameObject = this;
        components.Add(c);
        if (c is Rigidbody)
        {
            bodies++;
            Physics.BodyLinksChanged();
        }
        World.SyncComponent(c);
    }

    // PERF: rigid bodies attached and not destroyed, so a collider finds its body without looking through
    // every component of every object above it at each physics step.
    internal int bodies;

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed)
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed)
                results.Add(t);
    }

    /// <summary>This object's component of type T, or the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy_)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy_)
            return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed)
                results.Add(t);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object's component of type T, or the nearest one among its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf_ = value;
}
