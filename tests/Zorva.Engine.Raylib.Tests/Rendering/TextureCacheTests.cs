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
        OpenHiddenWindow("texture cache");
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

    [Fact]
    public void AnUploadedTextureLetsItsPixelsGoAndGetsTheSameBytesBackWhenTheyAreRead()
    {
        OpenHiddenWindow("texture hand-over");
        try
        {
            var cache = new TextureCache();
            // Odd sizes and every alpha, colour under alpha 0 too: a read-back that pads rows or premultiplies shows.
            var bytes = Pattern(37, 23, seed: 1);
            var texture = new EngineTexture(37, 23, (byte[])bytes.Clone(), "pattern");
            Assert.True(texture.HoldsPixels);

            uint id = cache.Get(texture)!.Value.Id;
            Assert.False(texture.HoldsPixels);
            Assert.Equal((bytes[(7 * 37 + 5) * 4], bytes[(7 * 37 + 5) * 4 + 3]), (texture.GetPixel(5, 7).R, texture.GetPixel(5, 7).A));
            Assert.True(texture.HoldsPixels);
            Assert.Equal(bytes, texture.Pixels);
            // Read once, kept from then on: the next frames neither upload again nor let them go.
            Assert.Equal(id, cache.Get(texture)!.Value.Id);
            Assert.True(texture.HoldsPixels);

            // New pixels set while the GPU holds the only copy are what is uploaded and read back.
            var other = new EngineTexture(8, 8, Pattern(8, 8, seed: 2), "other");
            cache.Get(other);
            Assert.False(other.HoldsPixels);
            var changed = Pattern(5, 3, seed: 3);
            other.SetPixels(5, 3, (byte[])changed.Clone());
            Assert.Equal((5, 3), (cache.Get(other)!.Value.Width, cache.Get(other)!.Value.Height));
            Assert.False(other.HoldsPixels);
            Assert.Equal(changed, other.Pixels);

            // Off the GL thread the pixels cannot be read back: a clear error, and they are still there afterwards.
            var third = new EngineTexture(4, 4, Pattern(4, 4, seed: 4), "third");
            cache.Get(third);
            Exception? offThread = null;
            var worker = new Thread(() => offThread = Record.Exception(() => third.Pixels));
            worker.Start();
            worker.Join();
            Assert.IsType<InvalidOperationException>(offThread);
            Assert.Contains("third", offThread.Message, StringComparison.Ordinal);
            Assert.False(third.HoldsPixels);

            // The window going away gives every texture still alive its pixels back.
            cache.Dispose();
            Assert.True(third.HoldsPixels);
            Assert.Equal(Pattern(4, 4, seed: 4), third.Pixels);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    [Fact]
    public void EverySixteenMebibytesOfPixelsHandedOverStartAFullCollection()
    {
        OpenHiddenWindow("texture collection");
        try
        {
            using var cache = new TextureCache();
            const int Side = 1024; // 4 MiB of pixels each
            Assert.Equal(4, TextureCache.CollectAfterBytes / (Side * Side * 4));
            // Made first: their own allocation may start collections; uploading them allocates nothing large.
            var textures = Enumerable.Range(0, 5).Select(i => new EngineTexture(Side, Side, $"big {i}")).ToList();
            int before = GC.CollectionCount(GC.MaxGeneration);

            foreach (var texture in textures.Take(3))
                cache.Get(texture);
            Assert.Equal(before, GC.CollectionCount(GC.MaxGeneration));
            cache.Get(textures[3]);
            Assert.Equal(before + 1, GC.CollectionCount(GC.MaxGeneration));
            cache.Get(textures[4]);
            Assert.Equal(before + 1, GC.CollectionCount(GC.MaxGeneration));
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static void OpenHiddenWindow(string title)
    {
        Assert.False(string.IsNullOrEmpty(TestEnvironment.Display), "DISPLAY is not set: the window tests need an X display (scripts/test.sh starts Xvfb).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, title);
    }

    private static byte[] Pattern(int width, int height, int seed)
    {
        var bytes = new byte[width * height * 4];
        new Random(seed).NextBytes(bytes);
        for (int i = 3; i < bytes.Length; i += 4 * 5)
            bytes[i] = 0;
        return bytes;
    }
}
