/*
 * Plays three small named textures through the GIF player and checks frame order, looping and
 * ownership. The constructor puts the image and the player on one node, and the tests then move
 * time by stepping the host, so no real waiting is involved.
 */
using Zorva.App.Albums;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Tests.Albums;

/// <summary>The GIF player on the headless host's virtual clock.</summary>
public sealed class GifPlayerCtrTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly GameObject _node = new("Gif");
    private readonly RawImage _image;
    private readonly GifPlayerCtr _player;
    private readonly Texture[] _frames = [new(2, 2, "f0"), new(2, 2, "f1"), new(2, 2, "f2")];

    public GifPlayerCtrTests()
    {
        _host.CreateScene().Add(_node);
        _image = _node.AddComponent<RawImage>();
        _player = _node.AddComponent<GifPlayerCtr>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps one frame per 1/60 s, matching the rate given to the host, and notes a texture name
    /// only when it changes. A frame held for 300 ms therefore gives one entry, and a missing
    /// texture counts as an empty name.
    /// </summary>
    private List<string> Watch(TimeSpan span)
    {
        var shown = new List<string>();
        for (double t = 0; t < span.TotalSeconds; t += 1.0 / 60)
        {
            _host.Step();
            string name = _image.Texture?.Name ?? "";
            if (shown.Count == 0 || shown[^1] != name)
                shown.Add(name);
        }
        return shown;
    }

    [Fact]
    public void TwoLoopsPlayTheFramesTwiceAtTheirOwnDelaysAndStopOnTheLastFrame()
    {
        // Delays are in milliseconds: one loop takes 500 and two take a second, so the 3 s watch
        // also proves that playback has stopped.
        _player.Play(_image, _frames, [100, 300, 100], 2, 2, 2);

        var shown = Watch(TimeSpan.FromSeconds(3));

        Assert.Equal(["f0", "f1", "f2", "f0", "f1", "f2"], shown);
        Assert.Equal(GifPlayerCtr.State.Ready, _player.nowState);
        Assert.Same(_frames[2], _image.Texture);
    }

    [Fact]
    public void LoopCountZeroPlaysForEver()
    {
        _player.Play(_image, _frames, [100, 100, 100], 0, 2, 2);

        var shown = Watch(TimeSpan.FromSeconds(3.05));

        // At 100 ms a frame about 30 changes fit into 3.05 s; 25 leaves room for rounding to host
        // frames.
        Assert.True(shown.Count >= 25, string.Join(',', shown));
        Assert.Equal(GifPlayerCtr.State.Playing, _player.nowState);
    }

    [Fact]
    public void APlayerThatBorrowsFramesLeavesThemToTheirOwnerWhenCleared()
    {
        var list = _frames.Select(f => (f, 0.1f)).ToList();
        // Ownership is set before the frames are handed over. Clear then empties the image but
        // releases no texture and leaves the caller's list whole.
        _player.OwnsFrames = false;
        _player.SetUp_GifResource(_image, list, 0, 2, 2);

        _player.Clear();

        Assert.Null(_image.Texture);
        Assert.Equal(3, list.Count);
        Assert.All(_frames, f => Assert.False(f.IsReleased));
        Assert.Equal(GifPlayerCtr.State.None, _player.nowState);
    }
}
