/*
 * Turns per-level and over-time figures into six PNG charts in one folder and returns the file
 * name, title and caption of each. Draw calls the chart methods one after another; each gets a
 * Plot from NewPlot, adds lines per style through LevelSeries, Series or its own loop, and ends in
 * Save, which writes the picture. The Plot is the only thing the helpers change, so nothing
 * carries over from one chart to the next. Both dictionaries are indexed directly, so they need an
 * entry for each style in the list, even if that entry is an empty list.
 */
using System;
using System.Collections.Generic;
using System.IO;
using ScottPlot;

namespace PetBastion.Balance;

/// <summary>The report's pictures, drawn with ScottPlot and written as PNG files.</summary>
internal static class Charts
{
    /// <summary>
    /// Pixel size of the pictures Save writes. The legend stands beside the plot and takes its room
    /// out of this width.
    /// </summary>
    public const int Width = 1150;
    public const int Height = 520;

    /// <summary>A chart file and what it shows.</summary>
    public sealed record Chart(string File, string Title, string Caption);

    /// <summary>
    /// Gives a style the same colour in each chart. Whatever is neither Default nor Shop falls
    /// through to green, so a further style needs its own branch to be told apart by colour.
    /// </summary>
    private static Color ColorOf(BotStyle s) =>
        s == BotStyle.Default ? Color.FromHex("#1f77b4") : s == BotStyle.Shop ? Color.FromHex("#ff7f0e") : Color.FromHex("#2ca02c");

    public static List<Chart> Draw(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels,
        IReadOnlyDictionary<BotStyle, List<TimePoint>> overTime, LabOptions o)
    {
        // The initializer runs top to bottom, and each call writes its PNG before the next begins.
        // The list order is therefore the drawing order, and an exception leaves the earlier
        // pictures on disk.
        var charts = new List<Chart>
        {
            TimeToWin(dir, styles, levels, o),
            Losses(dir, styles, levels, o),
            Economy(dir, styles, overTime),
            Pets(dir, styles, overTime),
            Gems(dir, styles, levels),
            Upgrades(dir, styles, levels),
        };
        return charts;
    }

    private static Chart TimeToWin(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels, LabOptions o)
    {
        var plt = NewPlot("Time to win per level", "level", "game seconds from the previous win");
        foreach (var s in styles)
        {
            var xs = new List<double>();
            var med = new List<double>();
            var lo = new List<double>();
            var hi = new List<double>();
            foreach (var f in levels[s])
            {
                // Without a win the percentiles are still NaN. Skipping the level keeps NaN out of
                // the plot, and the line then joins the won levels on either side of the gap.
                if (f.RunsWon == 0)
                    continue;
                xs.Add(f.Level);
                med.Add(f.WinMedian);
                lo.Add(f.WinP10);
                hi.Add(f.WinP90);
            }
            if (xs.Count == 0)
                continue;
            // A band needs two levels to have any width. With a single won level only the median's
            // marker is drawn.
            if (xs.Count > 1)
            {
                var band = plt.Add.FillY(xs.ToArray(), lo.ToArray(), hi.ToArray());
                band.FillColor = ColorOf(s).WithAlpha(0.18);
                band.LineWidth = 0;
            }
            var line = plt.Add.Scatter(xs.ToArray(), med.ToArray());
            Style(line, s, s.Name + " (median, band 10th–90th percentile)");
        }
        // Marks the lower and upper edge of the accepted win time, so a median outside them can be
        // seen at once.
        foreach (double y in new[] { o.WinSeconds.Min, o.WinSeconds.Max })
        {
            var h = plt.Add.HorizontalLine(y);
            h.Color = Colors.Gray;
            h.LinePattern = LinePattern.Dotted;
            h.LineWidth = 1;
        }
        // The search starts at the accepted maximum so the upper dotted line stays in view even
        // when every win is faster. With a maximum of 300 and a highest P90 of 250, the axis ends
        // at 300 * 1.08 = 324.
        double top = o.WinSeconds.Max;
        foreach (var s in styles)
        {
            foreach (var f in levels[s])
            {
                if (f.RunsWon > 0)
                    top = Math.Max(top, f.WinP90);
            }
        }
        plt.Axes.SetLimitsY(0, top * 1.08);
        return Save(plt, dir, "time-to-win.png", "Time to win per level",
            "Median game seconds from the previous level's win to this level's win, across seeds, with the 10th–90th percentile band; dotted lines: the --win-band.");
    }

