namespace PetBastion.Game.Advertising;

/// <summary>
/// The ad network's identifiers per platform. The constructor fills the network's public sample
/// test identifiers, so a build without its own settings can never serve (or be paid for) real ads.
/// </summary>
[Serializable]
public sealed class IDResource
{
    public string AndroidAppId = "ca-app-pub-3940256099942544~3347511713";
    public string BannerAndroidAdUnitId = "ca-app-pub-3940256099942544/6300978111";
    public string InterstitialAndroidAdUnitId = "ca-app-pub-3940256099942544/1033173712";
    public string RewardedAndroidAdUnitId = "ca-app-pub-3940256099942544/5224354917";
    public string NativeAndroidAdUnitId = "ca-app-pub-3940256099942544/2247696110";
    public string IOSAppId = "ca-app-pub-3940256099942544~1458002511";
    public string BannerIOSAdUnitId = "ca-app-pub-3940256099942544/2934735716";
    public string InterstitialIOSAdUnitId = "ca-app-pub-3940256099942544/4411468910";
    public string RewardedIOSAdUnitId = "ca-app-pub-3940256099942544/1712485313";
    public string NativeIOSAdUnitId = "ca-app-pub-3940256099942544/3986624511";

    /// <summary>"ca-app-pub-", 16 digits, then "~" (an app) or "/" (an ad unit) and 10 digits.</summary>
    public static bool IsValidId(string? id, bool appId)
    {
        const string Prefix = "ca-app-pub-";
        if (id is null || id.Length != Prefix.Length + 16 + 1 + 10 || !id.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        int at = Prefix.Length;
        for (int i = 0; i < 16; i++)
            if (!char.IsAsciiDigit(id[at + i]))
                return false;
        if (id[at + 16] != (appId ? '~' : '/'))
            return false;
        for (int i = at + 17; i < id.Length; i++)
            if (!char.IsAsciiDigit(id[i]))
                return false;
        return true;
    }
}
