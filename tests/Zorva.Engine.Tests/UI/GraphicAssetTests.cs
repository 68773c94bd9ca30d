/*
 * Checks that textures shown by an Image or a RawImage survive ReleaseUnusedAssets, and that a
 * texture is released once its graphic has taken another sprite or been destroyed and nothing else
 * shows it.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Media;
using Zorva.Engine.UI;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI;

public sealed class GraphicAssetTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ImagesKeepWhatTheyShowUntilTheyDropItOrAreDestroyed()
    {
        var first = new Texture(4, 4, "first");
        var second = new Texture(4, 4, "second");
        var canvas = Canvas(_host);
        var image = new Image { Sprite = new Sprite(first) };
        var raw = new RawImage { Texture = second };
        Node(canvas, "Image", Vector2.Zero, new Vector2(10, 10), image);
        var rawObject = Node(canvas, "Raw", Vector2.Zero, new Vector2(10, 10), raw);
        _host.Step();

        _host.Engine.ReleaseUnusedAssets();
        Assert.False(first.IsReleased);
        Assert.False(second.IsReleased);

        image.Sprite = new Sprite(second);
        rawObject.Destroy();
        _host.Step();
        _host.Engine.ReleaseUnusedAssets();

        Assert.True(first.IsReleased);
        Assert.False(second.IsReleased);
        // The RawImage's reference went with its object, so the one left belongs to the Image's
        // new sprite.
        Assert.Equal(1, _host.Engine.Assets.ReferenceCount(second));
    }
}
