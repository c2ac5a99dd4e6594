namespace PetBastion.Engine;

/// <summary>Fades and blocks a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>False when an enabled group on the element or a parent is not interactable.</summary>
    public static bool IsInteractable(Transform? t)
    {
        for (; t is not null; t = t.parent_)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.enabledState && !g.interactable)
                    return false;
            }
        }
        return true;
    }
}
