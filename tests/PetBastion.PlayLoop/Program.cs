using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using PetBastion.Engine;
using PetBastion.Game;
using PetBastion.Game.Bot;
using PetBastion.Game.Data;
using PetBastion.Game.Economy;
using PetBastion.Kitbase;

// Plays the game headless with the bot on the data folder args[0], as fast as it goes, until it is
// killed. It tells its parent, one line at a time on stdout:
//   LOADED <digest>          the saved record the game started from ("-": none), after its first frame
//   SAVING <digest>          a write of the store begins (digest of its saved record)
//   SAVED                    that write returned
//   END <win|lose|revive> <digest> <unsaved 0|1>   a level ended in the frame just finished
//   LOG <level> <message>    a warning or an error of the game
// The digest is the SHA-256 of the "GAMEDATA" text, so the parent can tell records apart exactly.

if (args.Length < 3 || args[1] != "--content")
{
    Console.Error.WriteLine("usage: PetBastion.PlayLoop <data dir> --content <dir> [--seed N] [--shop] [--exit-on-stdin-eof]");
    return 2;
}
string dataDir = Path.GetFullPath(args[0]);
string content = Path.GetFullPath(args[2]);
int seed = 1;
bool shop = false;
for (int i = 3; i < args.Length; i++)
{
    if (args[i] == "--seed" && i + 1 < args.Length)
        seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--shop")
        shop = true;
    else if (args[i] == "--exit-on-stdin-eof")
        PlayLoop.ExitWhenParentGoes();
}

var output = Console.Out;
Log.SetStderr(false);
Log.AddSink(new PlayLoop.ReportSink(output));
World.Reset(seed);
Screen.SetSize(540, 960);
// No network from a test: the time check fails at once, as it does offline.
InternetTime.Current = new PlayLoop.Offline();
Directory.CreateDirectory(dataDir);
Application.persistentDataPath = dataDir;
// As the host has it: periodic writes on the store's own thread.
PrefsStore.Current = new PrefsStore(new PlayLoop.TracingBackend(new FilePrefsBackend(DataFolder.PrefsFile(dataDir)), output)) { WritesInBackground = true };
string loaded = PlayLoop.Digest(PrefsStore.Current.TryGet(Settings.GAMEDATA, out var stored) && stored.Kind == PrefKind.String ? stored.String : null);

GameApp.Boot(new GameOptions { Headless = true, Autoplay = true, ContentDirectory = content });
// The shop-buying bot wins its levels fast, so the later levels still end within a run.
AutoPlayer.UseShop = shop;
GameApp.Start();
// Told once the game has started from it (its first frame reads the record), so that a kill timed
// from here lands while the game plays.
World.Tick(1f / 60f);
PlayLoop.Say(output, "LOADED " + loaded);

string? ended = null;
EventDispatcher.Instance.AddListener(EventKey.MANAGER_WIN, () => ended = "win");
EventDispatcher.Instance.AddListener(EventKey.MANAGER_LOSE, () => ended = "lose");
EventDispatcher.Instance.AddListener(EventKey.REVIVE, () => ended = "revive");
while (true)
{
    World.Tick(1f / 60f);
    if (ended is null)
        continue;
    var store = PrefsStore.Current;
    PlayLoop.Say(output, "END " + ended + " " + PlayLoop.Digest(store.GetString(Settings.GAMEDATA, "")) + " " + (store.HasUnsavedChanges ? "1" : "0"));
    ended = null;
}

internal static class PlayLoop
{
    public static string Digest(string? text) =>
        string.IsNullOrEmpty(text) ? "-" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static void Say(TextWriter output, string line)
    {
        lock (output)
        {
            output.Write(line + "\n");
            output.Flush();
        }
    }

    public static void ExitWhenParentGoes()
    {
        var watchdog = new Thread(static () =>
        {
            try
            {
                while (Console.In.Read() >= 0)
                {
                }
            }
            catch (IOException)
            {
            }
            Environment.Exit(3);
        })
        { IsBackground = true };
        watchdog.Start();
    }

    public sealed class TracingBackend(IPrefsBackend inner, TextWriter output) : IPrefsBackend
    {
        public IReadOnlyDictionary<string, PrefValue> Load() => inner.Load();

        public bool Save(IReadOnlyDictionary<string, PrefValue> entries)
        {
            Say(output, "SAVING " + Digest(entries.TryGetValue(Settings.GAMEDATA, out var v) && v.Kind == PrefKind.String ? v.String : null));
            bool ok = inner.Save(entries);
            if (ok)
                Say(output, "SAVED");
            return ok;
        }

        public bool TryGetBackupString(string key, out string value) => inner.TryGetBackupString(key, out value);

        public void KeepBackupOnNextSave() => inner.KeepBackupOnNextSave();
    }

    public sealed class Offline : IInternetTimeSource
    {
        public InternetTimeRequest Send() => InternetTimeRequest.Done(InternetTimeAnswer.Failure("offline in the kill test"));
    }

    public sealed class ReportSink(TextWriter output) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level is LogLevel.Warning or LogLevel.Error)
                Say(output, "LOG " + entry.Level + " " + entry.Message.Replace('\n', ' '));
        }
    }
}
