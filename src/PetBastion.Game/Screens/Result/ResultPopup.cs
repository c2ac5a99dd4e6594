using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>
/// What the win and lose screens share: the stage number, the gem bonus just paid and the gem total, which
/// follows every gem change while the screen is open. They appear at once, without the frame's opening.
/// </summary>
public abstract class ResultPopup : MonoFrame
{
    public const string LevelPrefix = "LEVEL";

    /// <summary>The gem bonus of this stage end.</summary>
    public Text? bonus;

    /// <summary>The gem total.</summary>
    public Text? gem;

    /// <summary>The stage number.</summary>
    public Text? level;

    private readonly Action onUpdateUI;

    protected ResultPopup()
    {
        onUpdateUI = OnUpdateUI;
    }

    public GameData? GameData => Settings.RunningGameData();

    /// <summary>The bonus this screen shows for a stage.</summary>
    protected abstract SecuredDouble GetBonus(int levelIndex);

    /// <summary>Ends the stage: the continue button.</summary>
    public abstract void Reload();

    public virtual void OnUpdateUI()
    {
        var data = GameData;
        if (data is not null && gem is not null)
            gem.text = data.gem.FormattedString;
    }

    /// <summary>Replaces the frame's opening: the screen stands in place at once.</summary>
    protected override void OnEnable()
    {
        StillFrame.Open(this);
        OnUpdateUI();
        EventDispatcher.Instance.AddListener(EventKey.OnGemChanged, onUpdateUI);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.OnGemChanged, onUpdateUI);

    protected override void Start()
    {
        var data = GameData;
        if (data is null)
        {
            Log.Warning(GetType().Name + ": no level is running; the screen shows no numbers");
            return;
        }
        if (bonus is not null)
            bonus.text = GetBonus(data.levelIndex).FormattedString;
        if (gem is not null)
            gem.text = data.gem.FormattedString;
        if (level is not null)
            level.text = LevelPrefix + (data.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