    private static Chart Losses(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels, LabOptions o)
    {
        var plt = NewPlot("Losses and revives per level", "level", "per run that reached the level");
        // A style that is stuck (the player who never upgrades) would flatten every other line: the scale
        // follows the judged styles, and what rises above it is named in the caption.
        double judgedTop = 0, top = 0;
        var above = new List<string>();
        foreach (var s in styles)
        {
            // Divides by the runs that reached the level, so levels with different numbers of runs
            // compare: 6 losses over 4 runs plot as 1.5. The filter runs before the division and
            // keeps a zero divisor out; the cast prevents integer division.
            LevelSeries(plt, s, s.Name + " losses", LinePattern.Solid, levels[s], f => f.RunsReached > 0, f => (double)f.Losses / f.RunsReached);
            LevelSeries(plt, s, s.Name + " revives", LinePattern.Dashed, levels[s], f => f.RunsReached > 0, f => (double)f.Revives / f.RunsReached);
            foreach (var f in levels[s])
            {
                if (f.RunsReached == 0)
                    continue;
                // The scale is worked out from losses alone; revives do not enter into it. Two
                // maxima are kept, one over all styles and one over the judged ones, and their
                // distance decides below whether the axis is cut.
                double v = (double)f.Losses / f.RunsReached;
                top = Math.Max(top, v);
                if (o.Judged.Contains(s))
                    judgedTop = Math.Max(judgedTop, v);
            }
        }
        string note = "";
        // Cuts the axis only when some style rises well above the judged ones. With a judged
        // maximum of 2 and an overall maximum of 10, 10 exceeds 3, so the axis ends at 2.6. When
        // no judged style lost at all there is nothing to scale by, and the full range is shown.
        if (judgedTop > 0 && top > judgedTop * 1.5)
        {
            double cap = Math.Max(1, judgedTop * 1.3);
            foreach (var s in styles)
            {
                foreach (var f in levels[s])
                {
                    // Compares with the cap and not with the judged maximum, so the caption names
                    // just the points that are cut off. A judged style cannot appear here, because
                    // the cap is at least 1.3 times its highest value.
                    if (f.RunsReached > 0 && (double)f.Losses / f.RunsReached > cap)
                        above.Add(s.Name + " level " + f.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": "
                            + ((double)f.Losses / f.RunsReached).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            plt.Axes.SetLimitsY(0, cap);
            note = " Above the scale (losses per run): " + string.Join(", ", above) + ".";
        }
        else
            plt.Axes.SetLimitsY(0, Math.Max(1, top * 1.1));
        return Save(plt, dir, "losses.png", "Losses and revives per level",
            "Lost level ends (solid) and revives (dashed) per level, averaged over the runs that reached the level." + note);
    }

    private static Chart Economy(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<TimePoint>> overTime)
    {
        var plt = NewPlot("Coins held, the main button's price and the shop's", "game minutes", "coins (log scale)");
        foreach (var s in styles)
        {
            var points = overTime[s];
            // The plot itself has a linear axis; log: true makes Series store the base-10
            // logarithm of each price. All three series must use the same setting to share the
            // axis.
            Series(plt, s, s.Name + " coins held", LinePattern.Solid, points, p => p.CoinsMedian, log: true);
            Series(plt, s, s.Name + " main button price", LinePattern.Dashed, points, p => p.PriceMedian, log: true);
            Series(plt, s, s.Name + " shop's best pet price", LinePattern.Dotted, points, p => p.ShopPriceMedian, log: true);
        }
        // Undoes the logarithm for the labels: a tick at 4 is shown as Report.Short(10000).
        // Whole-number ticks put the labels on powers of ten. This has to stay in step with the
        // Math.Log10 in Series.
        plt.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            LabelFormatter = y => Report.Short(Math.Pow(10, y)),
            IntegerTicksOnly = true,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
        };
        return Save(plt, dir, "economy.png", "Coins held and prices over game time",
            "Median across seeds every 10 s of game time, on a log scale: the coins held (solid), the price of the main button's next pet (dashed) and the price of the best pet the shop sells (dotted).");
    }

    private static Chart Pets(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<TimePoint>> overTime)
    {
        var plt = NewPlot("Best pet over game time", "game minutes", "pet level");
        foreach (var s in styles)
        {
            var points = overTime[s];
            Series(plt, s, s.Name + " best pet on the board", LinePattern.Solid, points, p => p.BestPetMedian, log: false);
            Series(plt, s, s.Name + " pet the main button sells", LinePattern.Dashed, points, p => p.MainPetMedian, log: false);
            Series(plt, s, s.Name + " best pet the shop sells", LinePattern.Dotted, points, p => p.ShopPetMedian, log: false);
        }
        return Save(plt, dir, "best-pet.png", "Best pet over game time",
            "Median across seeds: the best pet's level on the board (solid), the level the main button sells (dashed) and the best level the shop sells (dotted).");
    }

    /// <summary>
    /// Draws one over-time line for one style. Time is turned from seconds into minutes, and if no
    /// sample is usable nothing is added, so the legend gets no entry without a line.
    /// </summary>
    private static void Series(Plot plt, BotStyle s, string legend, LinePattern pattern, List<TimePoint> points, Func<TimePoint, double> value, bool log)
    {
        var xs = new List<double>(points.Count);
        var ys = new List<double>(points.Count);
        foreach (var p in points)
        {
            double v = value(p);
            // Percentile returns NaN for no values and can return infinity, and neither can be
            // plotted. On a log scale zero and negative values have no logarithm either, so a
            // moment with a median of 0 coins is dropped and the line bridges it.
            if (double.IsNaN(v) || double.IsInfinity(v) || (log && v <= 0))
                continue;
            xs.Add(p.T / 60.0);
            // A sample at 90 s with 1000 coins becomes the point (1.5, 3) on the log scale and
            // (1.5, 1000) otherwise.
            ys.Add(log ? Math.Log10(v) : v);
        }
        if (xs.Count == 0)
            return;
        var line = plt.Add.Scatter(xs.ToArray(), ys.ToArray());
        Style(line, s, legend);
        // Must follow Style, which sets a marker size of 4; the samples lie too close together for
        // markers.
        line.MarkerSize = 0;
        line.LinePattern = pattern;
    }

    private static Chart Gems(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels)
    {
        var plt = NewPlot("Gems earned per level", "level", "gems");
        foreach (var s in styles)
            LevelSeries(plt, s, s.Name, LinePattern.Solid, levels[s], f => f.RunsWon > 0, f => f.GemsEarnedMedian);
        double most = 0;
        foreach (var s in styles)
        {
            foreach (var f in levels[s])
            {
                // Math.Max returns NaN as soon as one argument is NaN, so a single such median
                // would spoil the axis limit for the whole chart.
                if (f.RunsWon > 0 && double.IsFinite(f.GemsEarnedMedian))
                    most = Math.Max(most, f.GemsEarnedMedian);
            }
        }
        // Leaves 15% of room above the highest median, so 40 gems give a limit of 46. The floor of
        // 10 keeps a usable axis when no gems were earned or no level was won.
        plt.Axes.SetLimitsY(0, Math.Max(10, most * 1.15));
        return Save(plt, dir, "gems.png", "Gems earned per level",
            "Median gems paid while a level was played, up to and including its win (lost attempts pay too).");
    }

    private static Chart Upgrades(string dir, IReadOnlyList<BotStyle> styles, IReadOnlyDictionary<BotStyle, List<LevelFigures>> levels)
    {
        var plt = NewPlot("Upgrade levels at each win", "level", "upgrade level");
        foreach (var s in styles)
        {
            // These medians cover winning runs only and come from the level end that was the win,
            // so they show the upgrades a player held at that moment. Levels without a win would
            // be NaN and are filtered out.
            LevelSeries(plt, s, s.Name + " damage", LinePattern.Solid, levels[s], f => f.RunsWon > 0, f => f.DamageMedian);
            LevelSeries(plt, s, s.Name + " hp", LinePattern.Dashed, levels[s], f => f.RunsWon > 0, f => f.HpMedian);
            LevelSeries(plt, s, s.Name + " income", LinePattern.Dotted, levels[s], f => f.RunsWon > 0, f => f.IncomeMedian);
        }
        return Save(plt, dir, "upgrades.png", "Upgrade levels at each win",
            "Median damage (solid), hit-point (dashed) and income (dotted) upgrade levels when the level was won.");
    }

    /// <summary>
    /// Draws one per-level line for one style. The include test runs before value is called, so
    /// value may rely on what include checked, such as a divisor above zero. If no level passes, no
    /// line and no legend entry are added.
    /// </summary>
    private static void LevelSeries(Plot plt, BotStyle s, string legend, LinePattern pattern, List<LevelFigures> levels,
        Func<LevelFigures, bool> include, Func<LevelFigures, double> value)
    {
        var xs = new List<double>(levels.Count);
        var ys = new List<double>(levels.Count);
        foreach (var f in levels)
        {
            if (!include(f))
                continue;
            xs.Add(f.Level);
            ys.Add(value(f));
        }
        if (xs.Count == 0)
            return;
        var line = plt.Add.Scatter(xs.ToArray(), ys.ToArray());
        Style(line, s, legend);
        line.LinePattern = pattern;
    }

    /// <summary>
    /// The x label also acts as a switch: exactly "level" gives whole-number ticks on the bottom
    /// axis. Rewording that label in a caller brings fractional ticks back.
    /// </summary>
    private static Plot NewPlot(string title, string x, string y)
    {
        var plt = new Plot();
        plt.Title(title);
        plt.XLabel(x);
        plt.YLabel(y);
        plt.Font.Set("DejaVu Sans");
        // Levels and pet levels are whole numbers.
        if (x == "level")
            plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        return plt;
    }

    /// <summary>
    /// Colour stands for the style, while the line pattern, set by the callers, stands for the
    /// quantity. Callers that want another marker size must set it after this call.
    /// </summary>
    private static void Style(ScottPlot.Plottables.Scatter line, BotStyle s, string legend)
    {
        line.Color = ColorOf(s);
        line.LineWidth = 2;
        line.MarkerSize = 4;
        line.LegendText = legend;
    }

    /// <summary>
    /// Last step of each chart, once its lines and limits are set. The returned Chart holds the
    /// bare file name, so its user has to resolve it against the same folder.
    /// </summary>
    private static Chart Save(Plot plt, string dir, string file, string title, string caption)
    {
        // Beside the plot, where it hides no line.
        plt.ShowLegend(Edge.Right);
        plt.SavePng(Path.Combine(dir, file), Width, Height);
        return new Chart(file, title, caption);
    }
}
