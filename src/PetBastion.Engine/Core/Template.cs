namespace PetBastion.Engine;

/// <summary>
/// A template of an object tree (what an editor calls a prefab): a builder that makes a fresh copy
/// on every <see cref="Instantiate(Transform?)"/>. Awake and OnEnable of the copy's components run
/// only after the whole tree has been built, so components can find their children and siblings.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build, bool rectTransform = false)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
        IsRect = rectTransform;
    }

    public string Name { get; }

    public bool IsRect { get; }

    /// <summary>Whether copies are made active; a copy of an inactive template starts inactive.</summary>
    public bool activeSelf { get; private set; } = true;

    public void SetActive(bool value) => activeSelf = value;

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Transform? parent = null) => Copy(parent, null);

    /// <summary>A copy at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation) => Copy(parent, (position, rotation));

    private GameObject Copy(Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        World.BeginBatch();
        try
        {
            var go = Build();
            if (parent is not null)
                go.transform.SetParent(parent, false);
            if (placement is { } p)
                go.transform.SetPositionAndRotation(p.Position, p.Rotation);
            if (!activeSelf)
                go.SetActive(false);
            return go;
        }
        finally
        {
            World.EndBatch();
        }
    }

    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();

    /// <summary>
    /// A copy that stays inactive and whose components never wake: a picture of the template for hosts
    /// (icons, previews). Destroy it when done; nothing of it runs.
    /// </summary>
    public GameObject InstantiateInactive()
    {
        World.BeginBatch();
        try
        {
            var go = new GameObject(Name, IsRect);
            go.SetActive(false);
            build(go);
            return go;
        }
        finally
        {
            World.EndBatch();
        }
    }

    private GameObject Build()
    {
        var go = new GameObject(Name, IsRect);
        build(go);
        return go;
    }

    public override string ToString() => Name;
}
