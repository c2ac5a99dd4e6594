using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Shop;

/// <summary>The shop button: shown once the shop sells something, shaking while a new pet waits to be seen.</summary>
public class ButtonControl : Component
{
    public const float ShakePause = 2f;

    /// <summary>The button that opens the shop.</summary>
    public GameObject? shopButton;

    /// <summary>The badge on it.</summary>
    public GameObject? notification;

    private Routine? effect;
    private readonly WaitSeconds pause = new(ShakePause);
    private readonly Listeners listeners;
    private readonly Action restoreScale;

    public ButtonControl()
    {
        listeners = new Listeners().On(EventKey.DO_MERGE, OnMerge).On(EventKey.NEW_PET, OnNewPet);
        restoreScale = RestoreScale;
    }

    /// <summary>What a tap on the locked spot says: which best pet opens the shop.</summary>
    public static string LockedText(GameData? data)
    {
        // The shop opens once ValueMax + PetMaxCount - 4 is above 0: a best pet of 0-based level 5 - PetMaxCount.
        int level = System.Math.Max(1, 6 - (data?.PetMaxCount ?? 0));
        return "The shop opens when you merge a LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pet!";
    }

    /// <summary>Bound to the locked spot: a one-button notice saying when the shop opens.</summary>
    public void OnLockedTap()
    {
        var stack = StackUI.Instance;
        if (stack is null)
            return;
        stack.Show<YesNoPopup>(out var notice, null, false, false);
        if (notice is null)
            return;
        notice.SetContent("OK", null, LockedText(Game.Instance?.SubGame?.GameData), null, null);
        // A sentence on the light panel reads in dark ink; the white title look is for a word or two.
        if (notice.title is not null)
        {
            notice.title.color = PopupKit.Ink;
            notice.title.outlineColor = Color.clear;
            notice.title.shadowColor = Color.clear;
        }
    }

    /// <summary>True while the shake cycle runs.</summary>
    public bool Shaking => effect is not null && !effect.IsDone;

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    protected override void Start() => StartRoutine(FirstCheck());

    private IEnumerator FirstCheck()
    {
        yield return null;
        OnMerge();
    }

    public void OnMerge()
    {
        var data = Purchase.RunningData;
        if (shopButton is not null && data is not null)
            shopButton.SetActive(data.ValueUnlock > 0);
    }

    public void OnNewPet()
    {
        notification?.SetActive(true);
        if (effect is not null)
            StopRoutine(effect);
        effect = StartRoutine(Effect());
    }

    public void DisableNotification()
    {
        notification?.SetActive(false);
        if (effect is not null)
        {
            StopRoutine(effect);
            effect = null;
        }
    }

    private IEnumerator Effect()
    {
        while (true)
        {
            if (shopButton is not null && shopButton.activeSelf)
                shopButton.transform.ShakeScale(0.3f, 1f, 10, 90f, false, true).OnComplete(restoreScale);
            yield return pause;
        }
    }

    private void RestoreScale()
    {
        if (shopButton is not null)
            shopButton.transform.localScale = Vector3.One;
    }
}
