using BenchmarkDotNet.Running;
using Zorva.App.Benchmarks;

// "--home-window [SECONDS] [--no-flicks] [--frame-log FILE]" scrolls a home page of 20 shelves of 30 covers in the real
// window and prints its frame times (and, with --frame-log, one line per frame).
if (args.Length >= 1 && args[0] == "--home-window")
{
    double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0 ? s : 10;
    int log = Array.IndexOf(args, "--frame-log");
    string? frameLog = log > 0 && log + 1 < args.Length ? args[log + 1] : null;
    return await HomeWindowBench.RunAsync(seconds, flicks: !args.Contains("--no-flicks"), Console.Out, frameLog);
}

if (args.Length >= 1 && args[0] == "--home-frames")
{
    await HomeFrameProbe.RunAsync(Console.Out);
    return 0;
}

// "--novel-window [ROWS] [--frame-log FILE]" reads ROWS rows (1,000 unless given) on the novel page in the real window and
// prints resident memory along the way.
if (args.Length >= 1 && args[0] == "--novel-window")
{
    int rows = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 1000;
    int log = Array.IndexOf(args, "--frame-log");
    return NovelWindowBench.Run(rows, Console.Out, log > 0 && log + 1 < args.Length ? args[log + 1] : null);
}

// "--figures N" reads N rows once and prints percentiles and memory; anything else goes to BenchmarkDotNet.
if (args.Length >= 1 && args[0] == "--figures")
{
    int rows = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1000;
    NovelRowFigures.Run(rows, Console.Out);
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(NovelRowBenchmarks).Assembly).Run(args);
return 0;
