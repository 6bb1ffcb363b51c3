using Toyworks.Game.Bot;
using Toyworks.Game.Core;

namespace Toyworks.Report;

/// <summary>
/// The balance report of a bot run (<c>--bot --report DIR</c>): <c>purchases.csv</c>, one row per purchase, and
/// <c>progress.png</c>, the balance and the income per minute over game time with a mark at each purchase and a
/// shaded band for each factory played. Drawn off-screen with ScottPlot; the text uses the game's own font, so the
/// picture needs no fonts installed on the machine.
/// </summary>
public static class BalanceReport
{
    public const string CsvFile = "purchases.csv";
    public const string PlotFile = "progress.png";
    public const int PlotWidth = 1600;
    public const int PlotHeight = 900;

    const string FontName = "Toyworks Sans";

    static readonly ScottPlot.Color[] s_bands =
    {
        ScottPlot.Color.FromHex("#E8664A").WithAlpha(0.10),
        ScottPlot.Color.FromHex("#4A90D9").WithAlpha(0.10),
        ScottPlot.Color.FromHex("#8E5BD0").WithAlpha(0.10),
    };

    /// <summary>Writes both files into <paramref name="dir"/> (made if missing); the font comes from <paramref name="fontPath"/> when it exists.</summary>
    public static void Write(string dir, BotLedger ledger, string? fontPath)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, CsvFile), ledger.ToCsv());
        WritePlot(Path.Combine(dir, PlotFile), ledger, fontPath);
    }

    static void WritePlot(string path, BotLedger ledger, string? fontPath)
    {
        var plot = new ScottPlot.Plot();
        if (fontPath != null && File.Exists(fontPath))
        {
            ScottPlot.Fonts.AddFontFile(FontName, fontPath);
            plot.Font.Set(FontName);
        }

        var samples = ledger.samples;
        var minutes = new double[samples.Count];
        var money = new double[samples.Count];
        var income = new double[samples.Count];
        for (int i = 0; i < samples.Count; i++)
        {
            minutes[i] = samples[i].gameSeconds / 60.0;
            money[i] = samples[i].money;
            income[i] = samples[i].incomePerMinute;
        }

        double top = 0;
        for (int i = 0; i < samples.Count; i++) top = Math.Max(top, money[i]);

        // One band per stretch of play in one factory, behind the lines, named at its top left so that a long run
        // over several factories reads without the legend.
        int start = 0;
        for (int i = 1; i <= samples.Count; i++)
        {
            if (i < samples.Count && samples[i].factory == samples[start].factory) continue;
            var factory = samples[start].factory;
            double end = i < samples.Count ? minutes[i] : minutes[i - 1];
            var band = plot.Add.HorizontalSpan(minutes[start], end);
            band.FillStyle.Color = s_bands[Math.Abs((int)factory - 1) % s_bands.Length];
            band.LineStyle.Width = 0;
            band.LegendText = factory.ToString();
            var name = plot.Add.Text(factory.ToString(), minutes[start], top * 1.06);
            name.LabelFontSize = 20;
            name.LabelBold = true;
            name.LabelFontColor = s_bands[Math.Abs((int)factory - 1) % s_bands.Length].WithAlpha(1.0);
            name.LabelAlignment = ScottPlot.Alignment.UpperLeft;
            name.OffsetX = 6;
            start = i;
        }

        var moneyLine = plot.Add.ScatterLine(minutes, money);
        moneyLine.LegendText = "money";
        moneyLine.LineWidth = 2;
        moneyLine.Color = ScottPlot.Color.FromHex("#2E7D32");

        var incomeLine = plot.Add.ScatterLine(minutes, income);
        incomeLine.LegendText = "income per minute (right axis)";
        incomeLine.LineWidth = 2;
        incomeLine.Color = ScottPlot.Color.FromHex("#F0A030");
        incomeLine.Axes.YAxis = plot.Axes.Right;

        var purchases = ledger.purchases;
        var buyX = new double[purchases.Count];
        var buyY = new double[purchases.Count];
        for (int i = 0; i < purchases.Count; i++)
        {
            buyX[i] = purchases[i].gameSeconds / 60.0;
            buyY[i] = purchases[i].moneyAfter;
        }
        var marks = plot.Add.Markers(buyX, buyY);
        marks.LegendText = "purchase (money after)";
        marks.MarkerStyle.Shape = ScottPlot.MarkerShape.FilledDiamond;
        marks.MarkerStyle.Size = 9;
        marks.Color = ScottPlot.Color.FromHex("#C62828");

        plot.Title("Bot run: money and income per minute");
        plot.XLabel("game time (minutes)");
        plot.YLabel("money");
        plot.Axes.Right.Label.Text = "income per minute";
        // Top right, over the last factory's band: its balance stays low there, while the band names sit top left.
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, PlotWidth, PlotHeight);
    }
}
