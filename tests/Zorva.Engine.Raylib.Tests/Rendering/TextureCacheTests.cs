using Raylib_cs;
using Zorva.Engine.Raylib.Rendering;
using EngineTexture = Zorva.Engine.Media.Texture;
using RL = Raylib_cs.Raylib;

namespace Zorva.Engine.Raylib.Tests.Rendering;

// One window per test process: the GL context lives on the thread that made it, so everything happens in one test.
[Collection(WindowCollection.Name)]
public class TextureCacheTests
{
    [Fact]
    public void TexturesAreUploadedOnceReloadedWhenChangedAndUnloadedWhenReleased()
    {
        Assert.False(string.IsNullOrEmpty(TestEnvironment.Display), "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "texture cache");
        try
        {
            using var cache = new TextureCache();
            var texture = new EngineTexture(4, 4);

            uint first = cache.Get(texture)!.Value.Id;
            Assert.Equal(first, cache.Get(texture)!.Value.Id);
            texture.SetPixels(8, 2, new byte[8 * 2 * 4]);
            var changed = cache.Get(texture)!.Value;
            Assert.Equal((8, 2, 1), (changed.Width, changed.Height, cache.Count));

            for (int i = 0; i < 300; i++)
                cache.Get(new EngineTexture(16, 16)).GetValueOrDefault();
            texture.Destroy();
            Assert.Null(cache.Get(texture));
            cache.Collect();
            Assert.Equal(300, cache.Count); // textures nobody released stay

            // Rounds of textures created and released leave nothing behind.
            using var rounds = new TextureCache();
            for (int round = 0; round < 20; round++)
            {
                var batch = Enumerable.Range(0, 50).Select(_ => new EngineTexture(32, 32)).ToList();
                foreach (var made in batch)
                    Assert.NotNull(rounds.Get(made));
                foreach (var made in batch)
                    made.Destroy();
                rounds.Collect();
                Assert.Equal(0, rounds.Count);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
