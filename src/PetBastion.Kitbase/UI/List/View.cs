namespace PetBastion.Kitbase;

/// <summary>
/// A list that rebuilds one entry per data element from <see cref="itemPrefab"/> each time it becomes
/// active. <see cref="parent"/> is usually the content of a scroll view with a layout group.
/// </summary>
public abstract class View : Component
{
    /// <summary>One entry; its root carries an <see cref="Item"/>.</summary>
    public Template? itemPrefab;

    /// <summary>Where entries are created.</summary>
    public Transform? parent;

    protected List<Item> items = new();

    public List<Item> Items => items;

    /// <summary>
    /// The data elements, one per entry; null for none. Asked again at every step of a generation, so it
    /// must answer the same elements throughout one.
    /// </summary>
    public abstract List<object>? GetData();

    protected override void OnEnable() => Generate();

    /// <summary>Throws the old entries away and makes one per data element, in data order.</summary>
    public virtual void Generate()
    {
        Reset();
        if (GetData() is null)
            return;
        for (int index = 0; ; index++)
        {
            var data = GetData();
            if (data is null || index >= data.Count)
                break;
            if (itemPrefab is null)
            {
                Log.Warning("View " + name + " has no item template; the list stays empty");
                break;
            }
            var obj = itemPrefab.Instantiate(parent);
            var item = obj.GetComponent<Item>();
            if (item is null)
            {
                Log.Error("View " + name + ": the item template " + itemPrefab.Name + " has no Item; the list stops here");
                Destroy(obj);
                break;
            }
            item.UpdateUI(this, data[index]);
            obj.SetActive(true);
            items.Add(item);
        }
    }

    /// <summary>Destroys every entry and starts a new, empty list.</summary>
    public virtual void Reset()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is not null)
                Destroy(item.gameObject);
        }
        items = new List<Item>();
    }

    /// <summary>The entry's position in the list, or -1.</summary>
    public int IndexOf(Item item) => items.IndexOf(item);
}
