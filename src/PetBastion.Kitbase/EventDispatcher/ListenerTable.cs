using System.Reflection;
using System.Runtime.CompilerServices;

namespace PetBastion.Kitbase;

/// <summary>
/// One key's listeners. An entry's identity is the (target, method) pair of the callback given at
/// registration, so a separately made callback for the same method of the same object finds it again.
/// Entries sit in slots; a new identity takes the most recently freed slot, else a new one at the end.
/// </summary>
internal sealed class ListenerTable
{
    private readonly List<Action<object?>?> slots = new(4);
    private readonly Dictionary<ListenerId, int> index = new(4);
    private readonly Stack<int> freed = new(2);

    public int Count => index.Count;

    public void Add(Delegate identity, Action<object?> callback)
    {
        var id = new ListenerId(identity);
        if (index.TryGetValue(id, out int slot))
        {
            slots[slot] = callback;
            return;
        }
        if (freed.Count > 0)
        {
            slot = freed.Pop();
            slots[slot] = callback;
        }
        else
        {
            slot = slots.Count;
            slots.Add(callback);
        }
        index.Add(id, slot);
    }

    public void Remove(Delegate identity)
    {
        if (!index.Remove(new ListenerId(identity), out int slot))
            return;
        slots[slot] = null;
        freed.Push(slot);
    }

    /// <summary>Copies the callbacks in slot order into <paramref name="buffer"/> (grown when too small); returns how many.</summary>
    public int CopyTo(ref Action<object?>[] buffer)
    {
        if (buffer.Length < index.Count)
            buffer = new Action<object?>[Math.Max(index.Count, buffer.Length * 2)];
        int n = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var callback = slots[i];
            if (callback is not null)
                buffer[n++] = callback;
        }
        return n;
    }

    private readonly struct ListenerId : IEquatable<ListenerId>
    {
        private readonly object? target;
        private readonly MethodInfo method;

        public ListenerId(Delegate callback)
        {
            target = callback.Target;
            method = callback.Method;
        }

        public bool Equals(ListenerId other) => ReferenceEquals(target, other.target) && method.Equals(other.method);

        public override bool Equals(object? obj) => obj is ListenerId other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(target is null ? 0 : RuntimeHelpers.GetHashCode(target), method.GetHashCode());
    }
}
