namespace PetBastion.Game.Controller;

/// <summary>Small questions about the pointer that the board input asks.</summary>
public static class InputUtils
{
    /// <summary>
    /// A finger has just touched the board: exactly one touch, in its first frame, and not on the
    /// interface (a tap on a button or a popup is not a press on the board).
    /// </summary>
    public static bool PointerDown() =>
        Input.touchCount == 1
        && Input.GetTouch(0).phase == TouchPhase.Began
        && !EventSystem.IsPointerOverGameObject();
}
