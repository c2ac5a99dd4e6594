namespace PetBastion.Kitbase;

/// <summary>
/// The game's notification keys. A key and the integer of the same value address the same listener
/// table. Keys without a data note carry no data.
/// </summary>
public enum EventKey
{
    OnApplicationPause = 0,
    OnApplicationResume = 1,
    /// <summary>Data: the new coin amount (SecuredDouble).</summary>
    OnCoinChanged = 2,
    /// <summary>Data: the new gem amount (SecuredDouble).</summary>
    OnGemChanged = 3,
    MANAGER_INIT = 4,
    MANAGER_LOSE = 5,
    MANAGER_REPLAY = 6,
    MANAGER_NEXT = 7,
    MANAGER_STARTGAME = 8,
    MANAGER_WIN = 9,
    MANAGER_REVIVE = 10,
    /// <summary>Data: the new effects switch (bool).</summary>
    SFX_CHANGE = 11,
    /// <summary>Data: the new music switch (bool).</summary>
    SOUND_CHANGE = 12,
    DO_EMPTY = 13,
    LOAD_LEVEL = 14,
    /// <summary>Data: the cell holding the merged pet.</summary>
    DO_MERGE = 15,
    DO_BUY = 16,
    COIN_COLLECTED = 17,
    /// <summary>Data: the opened cell.</summary>
    OPEN_GIFT = 18,
    DO_RUN = 19,
    UNDO_RUN = 20,
    LEVEL_CHANGED = 21,
    EXP_CHANGED = 22,
    PET_RUN_MAX_CHANGED = 23,
    DISABLE_UP_SPEED = 24,
    ACTIVE_COIN_UP = 25,
    DISABLE_COIN_UP = 26,
    NEW_PET = 27,
    BOARD_CHANGED = 28,
    DELETE_PET = 29,
    ACTIVE_X2SPEED = 30,
    TURRET_UPGRADE = 31,
    INCOME_UPGRADE = 32,
    HP_UPGRADE = 33,
    DAMAGE_UPGRADE = 34,
    /// <summary>Data: the new wave index (int).</summary>
    WAVE_CHANGED = 35,
    HP_CHANGED = 36,
    ON_MOUSE_UP = 37,
    DO_MOVE = 38,
    DO_CONVERT = 39,
    BOSS_DIE = 40,
    SHOW_BANNER = 41,
    REVIVE = 42,
    WATCH_ADS_TO_UPGRADE = 43,
    BANNER_ADMOB_LOADED = 44,
}
