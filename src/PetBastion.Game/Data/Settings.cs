namespace PetBastion.Game.Data;

/// <summary>The game's preference keys, the saved record and the three flags.</summary>
public static class Settings
{
    public const string GAMEDATA = "GAMEDATA";
    public const string COIN_UP = "COIN_UP";
    public const string RATED = "RATED";
    public const string TUTORIAL = "TUTORIAL";

    /// <summary>Declared with the others; nothing reads or writes it.</summary>
    public const string LEVEL_INDEX = "LEVEL_INDEX";

    /// <summary>
    /// The saved record, parsed afresh on every read; null when the key is absent or empty. A stored text
    /// that is not a sound record is mended here, once, for whoever reads it first (see
    /// <see cref="SavedGameRecovery"/>): the bad text is kept under another key and the backup's last good
    /// record, or none, takes its place. Setting writes the whole record as JSON; it reaches the disk with
    /// the store's next save.
    /// </summary>
    public static GameData? GameData
    {
        get
        {
            if (!PrefsStore.Current.TryGet(GAMEDATA, out var stored))
                return null;
            if (stored.Kind != PrefKind.String)
                return SavedGameRecovery.Recover(stored, "it holds " + stored.Kind.ToString().ToLowerInvariant() + " instead of text");
            string text = stored.String;
            if (text.Length == 0)
                return null;
            if (SavedGameRecovery.TryRead(text, out var data, out string problem))
                return data;
            return SavedGameRecovery.Recover(stored, problem);
        }
        set => IPlayerPrefs.Set(GAMEDATA, value);
    }

    /// <summary>The permanent double-coin flag.</summary>
    public static bool CoinUp
    {
        get => IPlayerPrefs.GetBool(COIN_UP, false);
        set => IPlayerPrefs.SetBool(COIN_UP, value);
    }

    /// <summary>True once the player has gone to rate the game.</summary>
    public static bool Rated
    {
        get => IPlayerPrefs.GetBool(RATED, false);
        set => IPlayerPrefs.SetBool(RATED, value);
    }

    /// <summary>True once the tutorial has been closed.</summary>
    public static bool Tutorial
    {
        get => IPlayerPrefs.GetBool(TUTORIAL, false);
        set => IPlayerPrefs.SetBool(TUTORIAL, value);
    }

    // ---- the running record's coins ----

    /// <summary>
    /// Finds the record of the running level run, or null when no level runs. The level run sets this
    /// when it starts.
    /// </summary>
    private static readonly Func<GameData?> NoLevelRunning = static () => null;

    public static Func<GameData?> RunningGameData { get; set; } = NoLevelRunning;

    public static void AddCoin(SecuredDouble v) => Running("AddCoin")?.AddCoin(v);

    public static void SpendCoin(SecuredDouble v) => Running("SpendCoin")?.SpendCoin(v);

    public static bool SpentCoin(SecuredDouble v) => Running("SpentCoin")?.SpentCoin(v) ?? false;

    public static bool EnoughCoin(SecuredDouble v) => Running("EnoughCoin")?.EnoughCoin(v) ?? false;

    private static GameData? Running(string operation)
    {
        var data = RunningGameData();
        if (data is null)
            Log.Warning("Settings." + operation + ": no level is running; the coins are left as they are");
        return data;
    }

    // ---- the store page ----

    /// <summary>The store-page address up to the application's identifier.</summary>
    /// <summary>The store page's address up to the identifier, from the settings file; empty: no store page.</summary>
    public static string StorePagePrefix { get; set; } = "";

    /// <summary>The identifier on the store page; null means the engine's <see cref="Application.identifier"/>.</summary>
    public static string? StoreIdentifier { get; set; }

    internal static void ResetState()
    {
        RunningGameData = NoLevelRunning;
        StorePagePrefix = "";
        StoreIdentifier = null;
    }

    public static string StorePageAddress => StorePagePrefix.Length == 0 ? "" : StorePagePrefix + (StoreIdentifier ?? Application.identifier);

    /// <summary>Opens the game's store page.</summary>
    public static void Rate() => Application.OpenURL(StorePageAddress);
}
