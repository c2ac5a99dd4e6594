using System;
using System.IO;
using PetBastion.Engine;
using PetBastion.Game.Economy;
using PetBastion.Game.Reporting;
using PetBastion.Testing;

namespace PetBastion.Game.Tests;

/// <summary>
/// A fresh process per test with its own data folder (removed afterwards), an in-memory preference
/// store, new file-backed analytics and no network.
/// </summary>
public abstract class GameTest : FreshProcessTest
{
    protected GameTest()
    {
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
        InternetTime.Current = FakeTimeSource.Offline;
    }

    /// <summary>This test's data folder (Application.persistentDataPath).</summary>
    protected string DataDir { get; }

    /// <summary>What reached "disk" of the preference store.</summary>
    protected MemoryPrefsBackend Prefs { get; }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not a test failure.
        }
    }
}
