/*
 * Reads a long script once, row by row, and prints percentiles of the row times, memory at a few
 * points and the plain decoding cost of one background and one portrait. Run drives a
 * NovelRowStage, timing only the tap that applies a row and letting the line settle off the clock.
 * The row count must be at least 1, because the figures index into the list of times.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zorva.App.Benchmarks;

/// <summary>Percentiles of row application and memory over a long read, for figures BenchmarkDotNet does not give (p99, growth).</summary>
public static class NovelRowFigures
{
    public static void Run(int rows, TextWriter output)
    {
        // One row more than is timed, because the stage already stands on the first row when its
        // constructor returns.
        using var stage = new NovelRowStage(rows + 1);
        var times = new List<double>(rows);
        for (int i = 0; i < rows; i++)
        {
            long start = Stopwatch.GetTimestamp();
            stage.ApplyNextRow();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            stage.SettleLine();
            if (i + 1 == 100 || i + 1 == rows / 2 || i + 1 == rows)
                Memory(output, stage, i + 1);
        }
        times.Sort();
        string data = stage.Host.Engine.Application.DataPath;
        foreach (string file in new[] { "resource/texture/adventure/background/bg_a", "resource/texture/adventure/portrait/p_a" })
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(data, file));
            long t = Stopwatch.GetTimestamp();
            for (int k = 0; k < 20; k++)
                Zorva.Engine.Media.ImageCodec.Decode(bytes, "x");
            output.WriteLine($"decode {file}: {Stopwatch.GetElapsedTime(t).TotalMilliseconds / 20:F2} ms, {bytes.Length} bytes");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"row apply over {rows} rows: p50 {Percentile(times, 0.50):F2} ms, p99 {Percentile(times, 0.99):F2} ms, max {times[^1]:F2} ms"));
    }

    private static void Memory(TextWriter output, NovelRowStage stage, int row)
    {
        // The second collection frees what the finalizers of the first released, so the managed
        // figure shows what is really still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after {row} rows: resident {Environment.WorkingSet / 1_048_576.0:F1} MiB, managed {managed / 1_048_576.0:F1} MiB, retained assets {stage.Host.Engine.Assets.RetainedCount}"));
    }

    /// <summary>
    /// Nearest rank on an ascending list: for 1,000 times, 0.50 gives index 499 and 0.99 gives
    /// index 989.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}
