using System.IO;
using PetBastion.Game.Content;

namespace PetBastion.Game.Advertising;

/// <summary>
/// The simulated ad and consent services' settings ("ads.json" in the content folder), read through the
/// content reader leniently: a missing or bad file, or a bad value, costs one warning and falls back to
/// the defaults below, because ads must never stop the game.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    /// <summary>The settings in use; the defaults until <see cref="Load"/> runs.</summary>
    public static AdsSettings Current { get; set; } = new();

    internal static void ResetState() => Current = new AdsSettings();

    /// <summary>Seconds (unscaled) an ad load takes before it answers.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>The chance, 0..1, that a load answers "no fill".</summary>
    public float FailureProbability { get; set; } = 0.1f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded ad must stay open to earn its reward.</summary>
    public float RewardedCountdownSeconds { get; set; } = 5f;

    /// <summary>Whether the consent service asks this player for consent.</summary>
    public bool ConsentRequired { get; set; }

    /// <summary>Seconds (unscaled) before the consent service answers an update.</summary>
    public float ConsentUpdateDelaySeconds { get; set; } = 0.5f;

    /// <summary>Makes every consent update answer with an error (to try the error paths).</summary>
    public bool ConsentUpdateError { get; set; }

    /// <summary>The device both services treat as a test device: 32 upper-case hexadecimal characters.</summary>
    public string TestDeviceId { get; set; } = "8F3C2A91D4E7B6050A1C9E2F7D3B4A68";

    public IDResource Ids { get; set; } = new();

    private const string Instead = "the default ad settings are used there";

    private static readonly string[] Known =
    {
        "note", "loadDelaySeconds", "failureProbability", "interstitialCountdownSeconds", "rewardedCountdownSeconds",
        "consentRequired", "consentUpdateDelaySeconds", "consentUpdateError", "testDeviceId", "ids",
    };

    private static readonly string[] IdNames =
    {
        "AndroidAppId", "BannerAndroidAdUnitId", "InterstitialAndroidAdUnitId", "RewardedAndroidAdUnitId", "NativeAndroidAdUnitId",
        "IOSAppId", "BannerIOSAdUnitId", "InterstitialIOSAdUnitId", "RewardedIOSAdUnitId", "NativeIOSAdUnitId",
    };

    /// <summary>Reads "ads.json" from <paramref name="contentDir"/>, makes it <see cref="Current"/> and registers the "AdsResource".</summary>
    public static AdsSettings Load(string contentDir)
    {
        var reader = SettingsReader.Open(Path.Combine(contentDir ?? "", FileName), "using the default ad settings");
        var settings = reader is null ? new AdsSettings() : Read(reader);
        Apply(settings);
        return settings;
    }

    /// <summary>Makes <paramref name="settings"/> the ones in use, identifiers included.</summary>
    public static void Apply(AdsSettings settings)
    {
        Current = settings ?? throw new ArgumentNullException(nameof(settings));
        var resource = new AdsResource { iDResource = settings.Ids };
        Resources.Register(AdsResource.ResourceName, resource);
        AdsResource.instance = resource;
    }

    /// <summary>Settings from JSON text; each bad value keeps its default and all problems go into one warning.</summary>
    public static AdsSettings Parse(string json, string source)
    {
        var reader = SettingsReader.Parse(source, json, "using the default ad settings");
        return reader is null ? new AdsSettings() : Read(reader);
    }

    private static AdsSettings Read(SettingsReader reader)
    {
        var s = new AdsSettings();
        var root = reader.Root;
        reader.OnlyKnown(root, Known);
        if (reader.TryRead(root, "loadDelaySeconds", static n => n.AsFloat(0f, 600f), out float delay))
            s.LoadDelaySeconds = delay;
        if (reader.TryRead(root, "failureProbability", static n => n.AsFloat(0f, 1f), out float chance))
            s.FailureProbability = chance;
        if (reader.TryRead(root, "interstitialCountdownSeconds", static n => n.AsFloat(0f, 60f), out float inter))
            s.InterstitialCountdownSeconds = inter;
        if (reader.TryRead(root, "rewardedCountdownSeconds", static n => n.AsFloat(0.5f, 120f), out float reward))
            s.RewardedCountdownSeconds = reward;
        if (reader.TryRead(root, "consentRequired", static n => n.AsBool(), out bool required))
            s.ConsentRequired = required;
        if (reader.TryRead(root, "consentUpdateDelaySeconds", static n => n.AsFloat(0f, 30f), out float consentDelay))
            s.ConsentUpdateDelaySeconds = consentDelay;
        if (reader.TryRead(root, "consentUpdateError", static n => n.AsBool(), out bool error))
            s.ConsentUpdateError = error;
        if (reader.TryRead(root, "testDeviceId", static n => n.AsString(), out string device))
        {
            if (IsTestDeviceId(device))
                s.TestDeviceId = device;
            else
                reader.Problem("testDeviceId: expected 32 upper-case hexadecimal characters");
        }
        if (root.Optional("ids") is { } ids)
        {
            if (ids.Kind != System.Text.Json.JsonValueKind.Object)
                reader.Problem("ids: expected an object { ... }");
            else
                ReadIds(reader, ids, s.Ids);
        }
        reader.Report(Instead);
        return s;
    }

    private static void ReadIds(SettingsReader reader, ContentNode ids, IDResource r)
    {
        reader.OnlyKnown(ids, IdNames);
        foreach (var name in IdNames)
        {
            if (!reader.TryRead(ids, name, static n => n.AsString(), out string value))
                continue;
            bool app = name is "AndroidAppId" or "IOSAppId";
            if (!IDResource.IsValidId(value, app))
            {
                reader.Problem("ids." + name + " is not " + (app ? "an app" : "an ad unit") + " identifier");
                continue;
            }
            switch (name)
            {
                case "AndroidAppId": r.AndroidAppId = value; break;
                case "BannerAndroidAdUnitId": r.BannerAndroidAdUnitId = value; break;
                case "InterstitialAndroidAdUnitId": r.InterstitialAndroidAdUnitId = value; break;
                case "RewardedAndroidAdUnitId": r.RewardedAndroidAdUnitId = value; break;
                case "NativeAndroidAdUnitId": r.NativeAndroidAdUnitId = value; break;
                case "IOSAppId": r.IOSAppId = value; break;
                case "BannerIOSAdUnitId": r.BannerIOSAdUnitId = value; break;
                case "InterstitialIOSAdUnitId": r.InterstitialIOSAdUnitId = value; break;
                case "RewardedIOSAdUnitId": r.RewardedIOSAdUnitId = value; break;
                default: r.NativeIOSAdUnitId = value; break;
            }
        }
    }

    /// <summary>32 characters, each 0-9 or A-F.</summary>
    public static bool IsTestDeviceId(string? id)
    {
        if (id is null || id.Length != 32)
            return false;
        foreach (char c in id)
            if (!char.IsAsciiDigit(c) && c is not (>= 'A' and <= 'F'))
                return false;
        return true;
    }
}
