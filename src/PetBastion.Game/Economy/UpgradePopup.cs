using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Economy;

/// <summary>The upgrade popup: the gem total over the four upgrade entries, which do the rest themselves.</summary>
public class UpgradePopup : MonoFrame
{
    /// <summary>The gem total.</summary>
    public Text? gem;

    private readonly Action onUpdateUI;

    public UpgradePopup()
    {
        onUpdateUI = OnUpdateUI;
    }

    public GameData? GameData => Settings.RunningGameData();

    /// <summary>Replaces the frame's opening: the popup stands in place at once.</summary>
    protected override void OnEnable()
    {
        StillFrame.Open(this);
        OnUpdateUI();
        EventDispatcher.Instance.AddListener(EventKey.OnGemChanged, onUpdateUI);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.OnGemChanged, onUpdateUI);

    public void OnUpdateUI()
    {
        var data = GameData;
        if (data is not null && gem is not null)
            gem.text = data.gem.FormattedString;
    }

    public static Template CreateTemplate() => UpgradePopupLayout.CreateTemplate();
}
