using System.Globalization;
using System.Text;

namespace Croptown.Game.Core;

/// <summary>
/// Draws runs' pacing as an SVG: entries bought and level against real time of play (advertisements included), a band for the spread
/// over the runs, and every purchase as a tick in a strip per run below (pads dark, upgrades orange).
/// </summary>
public static class PacingChart
{
    private const double Width = 1000, Left = 60, Right = 20, Top = 40, PlotHeight = 360, StripRow = 6, Gap = 40;
    private const string EntryColour = "#2E7D32", LevelColour = "#1565C0", UpgradeColour = "#EF6C00";

    public static string Svg(IReadOnlyList<RunReport> runs, string title)
    {
        double end = Math.Max(600, runs.Select(r => r.realSeconds).DefaultIfEmpty(0).Max());
        int top = Math.Max(1, runs.Select(r => Math.Max(r.unlockEntries, r.series.Select(s => s.level).DefaultIfEmpty(1).Max())).DefaultIfEmpty(1).Max());
        double stripTop = Top + PlotHeight + Gap;
        double height = stripTop + runs.Count * StripRow + 40;
        double plotWidth = Width - Left - Right;
        double X(double seconds) => Left + seconds / end * plotWidth;
        double Y(double value) => Top + PlotHeight - value / top * PlotHeight;

        var svg = new StringBuilder();
        svg.Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height:0}\" font-family=\"sans-serif\" font-size=\"12\">\n"));
        svg.Append(Inv($"<rect width=\"{Width}\" height=\"{height:0}\" fill=\"white\"/>\n"));
        svg.Append(Inv($"<text x=\"{Left}\" y=\"22\" font-size=\"15\">{Escape(title)}</text>\n"));
        // Hour and half-hour lines, and the value grid.
        for (double t = 0; t <= end + 1; t += 1800)
        {
            svg.Append(Inv($"<line x1=\"{X(t):0.#}\" y1=\"{Top}\" x2=\"{X(t):0.#}\" y2=\"{stripTop + runs.Count * StripRow:0.#}\" stroke=\"#ddd\"/>\n"));
            svg.Append(Inv($"<text x=\"{X(t):0.#}\" y=\"{Top + PlotHeight + 16}\" text-anchor=\"middle\">{PacingMilestones.Clock(t)}</text>\n"));
        }
        for (int v = 0; v <= top; v += 5)
        {
            svg.Append(Inv($"<line x1=\"{Left}\" y1=\"{Y(v):0.#}\" x2=\"{Width - Right}\" y2=\"{Y(v):0.#}\" stroke=\"#eee\"/>\n"));
            svg.Append(Inv($"<text x=\"{Left - 6}\" y=\"{Y(v) + 4:0.#}\" text-anchor=\"end\">{v}</text>\n"));
        }
        if (runs.Count > 1)
        {
            Band(svg, runs, s => s.entriesBought, EntryColour, X, Y);
            Band(svg, runs, s => s.level, LevelColour, X, Y);
        }
        string width = runs.Count > 1 ? "0.6" : "2";
        foreach (var run in runs)
        {
            var entries = run.purchases.Where(p => p.kind == "entry").Select(p => p.realSeconds).Order().Select((t, i) => (t, (double)(i + 1)));
            Steps(svg, entries, 0, run.realSeconds, EntryColour, width, X, Y);
            Steps(svg, run.levelsReached.OrderBy(l => l.realSeconds).Select(l => (l.realSeconds, (double)l.level)), 1, run.realSeconds, LevelColour, width, X, Y);
            if (runs.Count == 1)
                foreach (var p in run.purchases)
                {
                    double value = p.kind == "entry" ? run.purchases.Count(q => q.kind == "entry" && q.realSeconds <= p.realSeconds) : 0;
                    svg.Append(Inv($"<circle cx=\"{X(p.realSeconds):0.#}\" cy=\"{Y(value):0.#}\" r=\"3\" fill=\"{(p.kind == "entry" ? EntryColour : UpgradeColour)}\"><title>{Escape(p.name)} {p.price:0}</title></circle>\n"));
                }
        }
        for (int i = 0; i < runs.Count; i++)
            foreach (var p in runs[i].purchases)
            {
                double y = stripTop + i * StripRow;
                svg.Append(Inv($"<line x1=\"{X(p.realSeconds):0.#}\" y1=\"{y:0.#}\" x2=\"{X(p.realSeconds):0.#}\" y2=\"{y + StripRow - 1:0.#}\" stroke=\"{(p.kind == "entry" ? "#333" : UpgradeColour)}\"/>\n"));
            }
        double legend = height - 14;
        svg.Append(Inv($"<text x=\"{Left}\" y=\"{legend:0}\" fill=\"{EntryColour}\">entries bought</text>"));
        svg.Append(Inv($"<text x=\"{Left + 120}\" y=\"{legend:0}\" fill=\"{LevelColour}\">level</text>"));
        svg.Append(Inv($"<text x=\"{Left + 180}\" y=\"{legend:0}\">purchases per run below the plot: pads dark,</text>"));
        svg.Append(Inv($"<text x=\"{Left + 450}\" y=\"{legend:0}\" fill=\"{UpgradeColour}\">upgrades orange</text>"));
        svg.Append(runs.Count > 1 ? Inv($"<text x=\"{Left + 570}\" y=\"{legend:0}\">; thick line the median, band lowest to highest of {runs.Count} runs</text>\n") : "\n");
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>A step line through (time, value) points, from <paramref name="start"/> at time 0 to the run's end.</summary>
    private static void Steps(StringBuilder svg, IEnumerable<(double t, double v)> points, double start, double end, string colour, string width,
        Func<double, double> x, Func<double, double> y)
    {
        var path = new StringBuilder(Inv($"M{x(0):0.#},{y(start):0.#}"));
        foreach (var (t, v) in points) path.Append(Inv($" H{x(t):0.#} V{y(v):0.#}"));
        path.Append(Inv($" H{x(end):0.#}"));
        svg.Append(Inv($"<path d=\"{path}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{width}\" stroke-opacity=\"0.6\"/>\n"));
    }

    /// <summary>The lowest and highest value over the runs at each minute, as a shaded area, with the median as a line.</summary>
    private static void Band(StringBuilder svg, IReadOnlyList<RunReport> runs, Func<PacingSample, int> value, string colour,
        Func<double, double> x, Func<double, double> y)
    {
        int minutes = runs.Max(r => r.series.Count);
        var low = new List<string>();
        var high = new List<string>();
        var median = new List<string>();
        // About sixty points a line: enough for the shape, and short enough for every SVG reader.
        int step = Math.Max(1, minutes / 60);
        for (int m = 0; m < minutes; m += step)
        {
            var values = runs.Where(r => m < r.series.Count).Select(r => value(r.series[m])).ToList();
            double t = runs.Where(r => m < r.series.Count).Average(r => r.series[m].realSeconds);
            high.Add(Inv($"{x(t):0.#},{y(values.Max()):0.#}"));
            low.Add(Inv($"{x(t):0.#},{y(values.Min()):0.#}"));
            values.Sort();
            median.Add(Inv($"{x(t):0.#},{y(values[values.Count / 2]):0.#}"));
        }
        low.Reverse();
        // Paths rather than polygons and polylines: some SVG readers cut long point lists short.
        svg.Append(Inv($"<path d=\"M{string.Join(" L", high.Concat(low))} Z\" fill=\"{colour}\" fill-opacity=\"0.2\" stroke=\"none\"/>\n"));
        // Round joins: some renderers draw a thick mitred join of nearly straight segments as a spike across the plot.
        svg.Append(Inv($"<path d=\"M{string.Join(" L", median)}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"2.5\" stroke-linejoin=\"round\"/>\n"));
    }

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
