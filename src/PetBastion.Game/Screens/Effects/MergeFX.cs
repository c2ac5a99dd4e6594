using PetBastion.Game.Data;
using PetBastion.Game.Level;
using PetBastion.Game.UiKit;

namespace PetBastion.Game.Screens;

/// <summary>A burst above the cell where two pets merged or a gift box was opened.</summary>
public sealed class MergeFX : Component
{
    /// <summary>Above the pet and a little towards the camera, so the burst is not hidden by the model.</summary>
    public static readonly Vector3 Offset = new(0f, 3f, -0.5f);

    public ParticleSystem? particleSystem;

    private readonly Listeners listeners;

    public MergeFX() => listeners = new Listeners().On(EventKey.DO_MERGE, OnSquare).On(EventKey.OPEN_GIFT, OnSquare);

    public List<SquareView>? SquareViews => Game.Instance?.SubGame?.SquareViews;

    protected override void OnEnable()
    {
        listeners.Attach();
    }

    protected override void OnDisable()
    {
        listeners.Detach();
    }

    /// <summary>Plays the burst over the view of <paramref name="data"/> (a <see cref="Square"/>); nothing without a view.</summary>
    public void OnSquare(object? data)
    {
        if (data is not Square square || particleSystem is null)
            return;
        var views = SquareViews;
        if (views is null)
            return;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!Exists(view) || !ReferenceEquals(view.Square, square))
                continue;
            particleSystem.transform.position = view.transform.position + Offset;
            particleSystem.Play();
            return;
        }
    }
}
