using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using PetBastion.Engine;

namespace PetBastion.Bench;

/// <summary>
/// What one write of the store costs the frame it happens in: the game's store as it stands after an
/// hour of play (the saved record of a 25-cell board, the flags and timers), written atomically to a
/// real file (serialise, tmp file, flush to the disk, replace keeping the backup).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string dir = "";
    private PrefsStore store = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "pb-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = new PrefsStore(new FilePrefsBackend(Path.Combine(dir, "prefs.json")));
        var record = new System.Text.StringBuilder("{\"board\":{\"data\":[");
        for (int i = 0; i < 25; i++)
            record.Append(i == 0 ? "" : ",").Append("{\"_value\":").Append(i % 12).Append(",\"_squareType\":1}");
        record.Append("]},\"bills\":[");
        for (int i = 0; i < 12; i++)
            record.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"rate\":").Append(40 + i).Append('}');
        record.Append("],\"level\":31,\"currentExp\":1200,\"autoBuy\":true,\"levelIndex\":29,\"hpLevel\":40,\"damageLevel\":45,\"incomeLevel\":38,\"turretLevel\":9,"
            + "\"gem\":{\"key\":-3913845523946239834,\"masked\":-1.7236427062740373E-167},\"coin\":{\"key\":7113845523946239834,\"masked\":5.123456789E+201}}");
        store.SetString("GAMEDATA", record.ToString());
        foreach (var key in new[] { "CONSENT_STATUS", "FIRST_DAY_CDINTER_KEY", "TIME_OFFLINE_CACHE", "petsunlock" })
            store.SetString(key, "2026-12-25T19:42:51.1857005+00:00");
        foreach (var key in new[] { "PrivacyStatement", "TUTORIAL", "sfxmode", "soundmode", "AutoBuyOn", "RATED" })
            store.SetInt(key, 1);
        store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Description = "store write after a change (atomic, flushed to the disk)")]
    public bool WriteChanged()
    {
        store.SetInt("counter", ++counter);
        return store.Save();
    }

    [Benchmark(Description = "store write with nothing changed (skipped)")]
    public bool WriteUnchanged() => store.Save();

    [Benchmark(Description = "frame's share of a write handed to the writer thread")]
    public void HandToWriter()
    {
        store.WritesInBackground = true;
        store.SetInt("counter", ++counter);
        store.SaveInBackground();
        store.WritesInBackground = false;
    }
}
