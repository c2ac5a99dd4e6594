using System;
using System.Globalization;
using System.Threading;
using PetBastion.Engine;
using PetBastion.SaveLoop;

// Saves the store at args[0] over and over (counter = i, payload = SaveLoopPayload.For(i)) and prints
// "saved i" after each save returns, until it is killed. The crash test kills it at random moments.
// With --exit-on-stdin-eof it also stops when its parent closes stdin, so a test that dies cannot
// leave it running.

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PetBastion.SaveLoop <store path> [--exit-on-stdin-eof]");
    return 2;
}

if (args.Length > 1 && args[1] == "--exit-on-stdin-eof")
{
    var watchdog = new Thread(static () =>
    {
        try
        {
            while (Console.In.Read() >= 0)
            {
            }
        }
        catch (System.IO.IOException)
        {
        }
        Environment.Exit(3);
    })
    { IsBackground = true };
    watchdog.Start();
}

var store = new PrefsStore(new FilePrefsBackend(args[0]));
for (int i = 1; i < int.MaxValue; i++)
{
    store.SetInt("counter", i);
    store.SetString("payload", SaveLoopPayload.For(i));
    if (!store.Save())
        return 1;
    Console.Out.WriteLine("saved " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;
