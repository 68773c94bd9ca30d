using System.Globalization;

namespace Zorva.Engine.Raylib.Window;

/// <summary>One line per measured frame: where its time went and what it uploaded, rasterised and collected.</summary>
/// <remarks>For finding what makes a slow frame slow; written with <c>--frame-log FILE</c>.</remarks>
internal sealed class FrameLog : IDisposable
{
    private readonly StreamWriter _writer;
    private int _gen0 = GC.CollectionCount(0), _gen1 = GC.CollectionCount(1), _gen2 = GC.CollectionCount(2);
    private long _allocated = GC.GetAllocatedBytesForCurrentThread();
    private TimeSpan _paused = GC.GetTotalPauseDuration();

    public FrameLog(string path)
    {
        _writer = new StreamWriter(path, append: false) { AutoFlush = false };
        _writer.WriteLine("frame,at_s,work_ms,engine_ms,list_ms,compare_ms,render_ms,swap_ms,commands,uploads,upload_kpx,glyphs,gc0,gc1,gc2,gc_pause_ms,alloc_kb,drawn,shot");
    }

    /// <summary>Writes one frame; the times are window-clock seconds taken at each phase's end.</summary>
    public void Write(long frame, double start, double engine, double list, double compare, double render, double swap, int commands,
        (int Uploads, long Pixels, int Glyphs) work, bool drawn, bool shot)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var paused = GC.GetTotalPauseDuration();
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame},{start:0.000},{(swap - start) * 1000:0.00},{(engine - start) * 1000:0.00},{(list - engine) * 1000:0.00},{(compare - list) * 1000:0.00}," +
            $"{(render - compare) * 1000:0.00},{(swap - render) * 1000:0.00},{commands},{work.Uploads},{work.Pixels / 1000},{work.Glyphs}," +
            $"{g0 - _gen0},{g1 - _gen1},{g2 - _gen2},{(paused - _paused).TotalMilliseconds:0.00},{(allocated - _allocated) / 1024},{(drawn ? 1 : 0)},{(shot ? 1 : 0)}"));
        (_gen0, _gen1, _gen2, _allocated, _paused) = (g0, g1, g2, allocated, paused);
    }

    public void Dispose() => _writer.Dispose();
}
