/*
 * Holds a placement's unit identifier and format, and leaves loading, showing and hiding to
 * subclasses such as Admob, which builds its retry schedule on Request.
 */
namespace PetBastion.Game.Advertising;

/// <summary>An advertisement placement of one format.</summary>
public abstract class Ads : IMedia
{
    public enum Type
    {
        Rewarded = 0,
        Interstitial = 1,
        Banner = 2,
        Native = 3,
    }

    public string AdUnitId;
    public Type type;

    protected Ads(string adUnitId, Type type)
    {
        // A null identifier becomes an empty string, so AdUnitId starts non-null.
        AdUnitId = adUnitId ?? "";
        this.type = type;
    }

    public abstract void Initialize();

    public abstract void Show(Action? complete, Action? fail);

    public abstract void Destroy();

    public abstract void Hide();

    public abstract void Request();

    public abstract bool IsLoaded();
}
