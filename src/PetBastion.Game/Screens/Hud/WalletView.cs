using PetBastion.Game.Data;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>A wallet's count at the top of the gameplay screen, kept up with the wallet's change event.</summary>
public abstract class WalletView : Component
{
    public Text? text;

    private readonly Listeners listeners;

    protected WalletView(EventKey changed)
    {
        listeners = new Listeners().On(changed, Refresh);
    }

    /// <summary>The amount this view shows from <paramref name="data"/>.</summary>
    protected abstract SecuredDouble Amount(GameData data);

    protected override void OnEnable()
    {
        listeners.Attach();
        // Shown again after a revive: catch up with what changed while hidden.
        Refresh();
    }

    protected override void OnDisable() => listeners.Detach();

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        // A frame later the level run has its record.
        yield return null;
        Refresh();
    }

    /// <summary>Shows the running record's amount; nothing changes while no level runs.</summary>
    protected void Refresh()
    {
        var data = Settings.RunningGameData();
        if (data is not null && text is not null)
            text.text = Amount(data).FormattedString;
    }
}
