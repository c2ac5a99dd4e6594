using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>
/// The addresses the game opens, read from "settings.json" in the content folder: the store page's prefix,
/// the application identifier on the store, the privacy policy, and the internet time source the offline
/// earnings ask. A value that is missing or not sound keeps its built-in default; one warning says what was
/// wrong. The time address is the exception: one that is not sound sends no request at all (every time
/// check then fails), because a guessed server is no better than none.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string DefaultStorePagePrefix = "https://play.google.com/store/apps/details?id=";
    public const int MaxIdentifierLength = 200;

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    private static readonly string[] Known = { "note", "storePagePrefix", "applicationId", "privacyPolicy", "internetTimeAddress" };

    /// <summary>The store page's address up to the identifier.</summary>
    public string StorePagePrefix { get; private set; } = DefaultStorePagePrefix;

    /// <summary>The identifier on the store; null: the one the platform reports.</summary>
    public string? ApplicationId { get; private set; }

    public string PrivacyPolicy { get; private set; } = PrivacyStatement.BuiltInLink;

    /// <summary>Where the offline earnings ask the time (any server that sends a Date header); null: no sound address was given.</summary>
    public string? InternetTimeAddress { get; private set; } = InternetTime.DefaultAddress;

    /// <summary>Reads the folder's settings file and puts its values in place (store page, privacy notice).</summary>
    public static GameSettings Load(string contentDir)
    {
        var settings = Read(Path.Combine(contentDir ?? "", FileName));
        settings.Apply();
        return settings;
    }

    /// <summary>Reads a settings file; never throws.</summary>
    public static GameSettings Read(string path)
    {
        var settings = new GameSettings();
        string text;
        try
        {
            FileKind.RequireRegular(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning(FileName + ": cannot read " + path + " (" + e.Message + "); using the built-in store and privacy addresses");
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            Log.Warning(FileName + ": not valid JSON (" + e.Message + "); using the built-in store and privacy addresses");
            return settings;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning(FileName + ": expected an object { ... }; using the built-in store and privacy addresses");
                return settings;
            }
            var problems = new List<string>();
            foreach (var member in root.EnumerateObject())
            {
                if (Array.IndexOf(Known, member.Name) < 0)
                    problems.Add("unknown member \"" + member.Name + "\"");
            }

            if (TryText(root, "storePagePrefix", problems, out var prefix) && prefix is not null)
            {
                if (UrlOpener.TryValidate(prefix + "id", out _, out string why))
                    settings.StorePagePrefix = prefix;
                else
                    problems.Add("storePagePrefix: " + why);
            }
            if (TryText(root, "applicationId", problems, out var id) && id is not null)
            {
                if (IsIdentifier(id))
                    settings.ApplicationId = id;
                else
                    problems.Add("applicationId: \"" + id + "\" is not an application identifier (letters, digits, '.', '_' and '-')");
            }
            if (TryText(root, "privacyPolicy", problems, out var policy) && policy is not null)
            {
                if (UrlOpener.TryValidate(policy, out _, out string why))
                    settings.PrivacyPolicy = policy;
                else
                    problems.Add("privacyPolicy: " + why);
            }
            // Absent or null keeps the built-in time address; anything else must be a sound one.
            bool timeIsText = TryText(root, "internetTimeAddress", problems, out var time);
            string timeProblem = "";
            if (timeIsText && time is not null && UrlOpener.TryValidate(time, out _, out timeProblem))
                settings.InternetTimeAddress = time;
            else if (!timeIsText || time is not null)
            {
                settings.InternetTimeAddress = null;
                problems.Add(timeIsText
                    ? "internetTimeAddress: " + timeProblem + "; no time request is sent, so nothing is paid for time away"
                    : "no time request is sent, so nothing is paid for time away");
            }
            if (problems.Count > 0)
                Log.Warning(FileName + ": " + string.Join("; ", problems) + "; the built-in value is used where one was wrong");
        }
        return settings;
    }

    /// <summary>Puts the values where the game reads them.</summary>
    public void Apply()
    {
        Settings.StorePagePrefix = StorePagePrefix;
        Settings.StoreIdentifier = ApplicationId;
        PrivacyStatement.DefaultLink = PrivacyPolicy;
        InternetTime.Address = InternetTimeAddress;
    }

    /// <summary>True for an identifier like "com.studio.game": letters, digits, '.', '_' and '-', starting with a letter or digit.</summary>
    public static bool IsIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdentifierLength || !char.IsAsciiLetterOrDigit(id[0]))
            return false;
        for (int i = 1; i < id.Length; i++)
        {
            char c = id[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_' && c != '-')
                return false;
        }
        return true;
    }

    // Absent and null both mean "use the default"; anything but text is a problem.
    private static bool TryText(JsonElement root, string name, List<string> problems, out string? value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            return true;
        if (v.ValueKind != JsonValueKind.String)
        {
            problems.Add(name + ": expected text in quotes");
            return false;
        }
        value = v.GetString();
        return true;
    }
}
