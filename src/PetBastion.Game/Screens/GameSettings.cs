using System.IO;
using PetBastion.Game.Content;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Game.Platform;

namespace PetBastion.Game.Screens;

/// <summary>
/// The addresses the game opens, read from "settings.json" in the content folder through the content
/// reader: the store page's prefix, the application identifier on the store, the privacy policy, and the
/// internet time source the offline earnings ask. The file is the only place these are written: a value
/// that is missing or not sound is left unset, so nothing is opened or asked for it, and one warning says
/// what was wrong. A guessed server is no better than none.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const int MaxIdentifierLength = 200;

    private const string Instead = "nothing is opened or asked for what is unset";

    private static readonly string[] Known = { "note", "storePagePrefix", "applicationId", "privacyPolicy", "internetTimeAddress" };

    /// <summary>The store page's address up to the identifier; empty: no store page to open.</summary>
    public string StorePagePrefix { get; private set; } = "";

    /// <summary>The identifier on the store; null: the one the platform reports.</summary>
    public string? ApplicationId { get; private set; }

    /// <summary>The privacy policy's address; empty: the notice has no link to open.</summary>
    public string PrivacyPolicy { get; private set; } = "";

    /// <summary>Where the offline earnings ask the time (any server that sends a Date header); null: no time request is sent.</summary>
    public string? InternetTimeAddress { get; private set; }

    /// <summary>Reads the folder's settings file and puts its values in place (store page, privacy notice, time source).</summary>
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
        var reader = SettingsReader.Open(path, Instead);
        if (reader is null)
            return settings;
        var root = reader.Root;
        reader.OnlyKnown(root, Known);
        // The prefix is checked as a whole address, with an identifier after it.
        if (TryReadLink(reader, "storePagePrefix", "id", "", "storePagePrefix is missing, so the rating has no store page to open", out string prefix))
            settings.StorePagePrefix = prefix;
        if (reader.TryRead(root, "applicationId", static n => n.AsString(), out string id))
        {
            if (IsIdentifier(id))
                settings.ApplicationId = id;
            else
                reader.Problem("applicationId: \"" + id + "\" is not an application identifier (letters, digits, '.', '_' and '-')");
        }
        if (TryReadLink(reader, "privacyPolicy", "", "", "privacyPolicy is missing, so the privacy notice has no link", out string policy))
            settings.PrivacyPolicy = policy;
        const string NoTimeRequest = "no time request is sent, so nothing is paid for time away";
        if (TryReadLink(reader, "internetTimeAddress", "", "; " + NoTimeRequest, "internetTimeAddress is missing; " + NoTimeRequest, out string time))
            settings.InternetTimeAddress = time;
        reader.Report(Instead);
        return settings;
    }

    /// <summary>
    /// Reads the web address <paramref name="member"/>: true when it is there and safe to open (checked with
    /// <paramref name="checkSuffix"/> after it). Otherwise the problem is noted: the reason and
    /// <paramref name="badTail"/> for a bad address, <paramref name="missing"/> for an absent one.
    /// </summary>
    private static bool TryReadLink(SettingsReader reader, string member, string checkSuffix, string badTail, string missing, out string link)
    {
        var root = reader.Root;
        if (reader.TryRead(root, member, static n => n.AsString(), out link))
        {
            if (UrlOpener.TryValidate(link + checkSuffix, out _, out string why))
                return true;
            reader.Problem(member + ": " + why + badTail);
        }
        else if (!root.Has(member))
            reader.Problem(missing);
        return false;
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
}
