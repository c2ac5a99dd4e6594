using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>
/// The simulated ad and consent services' settings ("ads.json" in the content folder). A missing or bad
/// file, or a bad value, costs one warning and falls back to the defaults: ads must never stop the game.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    /// <summary>The settings in use; the defaults until <see cref="Load"/> runs.</summary>
    public static AdsSettings Current { get; set; } = new();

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

    /// <summary>Reads "ads.json" from <paramref name="contentDir"/>, makes it <see cref="Current"/> and registers the "AdsResource".</summary>
    public static AdsSettings Load(string contentDir)
    {
        string path = Path.Combine(contentDir ?? "", FileName);
        AdsSettings settings;
        if (!File.Exists(path))
        {
            Log.Warning(path + " is missing; using the default ad settings");
            settings = new AdsSettings();
        }
        else
        {
            string text;
            try
            {
                FileKind.RequireRegular(path);
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(path + " cannot be read (" + e.Message + "); using the default ad settings");
                text = "";
            }
            settings = text.Length == 0 ? new AdsSettings() : Parse(text, path);
        }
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
        var settings = new AdsSettings();
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                problems.Add("the file is not a JSON object");
            else
                Read(doc.RootElement, settings, problems);
        }
        catch (JsonException e)
        {
            settings = new AdsSettings();
            problems.Clear();
            problems.Add("not valid JSON (" + e.Message + ")");
        }
        if (problems.Count > 0)
            Log.Warning(source + ": " + string.Join("; ", problems) + " - using the defaults there");
        return settings;
    }

    private static void Read(JsonElement root, AdsSettings s, List<string> problems)
    {
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "loadDelaySeconds":
                    if (Number(v, 0f, 600f, p.Name, problems) is float delay)
                        s.LoadDelaySeconds = delay;
                    break;
                case "failureProbability":
                    if (Number(v, 0f, 1f, p.Name, problems) is float chance)
                        s.FailureProbability = chance;
                    break;
                case "interstitialCountdownSeconds":
                    if (Number(v, 0f, 60f, p.Name, problems) is float inter)
                        s.InterstitialCountdownSeconds = inter;
                    break;
                case "rewardedCountdownSeconds":
                    if (Number(v, 0.5f, 120f, p.Name, problems) is float reward)
                        s.RewardedCountdownSeconds = reward;
                    break;
                case "consentRequired":
                    if (Flag(v, p.Name, problems) is bool required)
                        s.ConsentRequired = required;
                    break;
                case "consentUpdateDelaySeconds":
                    if (Number(v, 0f, 30f, p.Name, problems) is float consentDelay)
                        s.ConsentUpdateDelaySeconds = consentDelay;
                    break;
                case "consentUpdateError":
                    if (Flag(v, p.Name, problems) is bool error)
                        s.ConsentUpdateError = error;
                    break;
                case "testDeviceId":
                    if (v.ValueKind == JsonValueKind.String && IsTestDeviceId(v.GetString()))
                        s.TestDeviceId = v.GetString()!;
                    else
                        problems.Add("testDeviceId must be 32 upper-case hexadecimal characters");
                    break;
                case "ids":
                    if (v.ValueKind == JsonValueKind.Object)
                        ReadIds(v, s.Ids, problems);
                    else
                        problems.Add("ids must be an object");
                    break;
                default:
                    problems.Add("unknown key \"" + p.Name + "\"");
                    break;
            }
        }
    }

    private static void ReadIds(JsonElement ids, IDResource r, List<string> problems)
    {
        foreach (var p in ids.EnumerateObject())
        {
            string? value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            bool app = p.Name is "AndroidAppId" or "IOSAppId";
            bool known = true;
            if (value is null || !IDResource.IsValidId(value, app))
            {
                if (IsIdName(p.Name))
                    problems.Add("ids." + p.Name + " is not " + (app ? "an app" : "an ad unit") + " identifier");
                else
                    problems.Add("unknown key \"ids." + p.Name + "\"");
                continue;
            }
            switch (p.Name)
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
                case "NativeIOSAdUnitId": r.NativeIOSAdUnitId = value; break;
                default: known = false; break;
            }
            if (!known)
                problems.Add("unknown key \"ids." + p.Name + "\"");
        }
    }

    private static bool IsIdName(string name) => name is "AndroidAppId" or "BannerAndroidAdUnitId" or "InterstitialAndroidAdUnitId"
        or "RewardedAndroidAdUnitId" or "NativeAndroidAdUnitId" or "IOSAppId" or "BannerIOSAdUnitId"
        or "InterstitialIOSAdUnitId" or "RewardedIOSAdUnitId" or "NativeIOSAdUnitId";

    private static float? Number(JsonElement v, float min, float max, string name, List<string> problems)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max)
            return (float)d;
        problems.Add(name + " must be a number from " + min.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " to " + max.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }

    private static bool? Flag(JsonElement v, string name, List<string> problems)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        problems.Add(name + " must be true or false");
        return null;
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
