using PetBastion.Game.Advertising;
using PetBastion.Game.Shop;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// Desktop habits on the gameplay screen: Escape closes the popup on top (as its close button would) or,
/// with none open, opens the pause popup; Space or B buys with the main buy button. Keys do nothing while
/// the privacy notice, the consent form or a full-screen advertisement is up, and popups that want an
/// answer of their own (the win and lose screens, rewards, the tutorial) stay until they get it.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public GamePlayUI? screen;

    private BuyPetMain? buy;

    // A key press stands for a tap in the middle of the button.
    private static readonly PointerEventData KeyTap = new();

    protected override void Update()
    {
        bool escape = Input.GetKeyDown(Key.Escape);
        bool buyKey = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.B);
        if (!escape && !buyKey)
            return;
        if (FirstRunDialogs.AnyOpen || AdNetwork.IsFullScreenAdShowing)
            return;
        var top = StackUI.Instance?.Current as MonoFrame;
        if (escape)
        {
            if (top is not null)
                Close(top);
            else if (GameManager.IsState(GameState.Playing))
                screen?.OpenSettings();
            return;
        }
        if (top is null && GameManager.IsState(GameState.Playing))
            Buy();
    }

    /// <summary>Closes <paramref name="frame"/> the way its own buttons would, if it has a way out that asks nothing.</summary>
    public static void Close(MonoFrame frame)
    {
        System.ArgumentNullException.ThrowIfNull(frame);
        if (frame is YesNoPopup question)
        {
            // A notice with one button is dismissed with it; a question is answered "no".
            if (question.ButtonNo is { activeSelf: true })
                question.No();
            else if (question.ButtonYes is { activeSelf: true })
                question.Yes();
            return;
        }
        var close = FindClose(frame.transform);
        if (close is not null && close.interactable)
            close.OnPointerClick(KeyTap);
    }

    private static RippleButton? FindClose(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            if (child.gameObject.name == "Close" && child.gameObject.GetComponent<RippleButton>() is { } button)
                return button;
            var inner = FindClose(child);
            if (inner is not null)
                return inner;
        }
        return null;
    }

    private void Buy()
    {
        if (buy is null || !buy.IsAlive)
            buy = FindObjectOfType<BuyPetMain>();
        var button = buy?.Ripple;
        // The button greys out (and ignores taps) when the pet cannot be paid; the key does the same.
        if (button is not null && button.gameObject.activeInHierarchy && button.interactable)
            button.OnPointerClick(KeyTap);
    }
}
