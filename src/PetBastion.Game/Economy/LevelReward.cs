/*
 * Turns each LEVEL_CHANGED event received while the component is enabled into a RewardPopup, which
 * itself picks and pays the bundle.
 */
using PetBastion.Game.Data;
using PetBastion.Game.Level;

namespace PetBastion.Game.Economy;

/// <summary>Opens the reward popup every time the player's level rises.</summary>
public class LevelReward : Component
{
    /// <summary>
    /// Kept so that OnEnable and OnDisable hand the dispatcher the same delegate instance.
    /// </summary>
    private readonly Action onLevelChanged;

    public LevelReward()
    {
        onLevelChanged = OnLevelChanged;
    }

    public SubGame? SubGame => Game.Instance?.SubGame;

    public GameData? GameData => SubGame?.GameData;

    /// <summary>
    /// 0 when the game, its sub-game or the record is missing.
    /// </summary>
    public int CurrentLevel => GameData?.level ?? 0;

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.LEVEL_CHANGED, onLevelChanged);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.LEVEL_CHANGED, onLevelChanged);

    public void OnLevelChanged()
    {
        var stack = StackUI.Instance;
        if (stack is null)
        {
            // The popup does the paying, so returning here pays nothing for this level change.
            Log.Warning("LevelReward: no popup stack to show the level reward in");
            return;
        }
        stack.Show<RewardPopup>(null, false, true);
    }
}
