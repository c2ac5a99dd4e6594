using PetBastion.Game.Level;

namespace PetBastion.Game.Bot;

/// <summary>
/// What the autoplayer sees of the screen: where an element or a board cell is in screen pixels, and
/// whether a tap there would land on it (the top-most element under the point), as a player's eye would judge.
/// </summary>
public static class BotScreen
{
    // PERF: one reused list for every button search.
    private static readonly List<RippleButton> Buttons = new(16);

    /// <summary>The middle of <paramref name="element"/>, when it is active and on screen.</summary>
    public static bool TryCentre(RectTransform? element, out Vector2 at)
    {
        at = default;
        if (element is null || !EngineObject.Exists(element) || !element.gameObject.activeInHierarchy)
            return false;
        at = RectTransformUtility.GetScreenCenter(element);
        return OnScreen(at);
    }

    /// <summary>True when the top-most interface element under <paramref name="at"/> is <paramref name="target"/> or inside it.</summary>
    public static bool Lands(Vector2 at, Transform target)
    {
        var hit = EventSystem.Raycast(at);
        return hit is not null && (ReferenceEquals(hit.transform, target) || hit.transform.IsChildOf(target));
    }

    /// <summary>A tap point for <paramref name="element"/> that the element itself would receive.</summary>
    public static bool TryTapPoint(RectTransform? element, out Vector2 at) =>
        TryCentre(element, out at) && Lands(at, element!);

    /// <summary>True when nothing of the interface covers <paramref name="at"/> (a press there reaches the board).</summary>
    public static bool Clear(Vector2 at) => EventSystem.Raycast(at) is null;

    public static bool OnScreen(Vector2 at) =>
        at.X >= 1f && at.Y >= 1f && at.X <= Screen.width - 1f && at.Y <= Screen.height - 1f;

    /// <summary>Where a world point is on screen, through the main camera.</summary>
    public static bool TryWorld(Vector3 world, out Vector2 at)
    {
        at = default;
        var camera = Camera.main;
        if (camera is null)
            return false;
        var p = camera.WorldToScreenPoint(world);
        at = new Vector2(p.X, p.Y);
        return OnScreen(at);
    }

    /// <summary>The board cell <paramref name="index"/> on screen, a little above its floor, where its pet stands.</summary>
    public static bool TryCell(int index, out Vector2 at) => TryWorld(BoardLayout.CellPosition(index) + new Vector3(0f, 0.3f, 0f), out at);

    /// <summary>
    /// The active, interactable tap button named <paramref name="name"/> under <paramref name="root"/>
    /// (null for any name), or null.
    /// </summary>
    public static RippleButton? FindButton(Transform root, string? name)
    {
        Buttons.Clear();
        root.gameObject.GetComponentsInChildren(Buttons);
        RippleButton? found = null;
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (!b.isActiveAndEnabled || !b.interactable)
                continue;
            if (name is null || b.gameObject.name == name)
            {
                found = b;
                break;
            }
        }
        Buttons.Clear();
        return found;
    }

    /// <summary>The <paramref name="k"/>-th active, interactable tap button under <paramref name="root"/> (wrapping), or null.</summary>
    public static RippleButton? AnyButton(Transform root, int k)
    {
        Buttons.Clear();
        root.gameObject.GetComponentsInChildren(Buttons);
        int live = 0;
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (Buttons[i].isActiveAndEnabled && Buttons[i].interactable)
                live++;
        }
        RippleButton? found = null;
        if (live > 0)
        {
            int want = ((k % live) + live) % live;
            for (int i = 0; i < Buttons.Count; i++)
            {
                var b = Buttons[i];
                if (!b.isActiveAndEnabled || !b.interactable)
                    continue;
                if (want-- == 0)
                {
                    found = b;
                    break;
                }
            }
        }
        Buttons.Clear();
        return found;
    }
}
