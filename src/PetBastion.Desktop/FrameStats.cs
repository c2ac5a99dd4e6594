using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PetBastion.Desktop;

/// <summary>
/// What a window frame cost: its work time, the logic and drawing parts of it, the draws and vertices
/// sent to the GPU and the bytes allocated. Shown by the F3 readout each second and summed up at exit
/// for scripted runs. Counting is a few integer adds per draw, so it is always on.
/// </summary>
internal static class FrameStats
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly long StartTicks = Stopwatch.GetTimestamp();

    // This frame, as the renderer counts it.
    public static int Draws;
    public static long Vertices;
    public static long Triangles;
    public static int Culled;
    public static int Glyphs;
    public static int Vertices2D;

    private static long frameStart, logicTicks, drawTicks, swapTicks, allocStart;

    // Every finished frame, for the summary at exit.
    private static readonly List<float> FrameMs = new(4096);
    private static readonly List<float> LogicMs = new(4096);
    private static readonly List<float> DrawMs = new(4096);
    private static readonly List<float> SwapMs = new(4096);
    private static long sumDraws, sumVertices, sumTriangles, sumCulled, sumGlyphs, sumBytes, sumVertices2D;
    private static int frames;
    private static TimeSpan cpuAtFirstFrame;

    // The last whole second, for the readout.
    private static double secondStart;
    private static int secondFrames;
    private static double secondFrameMs, secondLogicMs, secondDrawMs;
    private static long secondBytes;
    private static int secondDraws;
    private static long secondVertices;

    /// <summary>Whether every frame's times are kept for <see cref="Summary"/>'s medians (only for --perf-summary: a long session would grow them without end).</summary>
    public static bool KeepHistory;

    /// <summary>Seconds from the process's start to its first frame on screen (0 before that).</summary>
    public static double FirstFrameSeconds { get; private set; }

    /// <summary>Seconds from the process's start to the loading frame shown before the game's first (0: none).</summary>
    public static double LoadingFrameSeconds { get; private set; }

    // Only a clock reading here: asking for the process's start time costs its first use's compiling, on the way to the game's first frame.
    private static long loadingFrameTicks;

    public static void LoadingFrameShown() => loadingFrameTicks = Stopwatch.GetTimestamp();

    /// <summary>The readout's text for the last whole second, made when first read after that second ended.</summary>
    public static string Readout
    {
        get
        {
            // PERF: a hidden readout is never read, so it formats nothing.
            if (readoutStale)
            {
                readoutStale = false;
                int n = Math.Max(1, shownFrames);
                readout = string.Format(Inv,
                    "{0} fps  frame {1:0.0} ms  logic {2:0.00} ms  draw {3:0.0} ms\n{4} draws  {5:0.00} M vertices  {6} glyphs\n{7} allocated this second",
                    shownFrames, shownFrameMs / n, shownLogicMs / n, shownDrawMs / n,
                    shownDraws, shownVertices / 1e6, shownGlyphs, Bytes(shownBytes));
            }
            return readout;
        }
    }

    private static string readout = "";
    private static bool readoutStale;
    private static int shownFrames, shownDraws, shownGlyphs;
    private static double shownFrameMs, shownLogicMs, shownDrawMs;
    private static long shownBytes, shownVertices;

    public static long Now => Stopwatch.GetTimestamp();

    public static void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        logicTicks = drawTicks = swapTicks = 0;
        Draws = Glyphs = Culled = Vertices2D = 0;
        Vertices = Triangles = 0;
    }

    /// <summary>Adds a piece of the frame's logic that started at <paramref name="since"/> (also to the scripted logic timings).</summary>
    public static void AddLogic(long since, bool last)
    {
        logicTicks += Stopwatch.GetTimestamp() - since;
        LogicTimes.Add(since, last);
    }

    public static void AddDraw(long since) => drawTicks += Stopwatch.GetTimestamp() - since;

    /// <summary>The swap: the part of drawing that waits for the GPU (or the software renderer) to finish.</summary>
    public static void AddSwap(long since)
    {
        long d = Stopwatch.GetTimestamp() - since;
        drawTicks += d;
        swapTicks += d;
    }

    /// <summary>Ends the frame's work (before the wait for the next frame).</summary>
    public static void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (FirstFrameSeconds == 0)
        {
            FirstFrameSeconds = SinceProcessStart();
            if (loadingFrameTicks != 0)
                LoadingFrameSeconds = FirstFrameSeconds - Stopwatch.GetElapsedTime(loadingFrameTicks).TotalSeconds;
            cpuAtFirstFrame = ProcessorTime();
        }
        float frameMs = Ms(now - frameStart), logicMs = Ms(logicTicks), drawMs = Ms(drawTicks);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (KeepHistory)
        {
            FrameMs.Add(frameMs);
            LogicMs.Add(logicMs);
            DrawMs.Add(drawMs);
            SwapMs.Add(Ms(swapTicks));
        }
        frames++;
        sumDraws += Draws;
        sumVertices += Vertices;
        sumTriangles += Triangles;
        sumCulled += Culled;
        sumGlyphs += Glyphs;
        sumVertices2D += Vertices2D;
        sumBytes += bytes;

        secondFrames++;
        secondFrameMs += frameMs;
        secondLogicMs += logicMs;
        secondDrawMs += drawMs;
        secondBytes += bytes;
        secondDraws = Draws;
        secondVertices = Vertices;
        double t = Stopwatch.GetElapsedTime(StartTicks).TotalSeconds;
        if (t - secondStart >= 1.0)
        {
            shownFrames = secondFrames;
            shownFrameMs = secondFrameMs;
            shownLogicMs = secondLogicMs;
            shownDrawMs = secondDrawMs;
            shownDraws = secondDraws;
            shownVertices = secondVertices;
            shownGlyphs = Glyphs;
            shownBytes = secondBytes;
            readoutStale = true;
            secondStart = t;
            secondFrames = 0;
            secondFrameMs = secondLogicMs = secondDrawMs = 0;
            secondBytes = 0;
        }
    }

    /// <summary>The figures of the whole run, for --perf-summary.</summary>
    public static string Summary()
    {
        var sb = new StringBuilder();
        int n = Math.Max(1, frames);
        long peak;
        using (var p = Process.GetCurrentProcess())
            peak = p.PeakWorkingSet64;
        sb.Append(CultureInfo.InvariantCulture, $"perf: {frames} frames\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: frame ms  median {Median(FrameMs):0.00}  mean {Mean(FrameMs):0.00}  p95 {Percentile(FrameMs, 0.95):0.00}\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: logic ms  median {Median(LogicMs):0.000}  mean {Mean(LogicMs):0.000}\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: draw ms   median {Median(DrawMs):0.00}  mean {Mean(DrawMs):0.00}  p95 {Percentile(DrawMs, 0.95):0.00}  (the swap's wait: median {Median(SwapMs):0.00})\n");
        // All threads' time (the software renderer's workers included): the work a frame takes, which a busy
        // machine stretches far less than the wall-clock times above.
        double cpuMs = (ProcessorTime() - cpuAtFirstFrame).TotalMilliseconds / Math.Max(1, frames - 1);
        sb.Append(CultureInfo.InvariantCulture, $"perf: cpu ms a frame, all threads {cpuMs:0.00}\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: per frame  draws {sumDraws / (double)n:0}  vertices {sumVertices / (double)n:0}  triangles {sumTriangles / (double)n:0}  culled {sumCulled / (double)n:0}  glyphs {sumGlyphs / (double)n:0}  2D vertices {sumVertices2D / (double)n:0}\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: allocated  {sumBytes / (double)n:0} B a frame, {sumBytes} B in all\n");
        sb.Append(CultureInfo.InvariantCulture, $"perf: first frame {FirstFrameSeconds * 1000.0:0} ms after the process started\n");
        if (LoadingFrameSeconds > 0)
            sb.Append(CultureInfo.InvariantCulture, $"perf: loading frame {LoadingFrameSeconds * 1000.0:0} ms after the process started\n");
        var gc = GC.GetGCMemoryInfo();
        sb.Append(CultureInfo.InvariantCulture, $"perf: peak memory {peak / (1024.0 * 1024.0):0.0} MB (managed heap {gc.HeapSizeBytes / (1024.0 * 1024.0):0.0} MB, committed {gc.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB)\n");
        return sb.ToString();
    }

    /// <summary>Seconds since the operating system started this process.</summary>
    public static double SinceProcessStart()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return (DateTime.Now - p.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetElapsedTime(StartTicks).TotalSeconds;
        }
    }

    private static TimeSpan ProcessorTime()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    private static string Bytes(long b) =>
        b < 10_000 ? b.ToString(Inv) + " B" : b < 10_000_000 ? (b / 1024.0).ToString("0.0", Inv) + " KB" : (b / (1024.0 * 1024.0)).ToString("0.0", Inv) + " MB";

    private static double Mean(List<float> v)
    {
        if (v.Count == 0)
            return 0;
        double s = 0;
        for (int i = 0; i < v.Count; i++)
            s += v[i];
        return s / v.Count;
    }

    private static double Median(List<float> v) => Percentile(v, 0.5);

    private static double Percentile(List<float> v, double q)
    {
        if (v.Count == 0)
            return 0;
        var copy = v.ToArray();
        Array.Sort(copy);
        return copy[Math.Clamp((int)Math.Round(q * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
