using System;
using System.IO;
using PetBastion.Engine;
using PetBastion.Game.Reporting;
using PetBastion.Kitbase;

namespace PetBastion.Game.Tests;

/// <summary>
/// A fresh world per test with its own data folder (removed afterwards), state None, an in-memory
/// preference store and new file-backed analytics. Exceptions from callbacks surface.
/// </summary>
public abstract class GameTest : IDisposable
{
    public const float Step = 1f / 60f;

    protected GameTest()
    {
        Log.SetStderr(false);
        World.Reset(seed: 1234);
        World.RethrowExceptions = true;
        GameManager.SetState(GameState.None);
        DataDir = Path.Combine(Path.GetTempPath(), "pb-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.persistentDataPath = DataDir;
        Prefs = new MemoryPrefsBackend();
        PrefsStore.Current = new PrefsStore(Prefs);
        // A returning player: the consent and privacy questions are answered, so their dialogs do not
        // cover the board in every test. Tests of those dialogs delete the keys.
        PrefsStore.Current.SetString("CONSENT_STATUS", "ACCEPTED");
        PrefsStore.Current.SetInt("PrivacyStatement", 1);
        Analytics.Sdk = new FileAnalyticsSdk();
        Analytics.CustomEvents = new FileCustomEventAnalytics();
        EventDispatcher.Instance.Clear();
        MainThreadDispatcher.ClearQueue();
        InternetTime.Current = FakeTimeSource.Offline;
    }

    /// <summary>This test's data folder (Application.persistentDataPath).</summary>
    protected string DataDir { get; }

    /// <summary>What reached "disk" of the preference store.</summary>
    protected MemoryPrefsBackend Prefs { get; }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            World.Tick(Step);
    }

    public virtual void Dispose()
    {
        World.RethrowExceptions = false;
        World.Reset();
        GameManager.SetState(GameState.None);
        PrefsStore.Current = new PrefsStore();
        Application.persistentDataPath = "";
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not a test failure.
        }
        GC.SuppressFinalize(this);
    }
}
