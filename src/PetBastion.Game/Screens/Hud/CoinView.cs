using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>The coin count at the top of the gameplay screen.</summary>
public class CoinView : Component
{
    public Text? text;

    private readonly Action onCoinChanged;

    public CoinView()
    {
        onCoinChanged = OnCoinChanged;
    }

    protected override void OnEnable()
    {
        EventDispatcher.Instance.AddListener(EventKey.OnCoinChanged, onCoinChanged);
        // Shown again after a revive: catch up with what changed while hidden.
        OnCoinChanged();
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.OnCoinChanged, onCoinChanged);

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        // A frame later the level run has its record.
        yield return null;
        OnCoinChanged();
    }

    public void OnCoinChanged()
    {
        var data = Settings.RunningGameData();
        if (data is not null && text is not null)
            text.text = data.coin.FormattedString;
    }
}
