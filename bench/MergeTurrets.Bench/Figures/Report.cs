/*
 * Gathers the benchmark's figures in the order they are added, echoing each to the text output at
 * once, and finally writes them to a JSON file. Add keeps names unique because WriteJson uses them
 * as property names. Verdicts are computed by the figures themselves; this code only counts and
 * prints them.
 */
using System.Text;
using System.Text.Json;

namespace MergeTurrets.Bench.Figures;

/// <summary>Collects the figures, prints each as it comes and writes them all as one JSON object.</summary>
public sealed class Report
{
    private readonly List<Figure> figures = new();
    private readonly List<string> tables = new();
    private readonly TextWriter output;

    public Report(TextWriter output) => this.output = output;

    public IReadOnlyList<Figure> Figures => figures;

    /// <summary>
    /// Returns the same figure so callers can chain With; details added that way miss the printed
    /// line but reach the JSON, which reads them when WriteJson runs.
    /// </summary>
    public Figure Add(Figure figure)
    {
        if (figures.Exists(f => f.Name == figure.Name)) throw new InvalidOperationException("figure " + figure.Name + " given twice");
        figures.Add(figure);
        output.WriteLine(figure.Line());
        return figure;
    }

    /// <summary>A table printed as it stands (its numbers go into a figure's details).</summary>
    public void Print(string text)
    {
        tables.Add(text);
        output.WriteLine(text);
    }

    public int Misses => figures.Count(f => f.Verdict == "MISS");

    /// <summary>
    /// { "figures": { name: { value, unit, target, verdict, ... } }, "summary": {...}, "run": {...} }.
    /// A pending figure has "value": null and "pending": why.
    /// </summary>
    public void WriteJson(string path, IReadOnlyDictionary<string, object> run)
    {
        using var stream = new MemoryStream();
        // The inner using disposes the writer, which flushes its buffer into the stream before
        // ToArray reads it below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WritePropertyName("run");
            JsonSerializer.Serialize(json, run);
            json.WriteStartObject("figures");
            foreach (var f in figures)
            {
                json.WriteStartObject(f.Name);
                if (f.Value is { } v) json.WriteNumber("value", Clean(v)); else json.WriteNull("value");
                json.WriteString("unit", f.Unit);
                if (f.Target.Kind == TargetKind.None) json.WriteNull("target");
                else
                {
                    json.WriteStartObject("target");
                    json.WriteString("op", f.Target.Symbol);
                    json.WriteNumber("bound", f.Target.Bound);
                    json.WriteEndObject();
                }
                json.WriteString("verdict", f.Verdict);
                if (f.Pending is not null) json.WriteString("pending", f.Pending);
                // Details sit beside value, unit, target, verdict and pending, so a key must not
                // repeat one of those names.
                foreach (var (key, value) in f.Details)
                {
                    json.WritePropertyName(key);
                    JsonSerializer.Serialize(json, value, value.GetType());
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteStartObject("summary");
            foreach (string verdict in new[] { "OK", "MISS", "INFO", "PENDING" })
                json.WriteNumber(verdict.ToLowerInvariant(), figures.Count(f => f.Verdict == verdict));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        File.WriteAllText(path, Encoding.UTF8.GetString(stream.ToArray()) + "\n");
    }

    /// <summary>
    /// JSON has no NaN or infinity, so these become -1. Rounding touches only the written number:
    /// 0.0000004 against an at-most-0 target is written as 0, yet its verdict stays MISS.
    /// </summary>
    private static double Clean(double v) => double.IsFinite(v) ? Math.Round(v, 6) : -1;
}
