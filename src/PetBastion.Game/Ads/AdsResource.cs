/*
 * Caches one identifier set: Instance loads it by name on first read, unless AdsSettings.Apply has
 * already stored one, and keeps it until Apply or ResetState changes the field.
 */
namespace PetBastion.Game.Advertising;

/// <summary>The identifiers in use, as a settings asset loaded by name on first use.</summary>
public sealed class AdsResource
{
    public const string ResourceName = "AdsResource";

    internal static AdsResource? instance;

    internal static void ResetState() => instance = null;

    public IDResource iDResource = new();

    public static AdsResource Instance
    {
        get
        {
            if (instance is not null)
                return instance;
            instance = Resources.Load<AdsResource>(ResourceName);
            if (instance is null)
            {
                Log.Warning("AdsResource not found in the resources; using the ad network's test identifiers");
                // Cached like a loaded one, so later reads skip the lookup and its warning.
                instance = new AdsResource();
            }
            return instance;
        }
    }
}
