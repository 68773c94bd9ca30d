using Zorva.Engine.Media;
using Zorva.MediaGen;

namespace Zorva.Gallery.Pages;

/// <summary>The pictures the story media page shows, decoded from one folder of generated media.</summary>
internal sealed record StoryMediaSet(
    IReadOnlyList<Texture> Banners,
    IReadOnlyList<(string Name, IReadOnlyList<Texture> Frames, IReadOnlyList<int> DelaysMs)> Stills,
    IReadOnlyList<(string Name, Texture Picture)> Badges)
{
    /// <summary>Reads <paramref name="folder"/>, or draws the demo media into the gallery's cache folder when it is null.</summary>
    /// <exception cref="InvalidOperationException">The folder lacks banners, stills or badges.</exception>
    public static StoryMediaSet Load(string? folder)
    {
        folder ??= Generate();
        if (!Directory.Exists(folder))
            throw new InvalidOperationException($"no media folder at {folder}");
        var banners = Pick(folder, "banner_*.png", 4, "banner_title1").Select(f => ImageCodec.Decode(File.ReadAllBytes(f), Stem(f))).ToList();
        // Two still pictures and one animated still, the way the album shows them side by side.
        var stills = Pick(folder, "still_*.jpg", 2, "still_prologue_lanterns", "still_ren_rooftop").Select(f => (Stem(f), (IReadOnlyList<Texture>)[ImageCodec.Decode(File.ReadAllBytes(f), Stem(f))],
            (IReadOnlyList<int>)[0])).ToList();
        foreach (string gif in Pick(folder, "still_*.gif", 1, "still_ren_fireworks"))
        {
            var image = GifDecoder.Decode(File.ReadAllBytes(gif));
            stills.Add((Stem(gif), image.CreateTextures(Stem(gif)), image.Frames.Select(f => f.DelayMs).ToList()));
        }
        var badges = Pick(folder, "badge_*.png", 4, "badge_ren", "badge_lucas", "badge_mio").Select(f => (Stem(f), ImageCodec.Decode(File.ReadAllBytes(f), Stem(f)))).ToList();
        if (banners.Count == 0 || stills.Count == 0 || badges.Count == 0)
            throw new InvalidOperationException($"{folder} has no banner_*.png, still_*.jpg/gif or badge_*.png pictures");
        return new StoryMediaSet(banners, stills, badges);
    }

    /// <summary>"badge_kai_mosaic" reads "Kai (locked)", "still_ren_fireworks" reads "Ren fireworks".</summary>
    public static string Caption(string name)
    {
        string[] words = name.Split('_', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
        bool locked = words.Length > 1 && words[^1] == "mosaic";
        if (locked)
            words = words[..^1];
        string text = string.Join(' ', words);
        text = text.Length == 0 ? name : char.ToUpperInvariant(text[0]) + text[1..];
        return locked ? text + " (locked)" : text;
    }

    private static string Generate()
    {
        string cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "zorva", "gallery-media");
        MediaGenerator.EnsureGenerated(cache);
        return cache;
    }

    // The named pictures first (they make a pleasant set), then the others in name order.
    private static IEnumerable<string> Pick(string folder, string pattern, int count, params string[] first) =>
        Directory.GetFiles(folder, pattern)
            .OrderBy(f => Array.IndexOf(first, Stem(f)) is int at && at >= 0 ? at : first.Length)
            .ThenBy(f => f, StringComparer.Ordinal)
            .Take(count);

    private static string Stem(string path) => Path.GetFileNameWithoutExtension(path);
}
