using BenchmarkDotNet.Running;
using Zorva.App.Benchmarks;

// "--figures N" reads N rows once and prints percentiles and memory; anything else goes to BenchmarkDotNet.
if (args.Length >= 1 && args[0] == "--figures")
{
    int rows = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1000;
    NovelRowFigures.Run(rows, Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(NovelRowBenchmarks).Assembly).Run(args);
