namespace PetBastion.Engine;

/// <summary>
/// An animation controller as data: integer, float and bool parameters and triggers. The models'
/// procedural animation components read them every frame; nothing here plays clips itself.
/// </summary>
public sealed class Animator : Component
{
    // PERF: a model has a few parameters; small parallel arrays keep lookups allocation-free.
    private string[] names = new string[4];
    private float[] values = new float[4];
    private byte[] kinds = new byte[4];
    private int count;

    private const byte IntKind = 1, FloatKind = 2, BoolKind = 3, TriggerKind = 4;

    /// <summary>Playback speed the procedural animation applies.</summary>
    public float speed = 1f;

    /// <summary>Changes at every write that changes a parameter: a reader that saw this value may keep what it read.</summary>
    public int Version { get; private set; }

    public void SetInteger(string name, int value) => Set(name, value, IntKind);

    public int GetInteger(string name) => (int)Get(name);

    public void SetFloat(string name, float value) => Set(name, value, FloatKind);

    public float GetFloat(string name) => Get(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, BoolKind);

    public bool GetBool(string name) => Get(name) != 0f;

    public void SetTrigger(string name) => Set(name, 1f, TriggerKind);

    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>Reads and clears a trigger: true once per <see cref="SetTrigger"/>.</summary>
    public bool ConsumeTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0 || values[i] == 0f)
            return false;
        values[i] = 0f;
        Version++;
        return true;
    }

    private int IndexOf(string name)
    {
        // PERF: callers pass the same constant strings, so the references are compared first; the texts
        // are read only for a name passed from another string.
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(names[i], name))
                return i;
        for (int i = 0; i < count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    private void Set(string name, float value, byte kind)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (count == names.Length)
            {
                Array.Resize(ref names, count * 2);
                Array.Resize(ref values, count * 2);
                Array.Resize(ref kinds, count * 2);
            }
            i = count++;
            names[i] = name;
        }
        // PERF: the walk writes the same state every frame; readers that saw it need not look it up again.
        else if (values[i] == value && kinds[i] == kind)
        {
            return;
        }
        values[i] = value;
        kinds[i] = kind;
        Version++;
    }

    private float Get(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? 0f : values[i];
    }
}
