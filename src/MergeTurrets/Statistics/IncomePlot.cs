/*
 * Draws the tracker's income samples afresh on each call, keeping no plot data of its own. Draw
 * lays out the frame and its two labels first, then either a waiting text or the filled curve.
 * Each colour is multiplied by the caller's tint.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Statistics;

/// <summary>
/// The income per second over the session as a line over a filled area, with the highest value
/// at the top left of the frame and the session's length at the bottom right. Drawn in code.
/// </summary>
public sealed class IncomePlot : IUIDrawable
{
    private static readonly Color Frame = Color.FromHex("46557A");
    private static readonly Color LineColor = Color.FromHex("8EE59A");
    private static readonly Color Fill = new(0.56f, 0.9f, 0.6f, 0.18f);
    private static readonly Color Ink = Color.FromHex("C9D3EA");

    private readonly StatisticsTracker tracker;

    public IncomePlot(StatisticsTracker tracker) { this.tracker = tracker; }

    public void Draw(IGraphicsBackend g, RectF r, Color tint)
    {
        g.FillRoundedRect(r, 10f, new Color(0.06f, 0.08f, 0.12f, 0.9f) * tint);
        float pad = MathF.Max(6f, r.Height * 0.08f);
        float textSize = MathF.Max(10f, MathF.Round(r.Height * 0.1f));
        // Keeps 1.3 text heights free above and below for the labels. With r.Height 200, pad is 16
        // and textSize 20, so the plot starts 42 down and is 116 high.
        var plot = new RectF(r.X + pad, r.Y + pad + textSize * 1.3f, r.Width - 2 * pad, r.Height - 2 * pad - textSize * 2.6f);
        g.Line(new Vector2(plot.X, plot.YMax), new Vector2(plot.XMax, plot.YMax), 2f, Frame * tint);
        g.Line(new Vector2(plot.X, plot.Y), new Vector2(plot.X, plot.YMax), 2f, Frame * tint);

        var samples = tracker.IncomeSamples;
        double max = 0;
        for (int i = 0; i < samples.Count; i++) max = Math.Max(max, samples[i]);
        g.DrawText("最高 " + Utility.FormatBigNumbers(max) + "/秒", new Vector2(plot.X + 4f, r.Y + pad), textSize, Ink * tint);
        string span = Minutes(samples.Count * tracker.SampleSpacing);
        var spanSize = g.MeasureText(span, textSize);
        g.DrawText(span, new Vector2(plot.XMax - spanSize.X, plot.YMax + textSize * 0.3f), textSize, Ink * tint);
        // Guards both divisions in Point: one sample would make Count - 1 zero, and a session
        // without income has max 0.
        if (samples.Count < 2 || max <= 0)
        {
            const string wait = "收集中…";
            var size = g.MeasureText(wait, textSize * 1.3f);
            g.DrawText(wait, new Vector2(plot.X + (plot.Width - size.X) * 0.5f, plot.Y + (plot.Height - size.Y) * 0.5f), textSize * 1.3f, Ink * tint);
            return;
        }

        // Screen y grows downward, so height is subtracted from the base line. Of three samples
        // with max 40, a middle value of 10 lands halfway across and a quarter of the way up.
        Vector2 Point(int i) => new(
            plot.X + plot.Width * i / (samples.Count - 1),
            plot.YMax - (float)(samples[i] / max) * plot.Height);
        for (int i = 1; i < samples.Count; i++)
        {
            Vector2 a = Point(i - 1), b = Point(i);
            var baseA = new Vector2(a.X, plot.YMax);
            var baseB = new Vector2(b.X, plot.YMax);
            // The area under one segment is a four-sided shape, split into two triangles along the
            // diagonal from a to baseB.
            g.FillTriangle(a, b, baseB, Fill * tint);
            g.FillTriangle(a, baseB, baseA, Fill * tint);
        }
        // A second pass, so that no later segment's fill covers part of the line.
        for (int i = 1; i < samples.Count; i++) g.Line(Point(i - 1), Point(i), 3f, LineColor * tint);
    }

    /// <summary>
    /// 45 gives "45 秒" and 150 gives "2.5 分钟"; a whole number of minutes shows no decimal.
    /// </summary>
    private static string Minutes(double seconds) =>
        seconds < 60 ? $"{seconds:0} 秒" : $"{seconds / 60:0.#} 分钟";
}
