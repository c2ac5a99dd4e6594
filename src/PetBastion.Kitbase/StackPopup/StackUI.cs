using System.Globalization;

namespace PetBastion.Kitbase;

/// <summary>
/// The scene's popup stack. The top frame is the current popup; showing a new one can pause or
/// dismiss it, and dismissing the top brings the one below back.
/// </summary>
public sealed class StackUI : Component, IFrameListener
{
    private static StackUI? instance;

    internal static void ResetState() => instance = null;

    private readonly Stack<IFrame> frames = new();

    /// <summary>The scene's stack, found by a scene search when none is known.</summary>
    public static StackUI? Instance => FindCached(ref instance);

    public IFrame? Current => frames.Count > 0 ? frames.Peek() : null;

    public Stack<IFrame> GetFrames() => frames;

    /// <summary>Shows a frame on top: the current one is dismissed or paused first, as asked.</summary>
    public void Show(MonoFrame frame, object? data, bool dismissCurrent, bool pauseCurrent)
    {
        var current = Current;
        if (dismissCurrent && current is not null)
        {
            frames.Pop();
            // Its dismissal must not come back here and resume anything.
            current.Listener = null;
            current.Dismiss();
        }
        else if (current is not null && pauseCurrent)
        {
            current.Pause();
        }
        frames.Push(frame);
        frame.Listener = this;
        frame.Show(data);
    }

    /// <summary>Makes a new popup of type T from its template "T/T" and shows it.</summary>
    public void Show<T>(object? data = null, bool dismissCurrent = false, bool pauseCurrent = true) where T : MonoFrame =>
        Show<T>(out _, data, dismissCurrent, pauseCurrent);

    /// <summary>As <see cref="Show{T}(object?, bool, bool)"/>, handing the new popup back (null when its template is missing).</summary>
    public void Show<T>(out T? frame, object? data = null, bool dismissCurrent = false, bool pauseCurrent = true) where T : MonoFrame
    {
        frame = null;
        string path = TemplatePath<T>();
        var template = Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error(path + " not found!");
            return;
        }
        var obj = template.Instantiate(transform);
        frame = obj.GetComponent<T>();
        if (frame is null)
        {
            Log.Error(path + " has no " + typeof(T).Name + " on it; the popup is not shown");
            Destroy(obj);
            return;
        }
        Show(frame, data, dismissCurrent, pauseCurrent);
    }

    /// <summary>Where a popup type's template is registered: its short name as folder and as name.</summary>
    public static string TemplatePath<T>() where T : MonoFrame =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", typeof(T).Name, typeof(T).Name);

    /// <summary>Dismisses the current popup, if there is one.</summary>
    public void Pop()
    {
        var current = Current;
        current?.Dismiss();
    }

    /// <summary>Dismisses every popup, top first, without resuming any.</summary>
    public void DismissAllFrames()
    {
        while (frames.Count > 0)
        {
            var frame = frames.Pop();
            frame.Listener = null;
            frame.Dismiss();
        }
    }

    public void OnShown(MonoFrame frame)
    {
    }

    /// <summary>
    /// A dismissed frame leaves the stack wherever it sits (one closed while another opened over it during its
    /// fade is no longer on top); only when it was on top does the one below come back.
    /// </summary>
    public void OnDismissed(MonoFrame frame)
    {
        frame.Listener = null;
        if (frames.Count == 0)
            return;
        if (ReferenceEquals(frames.Peek(), frame))
        {
            frames.Pop();
            Current?.Resume();
            return;
        }
        Remove(frame);
    }

    private readonly List<IFrame> above = new();

    private void Remove(IFrame frame)
    {
        above.Clear();
        while (frames.Count > 0)
        {
            var top = frames.Pop();
            if (ReferenceEquals(top, frame))
                break;
            above.Add(top);
        }
        for (int i = above.Count - 1; i >= 0; i--)
            frames.Push(above[i]);
        above.Clear();
    }

    public void OnPaused(MonoFrame frame)
    {
    }

    public void OnResumed(MonoFrame frame)
    {
    }
}
