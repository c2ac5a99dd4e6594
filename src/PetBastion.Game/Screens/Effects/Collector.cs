namespace PetBastion.Game.Screens;

/// <summary>
/// Icons that fly from random points of the screen to a target and report each arrival. It lives on the
/// interface, so its world is the canvas: positions and speed are in canvas units.
/// </summary>
public sealed class Collector : Component
{
    private static Collector? instance;

    internal static void ResetState() => instance = null;

    /// <summary>Run when the last icon in flight has arrived.</summary>
    public Action? OnComplete;

    /// <summary>Run at every arrival.</summary>
    public Action? OnStep;

    /// <summary>The most icons one <see cref="Create(Vector3, Sprite, int)"/> makes.</summary>
    public int CountMax = 8;

    /// <summary>Flight speed, canvas units per second.</summary>
    public float moveSpeed = 2400f;

    /// <summary>The icon used when none is given.</summary>
    public Sprite? iconDefault;

    private Template? itemCollectPrefab;
    private readonly List<ItemCollect> itemCollects = new();

    public static Collector? Instance
    {
        get
        {
            if (!Exists(instance))
                instance = FindObjectOfType<Collector>();
            return instance;
        }
    }

    /// <summary>Icons still on their way.</summary>
    public int InFlight => itemCollects.Count;

    /// <summary>The lower-left corner of the area the icons start in (the collector's own rectangle).</summary>
    public Vector3 BottomLeft => Corner(0);

    /// <summary>The upper-right corner of that area.</summary>
    public Vector3 UpRight => Corner(2);

    /// <summary>Sets the flying icon's template (an interface object carrying an <see cref="ItemCollect"/>).</summary>
    public void SetPrefab(Template prefab) => itemCollectPrefab = prefab;

    protected override void Awake()
    {
        if (!Exists(instance))
            instance = this;
        itemCollectPrefab ??= DefaultPrefab;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Up to <see cref="CountMax"/> icons from random points of the screen to <paramref name="target"/>.</summary>
    public void Create(Vector3 target, Sprite? icon, int count)
    {
        int n = Math.Clamp(count, 0, Math.Max(0, CountMax));
        var bl = BottomLeft;
        var ur = UpRight;
        for (int i = 0; i < n; i++)
            Spawn(new Vector3(Rng.Effects.Range(bl.X, ur.X), Rng.Effects.Range(bl.Y, ur.Y), 0f), target, icon);
    }

    /// <summary>One icon from <paramref name="start"/> to <paramref name="target"/>.</summary>
    public void Create(Vector3 start, Vector3 target, Sprite? icon) => Spawn(start, target, icon);

    /// <summary>An icon has arrived: it goes, and the callers hear of it.</summary>
    public void Remove(ItemCollect item)
    {
        if (!itemCollects.Remove(item))
            return;
        Destroy(item.gameObject);
        OnStep?.Invoke();
        if (itemCollects.Count == 0)
            OnComplete?.Invoke();
    }

    private void Spawn(Vector3 start, Vector3 target, Sprite? icon)
    {
        var prefab = itemCollectPrefab ??= DefaultPrefab;
        var go = prefab.Instantiate(transform);
        go.transform.position = start;
        go.SetActive(true);
        var item = go.GetComponent<ItemCollect>();
        if (item is null)
        {
            Log.Error("Collector: the icon template " + prefab.Name + " has no ItemCollect");
            Destroy(go);
            return;
        }
        item.Initialize(this, icon, target);
        itemCollects.Add(item);
    }

    private Vector3 Corner(int index)
    {
        if (transform is not RectTransform rt)
            return transform.position;
        rt.GetWorldCorners(Corners);
        return Corners[index];
    }

    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>One flying icon: a picture that passes the pointer through.</summary>
    public static readonly Template DefaultPrefab = new("ItemCollect", static go =>
    {
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        go.AddComponent<ItemCollect>().SetImage(image);
    }, rectTransform: true);
}
