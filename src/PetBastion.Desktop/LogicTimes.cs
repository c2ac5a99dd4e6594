using System.Diagnostics;
using System.Globalization;

namespace PetBastion.Desktop;

/// <summary>
/// The main thread's time spent in the game's own frame (simulation and end of frame, not drawing), kept
/// per frame and logged at exit as median and mean, with the bytes the main thread allocated per frame
/// over the run, when PETBASTION_LOGIC_TIMES is set: for scripted comparisons of two builds.
/// </summary>
internal static class LogicTimes
{
    public const string EnvironmentVariable = "PETBASTION_LOGIC_TIMES";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));
    private static long[] frames = On ? new long[1 << 16] : Array.Empty<long>();
    private static int count;
    private static long allocatedAtFirst = -1;

    /// <summary>
    /// Adds a piece of the frame that started at the timestamp <paramref name="since"/>; <paramref name="last"/>
    /// closes the frame's record.
    /// </summary>
    public static void Add(long since, bool last)
    {
        if (!On)
            return;
        long t = Stopwatch.GetTimestamp() - since;
        if (allocatedAtFirst < 0)
            allocatedAtFirst = GC.GetAllocatedBytesForCurrentThread();
        if (count == frames.Length)
            Array.Resize(ref frames, frames.Length * 2);
        frames[count] += t;
        if (last)
            count++;
    }

    public static void Report()
    {
        if (!On || count == 0)
            return;
        var copy = new long[count];
        Array.Copy(frames, copy, count);
        Array.Sort(copy);
        double total = 0;
        for (int i = 0; i < count; i++)
            total += copy[i];
        double us = 1e6 / Stopwatch.Frequency;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtFirst) / (double)count;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"logic time over {count} frames: median {copy[count / 2] * us:0.0} us, mean {total / count * us:0.0} us, p90 {copy[count * 9 / 10] * us:0.0} us; main thread allocated {bytes:0} B per frame"));
    }
}
