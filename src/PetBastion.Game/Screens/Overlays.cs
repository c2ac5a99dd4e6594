namespace PetBastion.Game.Screens;

/// <summary>The two overlays that are not popups of the stack: the board's tooltip and the privacy notice.</summary>
public static class Overlays
{
    /// <summary>
    /// Adds the tooltip and the privacy notice to the canvas under <paramref name="canvasRoot"/>. Call it once
    /// the rest of the canvas is built: the tooltip goes just under the popup stack (popups cover it), the
    /// privacy notice over everything.
    /// </summary>
    public static void AddToCanvas(Transform canvasRoot)
    {
        System.ArgumentNullException.ThrowIfNull(canvasRoot);
        var tooltip = Tooltip.Create(canvasRoot);
        var stack = canvasRoot.gameObject.GetComponentInChildren<StackUI>(includeInactive: true);
        if (stack is not null && stack.transform.parent == canvasRoot)
            tooltip.transform.SetSiblingIndex(stack.transform.GetSiblingIndex());
        var notice = PrivacyStatement.Create(canvasRoot);
        notice.transform.SetAsLastSibling();
    }
}
