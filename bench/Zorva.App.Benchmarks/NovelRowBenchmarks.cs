using BenchmarkDotNet.Attributes;

namespace Zorva.App.Benchmarks;

/// <summary>Applying one script row with a full-screen JPEG background and three PNG portraits read from disk.</summary>
[MemoryDiagnoser]
public class NovelRowBenchmarks
{
    private NovelRowStage _stage = null!;

    [GlobalSetup]
    public void Setup() => _stage = new NovelRowStage(100_000);

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [IterationCleanup]
    public void Settle() => _stage.SettleLine();

    [Benchmark]
    public void ApplyRowWithPicturesFromDisk() => _stage.ApplyNextRow();
}
