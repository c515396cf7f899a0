using ScottPlot;

namespace Vantrel.App.Simulation;

/// <summary>
/// The balance of a simulation as a picture (`--plot FILE.png`): one row per level, in the table's order, with the
/// distributions of its stars, gold and duration over the plays; and, when the runs were played at more than one
/// accuracy setting (merged shards), the wrong decisions of each play and their means against the setting.
/// </summary>
public static class BalancePlot
{
    private const int CellWidth = 420;
    private const int CellHeight = 300;
    private const int MaxBins = 20;
    private const string FontName = "DejaVu Sans";

    private static readonly Lock FontLock = new();
    private static bool _fontChosen;
    private static bool _fontFound;

    /// <summary>Draws the runs and saves the PNG; false when the app's font is missing, so the text may be too.</summary>
    public static bool Save(IReadOnlyList<RunResult> runs, string path)
    {
        var hasFont = ChooseFont();
        var levels = ByLevel(runs);
        var settings = runs.Select(r => r.AccuracySetting).Distinct().Order().ToArray();
        var columns = settings.Length > 1 ? 4 : 3;
        var plots = new List<Plot>();
        foreach (var (level, plays) in levels)
        {
            plots.Add(Stars(level, plays));
            plots.Add(Histogram($"{level}: gold earned", "gold", plays.Select(p => (double)p.Record.Gold).ToArray(), wholeNumbers: true));
            plots.Add(Histogram($"{level}: duration", "seconds", plays.Select(p => (double)p.Record.Duration).ToArray(), wholeNumbers: false));
            if (columns == 4) plots.Add(WrongDecisions(level, plays, settings));
        }
        if (plots.Count == 0)
        {
            plots.Add(Empty());
            columns = 1;
        }
        var rows = plots.Count / columns;
        var figure = new Multiplot();
        figure.Reset(plots[0]); // a new figure holds one empty plot of its own
        foreach (var plot in plots.Skip(1)) figure.AddPlot(plot);
        figure.Layout = new ScottPlot.MultiplotLayouts.Grid(rows, columns);
        figure.SavePng(path, CellWidth * columns, CellHeight * rows);
        return hasFont;
    }

    /// <summary>The plays of each level with their run's accuracy setting, levels in the order first played.</summary>
    private static List<(string Level, List<(float Setting, LevelRecord Record)> Plays)> ByLevel(IReadOnlyList<RunResult> runs)
    {
        var levels = new List<(string, List<(float, LevelRecord)>)>();
        var index = new Dictionary<string, List<(float, LevelRecord)>>();
        foreach (var run in runs)
        {
            foreach (var record in run.Levels)
            {
                if (!index.TryGetValue(record.Level, out var plays))
                {
                    index[record.Level] = plays = new List<(float, LevelRecord)>();
                    levels.Add((record.Level, plays));
                }
                plays.Add((run.AccuracySetting, record));
            }
        }
        return levels;
    }

    private static Plot Stars(string level, List<(float Setting, LevelRecord Record)> plays)
    {
        var counts = new double[4];
        foreach (var p in plays) counts[Math.Clamp(p.Record.Stars, 0, 3)]++;
        var plot = Titled($"{level}: stars", "stars", "plays");
        var bars = plot.Add.Bars(new double[] { 0, 1, 2, 3 }, counts);
        foreach (var bar in bars.Bars)
        {
            bar.FillColor = Colors.SteelBlue;
            bar.LineWidth = 0;
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(new double[] { 0, 1, 2, 3 }, ["0", "1", "2", "3"]);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    /// <summary>Counts of the values in at most <see cref="MaxBins"/> equal bins (whole-number bins for whole numbers).</summary>
    private static Plot Histogram(string title, string unit, double[] values, bool wholeNumbers)
    {
        var plot = Titled(title, unit, "plays");
        var min = values.Min();
        var max = values.Max();
        double width;
        if (wholeNumbers) width = Math.Max(1, Math.Ceiling((max - min + 1) / MaxBins));
        else width = max > min ? (max - min) / MaxBins : 1;
        var bins = wholeNumbers ? (int)Math.Ceiling((max - min + 1) / width) : max > min ? MaxBins : 1;
        var counts = new double[bins];
        foreach (var v in values) counts[Math.Min(bins - 1, (int)((v - min) / width))]++;
        var bars = new List<Bar>();
        for (var i = 0; i < bins; i++)
        {
            var start = min + i * width;
            // A whole-number bin [a, a + width) is drawn over its numbers; a bin of fractions from its start to its end.
            var centre = wholeNumbers ? start + (width - 1) / 2 : start + width / 2;
            bars.Add(new Bar { Position = centre, Value = counts[i], Size = width * 0.9, FillColor = Colors.SteelBlue, LineWidth = 0 });
        }
        plot.Add.Bars(bars);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot WrongDecisions(string level, List<(float Setting, LevelRecord Record)> plays, float[] settings)
    {
        var plot = Titled($"{level}: wrong decisions", "accuracy setting (--autoplay)", "per play");
        Series(plot, "wrong approvals", plays, settings, r => r.WrongApprovals, Colors.OrangeRed, -0.004);
        Series(plot, "wrong prohibitions", plays, settings, r => r.WrongProhibitions, Colors.SteelBlue, 0.004);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>Each play as a faint point (drawn a little aside so the two series do not hide each other) and the means as a line.</summary>
    private static void Series(Plot plot, string name, List<(float Setting, LevelRecord Record)> plays, float[] settings,
        Func<LevelRecord, int> count, Color color, double aside)
    {
        var points = plot.Add.Markers(plays.Select(p => p.Setting + aside).ToArray(), plays.Select(p => (double)count(p.Record)).ToArray(),
            MarkerShape.FilledCircle, 4, color.WithAlpha(0.25));
        points.LegendText = "";
        var means = settings.Select(s => plays.Where(p => p.Setting == s).Select(p => (double)count(p.Record)).DefaultIfEmpty(0).Average()).ToArray();
        var line = plot.Add.Scatter(settings.Select(s => (double)s).ToArray(), means, color);
        line.LegendText = name + " (mean)";
        line.LineWidth = 2;
    }

    private static Plot Empty()
    {
        var plot = Titled("no level was completed", "", "");
        plot.HideGrid();
        return plot;
    }

    private static Plot Titled(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title, size: 15);
        plot.XLabel(x, size: 12);
        plot.YLabel(y, size: 12);
        if (_fontFound) plot.Font.Set(FontName); // titles, labels, ticks and legend alike
        return plot;
    }

    /// <summary>
    /// Makes the font shipped beside the app the plots' font, once per process (the plotting library's fonts are
    /// shared by every plot); false when its file is missing, and the library's own choice among the system's fonts
    /// (none on a machine without fonts) is left.
    /// </summary>
    private static bool ChooseFont()
    {
        lock (FontLock)
        {
            if (_fontChosen) return _fontFound;
            _fontChosen = true;
            var file = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
            if (File.Exists(file))
            {
                Fonts.AddFontFile(FontName, file);
                Fonts.Default = FontName;
                _fontFound = true;
            }
            return _fontFound;
        }
    }
}
