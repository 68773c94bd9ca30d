/*
 * Times registering 1,000 resources and checking them against files already on disk. Setup writes
 * each file with a stamp beside it, and the benchmark registers the same names, kinds and stamp,
 * so the files count as current. Kind and Name must agree with each other for every index, or the
 * check would look in the wrong folder.
 */
using BenchmarkDotNet.Attributes;
using Zorva.App.Resources;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Platform;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.Benchmarks;

/// <summary>The resource check of a screen whose 1,000 pictures are all on disk and current: registration plus the check.</summary>
[MemoryDiagnoser]
public class ResourceCheckBenchmarks
{
    private const int Files = 1000;

    private TempDataFolder _data = null!;
    private HeadlessHost _host = null!;
    private ResourcesCtr _check = null!;
    private int _calledBack;

    [GlobalSetup]
    public void Setup()
    {
        _data = new TempDataFolder();
        _host = HeadlessHost.Start();
        _host.Engine.ConfigurePlatform(_data.Options());
        string dataPath = _host.Engine.Application.DataPath;
        ResourceFolders.CreateAll(dataPath);
        byte[] picture = new byte[2048];
        for (int i = 0; i < Files; i++)
        {
            var type = Kind(i);
            string folder = ResourceFolders.PathOf(dataPath, type);
            // Joined without a separator, so PathOf has to return a folder path that ends in one.
            File.WriteAllBytes(folder + Name(i), picture);
            File.WriteAllText(ResourceFolders.MetaPath(folder, Name(i)), "1700000000");
        }
        _check = _host.CreateScene("Bench").Add(new GameObject("ChapterPage")).AddComponent<ResourcesCtr>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, because it works on the folder that is deleted next.
        _host.Dispose();
        _data.Dispose();
    }

    [Benchmark]
    public int CheckThousandCurrentPictures()
    {
        for (int i = 0; i < Files; i++)
            _check.Add_Resource(Name(i), "http://127.0.0.1/media/" + Name(i), 120, Kind(i), "1700000000");
        // The counter is not reset between calls, so the returned number grows over the run.
        _check.Resource_Check(() => _calledBack++, loading: false);
        return _calledBack;
    }

    /// <summary>
    /// Even numbers are backgrounds and odd ones portraits, as in Name: 0 gives bg_0000.jpg and 1
    /// gives portrait_0001.png.
    /// </summary>
    private static ResourceType Kind(int i) => i % 2 == 0 ? ResourceType.BackGround : ResourceType.Portrait;

    private static string Name(int i) => i % 2 == 0 ? $"bg_{i:D4}.jpg" : $"portrait_{i:D4}.png";
}
