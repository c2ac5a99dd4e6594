using PetBastion.Game.Data;

namespace PetBastion.Game.Screens;

/// <summary>The gem count at the top of the gameplay screen.</summary>
public class GemView : Component
{
    public Text? text;

    private readonly Action onGemChanged;

    public GemView()
    {
        onGemChanged = OnGemChanged;
    }

    protected override void OnEnable()
    {
        EventDispatcher.Instance.AddListener(EventKey.OnGemChanged, onGemChanged);
        // Shown again after a revive: catch up with what changed while hidden.
        OnGemChanged();
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.OnGemChanged, onGemChanged);

    protected override void Start() => StartRoutine(IEStart());

    private IEnumerator IEStart()
    {
        // A frame later the level run has its record.
        yield return null;
        OnGemChanged();
    }

    public void OnGemChanged()
    {
        var data = Settings.RunningGameData();
        if (data is not null && text is not null)
            text.text = data.gem.FormattedString;
    }
}
