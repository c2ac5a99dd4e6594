using PetBastion.Game.Battle;
using PetBastion.Game.Sound;

namespace PetBastion.Game.Screens;

/// <summary>A won level: a handful of coins fly over the screen into the coin counter, which pops as each lands.</summary>
public sealed class WinCoinFlight : Component
{
    public const int Coins = 8;

    /// <summary>The coin counter's icon: where the coins go and what pops.</summary>
    public RectTransform? counter;

    public Sprite? coin;

    private readonly Action onWin;
    private readonly Action onStep;

    public WinCoinFlight()
    {
        onWin = OnWin;
        onStep = Pop;
    }

    protected override void OnEnable() => EventDispatcher.Instance.AddListener(EventKey.MANAGER_WIN, onWin);

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.MANAGER_WIN, onWin);

    public void OnWin()
    {
        var collector = Collector.Instance;
        if (collector is null || counter is null)
            return;
        collector.OnStep = onStep;
        collector.OnComplete = null;
        collector.Create(Centre(counter), coin, Coins);
    }

    private void Pop()
    {
        if (counter is null || !Exists(counter))
            return;
        counter.KillTweens();
        counter.localScale = new Vector3(1.25f, 1.25f, 1f);
        counter.TweenScale(1f, 0.2f).SetEase(Ease.OutBack);
        BattleAudio.Play(GameSounds.Collect, 0.3f);
    }

    private static readonly Vector3[] Corners = new Vector3[4];

    private static Vector3 Centre(RectTransform rt)
    {
        rt.GetWorldCorners(Corners);
        return (Corners[0] + Corners[2]) * 0.5f;
    }
}
