/*
 * Checks which pictures of a folder become story banners, stills and badges, in what order, and
 * which frame of an animated one shows at a given time. The loading tests write tiny pictures into
 * a temporary folder of their own and call StoryMediaSet.Load on it. The frame and caption tests
 * call static methods and need no pictures. The animated GIF is copied from a corpus folder that
 * Corpus looks for in the directories above.
 */
using System.Runtime.CompilerServices;
using Zorva.Engine.Media;
using Zorva.Gallery.Pages;

namespace Zorva.Engine.Raylib.Tests.Gallery;

public sealed class StoryMediaPageTests : IDisposable
{
    // Delays 250, 500, 1000 and 2000 ms: a loop of 3.75 s.
    private const string AnimatedGif = "gif/pygif/animation-speed.gif";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"story-media-{Guid.NewGuid():N}");

    public StoryMediaPageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void LoadPutsTheChosenPicturesFirstAndKeepsEveryFrameOfTheAnimatedStill()
    {
        // Files are written in another order than the one expected below. The pixel buffers hold
        // four bytes for each pixel.
        foreach (string name in new[] { "banner_event.png", "banner_title1.png", "badge_kai_mosaic.png", "badge_mio.png", "badge_ren.png" })
            File.WriteAllBytes(Path.Combine(_folder, name), ImageCodec.EncodePng(4, 2, new byte[4 * 2 * 4]));
        foreach (string name in new[] { "still_a_cafe.jpg", "still_prologue_lanterns.jpg", "still_b_harbor.jpg", "bg_classroom.jpg" })
            File.WriteAllBytes(Path.Combine(_folder, name), ImageCodec.EncodeJpeg(2, 4, new byte[2 * 4 * 4]));
        File.Copy(Corpus(AnimatedGif), Path.Combine(_folder, "still_ren_fireworks.gif"));

        var set = StoryMediaSet.Load(_folder);

        Assert.Equal(["banner_title1", "banner_event"], set.Banners.Select(b => b.Name));
        // The harbour still and the classroom background are in the folder too, but must not be
        // loaded as stills.
        Assert.Equal(["still_prologue_lanterns", "still_a_cafe", "still_ren_fireworks"], set.Stills.Select(s => s.Name));
        Assert.Equal([250, 500, 1000, 2000], set.Stills[2].DelaysMs);
        Assert.Equal(4, set.Stills[2].Frames.Count);
        Assert.All(set.Stills[2].Frames, f => Assert.Equal((2, 2), (f.Width, f.Height)));
        Assert.Equal(["badge_ren", "badge_mio", "badge_kai_mosaic"], set.Badges.Select(b => b.Name));
    }

    [Fact]
    public void LoadOfAFolderWithoutStoryPicturesSaysWhichFolder()
    {
        // A lone banner is not enough: this folder is refused just as the absent one is, and each
        // message must name its own folder.
        File.WriteAllBytes(Path.Combine(_folder, "banner_only.png"), ImageCodec.EncodePng(1, 1, new byte[4]));
        string absent = Path.Combine(_folder, "absent");

        Assert.Contains(_folder, Assert.Throws<InvalidOperationException>(() => StoryMediaSet.Load(_folder)).Message, StringComparison.Ordinal);
        Assert.Contains(absent, Assert.Throws<InvalidOperationException>(() => StoryMediaSet.Load(absent)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Frames start at 0, 0.25, 0.75 and 1.75 s, and a start time already belongs to the new frame.
    /// Time wraps at 3.75 s, so 7.76 s is 0.26 s into the third round and shows frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.249, 0)]
    [InlineData(0.25, 1)]
    [InlineData(0.76, 2)]
    [InlineData(1.76, 3)]
    [InlineData(3.74, 3)]
    [InlineData(3.76, 0)] // loops forever
    [InlineData(7.76, 1)]
    public void TheAnimatedStillShowsTheFrameItsDelaysPutAtThatMoment(double seconds, int frame) =>
        Assert.Equal(frame, StoryMediaLoader.FrameAt([250, 500, 1000, 2000], seconds));

    [Fact]
    public void AFileWithoutDelaysStillAnimates()
    {
        double[] times = [0.05, 0.15, 0.25, 0.35];
        // The expected frames fit a tenth of a second for each zero delay: three frames loop after
        // 0.3 s, so 0.35 s is back at frame 0.
        Assert.Equal([0, 1, 2, 0], times.Select(s => StoryMediaLoader.FrameAt([0, 0, 0], s)));
    }

    /// <summary>
    /// The part before the first underscore is dropped, the rest gets spaces and a capital, and a
    /// mosaic ending reads as "(locked)". A name without an underscore stays as it is.
    /// </summary>
    [Theory]
    [InlineData("badge_ren", "Ren")]
    [InlineData("badge_kai_mosaic", "Kai (locked)")]
    [InlineData("still_ren_fireworks", "Ren fireworks")]
    [InlineData("banner", "banner")]
    public void CaptionsReadAsNames(string file, string caption) => Assert.Equal(caption, StoryMediaSet.Caption(file));

    /// <summary>
    /// Callers leave source out, and the compiler fills in the path of the calling source file.
    /// </summary>
    private static string Corpus(string relativePath, [CallerFilePath] string source = "")
    {
        // The build output is tried first, then the working directory, then the source folder. An
        // empty start is filtered out below, as DirectoryInfo rejects an empty path.
        string[] starts = [AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? ""];
        foreach (string start in starts.Where(s => s.Length > 0))
        {
            // Climbs until Parent is null at the root, and the nearest folder holding the file
            // wins.
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                string candidate = Path.Combine(folder.FullName, "shared", "corpora", relativePath);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        throw new InvalidOperationException($"No shared/corpora/{relativePath} was found above {string.Join(" or ", starts)}; the corpus must lie beside the repository.");
    }
}
