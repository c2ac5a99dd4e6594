using PetBastion.Game.Content;

namespace PetBastion.Game.Battle;

/// <summary>One wave's mark on the wave bar: plain while the wave is to come or running, marked once it is cleared.</summary>
public sealed class WaveItem : Item
{
    public Sprite? normal;
    public Sprite? done;

    /// <summary>Shows one of the two sprites.</summary>
    public Image? avatar;

    /// <summary>Shown on a boss wave's mark until it is cleared (optional).</summary>
    public Image? boss;

    private Action? onUpdateUI;
    private bool bossWave;

    public int WaveIndex => ZombieController.Instance?.WaveIndex ?? 0;

    /// <summary>This mark's wave: its place among its container's children, less the one child ahead of the marks.</summary>
    public int Index => index;

    public bool IsDone => avatar is not null && done is not null && ReferenceEquals(avatar.sprite, done);

    public override void UpdateUI(View view, object data)
    {
        base.UpdateUI(view, data);
        bossWave = data is WaveData wave && wave.type == WaveData.Type.Boss;
        OnUpdateUI();
    }

    protected override void OnEnable()
    {
        onUpdateUI ??= OnUpdateUI;
        EventDispatcher.Instance.AddListener(EventKey.WAVE_CHANGED, onUpdateUI);
    }

    protected override void OnDisable() => EventDispatcher.Instance.RemoveListener(EventKey.WAVE_CHANGED, onUpdateUI!);

    public void OnUpdateUI()
    {
        index = transform.GetSiblingIndex() - 1;
        if (avatar is not null)
        {
            avatar.sprite = normal;
            if (index < WaveIndex)
                avatar.sprite = done;
        }
        if (boss is not null)
            boss.enabled = bossWave && index >= WaveIndex;
    }
}
