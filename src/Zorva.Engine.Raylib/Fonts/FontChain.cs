using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>Faces tried in order for each character: the named files, then a Latin face, then a Japanese face.</summary>
public sealed class FontChain : IDisposable
{
    // Characters a Japanese face must have to be taken as one: kana and a common kanji.
    private static readonly int[] JapaneseProbe = ['あ', 'ア', '恋'];

    private readonly List<FontFace> _faces;
    private readonly Dictionary<int, (FontFace Face, int Glyph)> _resolved = [];

    /// <summary>A chain over faces already loaded; the first is the primary face (metrics, missing-glyph box).</summary>
    public FontChain(IEnumerable<FontFace> faces)
    {
        _faces = [.. faces];
        if (_faces.Count == 0)
            throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
    }

    /// <summary>The faces in the order they are tried.</summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face that sets line metrics.</summary>
    public FontFace Primary => _faces[0];

    /// <summary>Whether some face has the character.</summary>
    public bool Covers(int codePoint) => Resolve(codePoint).Glyph != 0;

    /// <summary>The first face with the character and its glyph; the primary face's missing-glyph box when none has it.</summary>
    public (FontFace Face, int Glyph) Resolve(int codePoint)
    {
        if (_resolved.TryGetValue(codePoint, out var found))
            return found;
        found = (_faces[0], 0);
        foreach (var face in _faces)
        {
            int glyph = face.GlyphOf(codePoint);
            if (glyph != 0)
            {
                found = (face, glyph);
                break;
            }
        }
        _resolved[codePoint] = found;
        return found;
    }

    /// <summary>Builds the chain from explicit files (path or path#face) and what fontconfig offers; logs what is missing.</summary>
    /// <exception cref="InvalidOperationException">No usable font at all.</exception>
    public static FontChain Discover(IReadOnlyList<string> explicitFiles, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return Discover(explicitFiles, (level, text) =>
        {
            if (level == LogLevel.Warning)
                log.Warning(text);
            else
                log.Info(text);
        });
    }

    /// <summary>As <see cref="Discover(IReadOnlyList{string}, EngineLog)"/>, telling what it found or skipped to
    /// <paramref name="note"/> (info and warning lines), from whichever thread it runs on; it needs no window.</summary>
    public static FontChain Discover(IReadOnlyList<string> explicitFiles, Action<LogLevel, string> note)
    {
        ArgumentNullException.ThrowIfNull(explicitFiles);
        ArgumentNullException.ThrowIfNull(note);
        var log = note;
        var faces = new List<FontFace>();
        foreach (var setting in explicitFiles)
            TryAdd(faces, FontFileEntry.FromSetting(setting), log);
        if (FontConfig.Match("en") is { } latin)
            TryAdd(faces, latin, log);
        if (!faces.Any(CoversJapanese))
        {
            var candidates = new List<FontFileEntry>();
            if (FontConfig.Match("ja") is { } ja)
                candidates.Add(ja);
            candidates.AddRange(FontConfig.List("ja").OrderBy(e => e.Family.Contains("Gothic", StringComparison.OrdinalIgnoreCase) ? 0 : 1));
            foreach (var candidate in candidates.Distinct())
            {
                if (faces.Any(f => f.Entry == candidate))
                    continue;
                var face = TryLoad(candidate, log);
                if (face is null)
                    continue;
                if (CoversJapanese(face))
                {
                    faces.Add(face);
                    break;
                }
                face.Dispose();
            }
        }
        if (faces.Count == 0)
            throw new InvalidOperationException(
                "No font found: install fontconfig and a font (e.g. fonts-noto-core), or name font files in the font setting.");
        if (!faces.Any(CoversJapanese))
            log(LogLevel.Warning, "No Japanese font found: kana and kanji will show as boxes (install fonts-ipafont-gothic or fonts-noto-cjk).");
        log(LogLevel.Info, "Fonts: " + string.Join(" → ", faces.Select(f => $"{f.Entry.Family} ({Path.GetFileName(f.Entry.Path)}#{f.Entry.Index})")));
        return new FontChain(faces);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var face in _faces)
            face.Dispose();
        _faces.Clear();
    }

    private static bool CoversJapanese(FontFace face) => JapaneseProbe.All(c => face.GlyphOf(c) != 0);

    private static void TryAdd(List<FontFace> faces, FontFileEntry entry, Action<LogLevel, string> log)
    {
        if (faces.Any(f => f.Entry == entry))
            return;
        if (TryLoad(entry, log) is { } face)
            faces.Add(face);
    }

    private static FontFace? TryLoad(FontFileEntry entry, Action<LogLevel, string> log)
    {
        try
        {
            return FontFace.Load(entry);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"Font {entry.Path}#{entry.Index} skipped: {e.Message}");
            return null;
        }
    }
}
