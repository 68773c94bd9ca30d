using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zorva.MediaGen.Cache;

/// <summary>
/// Remembers, per output file, the stamp it was made from and its length, in one small JSON file.
/// A file counts as current only when its stamp, its presence and its length all match.
/// </summary>
internal sealed class StampStore
{
    public const string FileName = ".media-stamps.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string _directory;
    private readonly Dictionary<string, Entry> _previous;
    private readonly ConcurrentDictionary<string, Entry> _current = new();
    private volatile bool _changed;
    private readonly Lock _saving = new();

    private StampStore(string directory, Dictionary<string, Entry> previous)
    {
        _directory = directory;
        _previous = previous;
    }

    public static StampStore Open(string directory)
    {
        string path = Path.Combine(directory, FileName);
        Dictionary<string, Entry>? entries = null;
        if (File.Exists(path))
        {
            try
            {
                entries = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllBytes(path));
            }
            catch (JsonException)
            {
                // A damaged stamp file only costs a regeneration.
                entries = null;
            }
        }
        return new StampStore(directory, entries ?? []);
    }

    public static string Stamp(params string[] parts) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\u001f', parts))));

    /// <summary>True when the file exists with the length recorded for this stamp; the entry is kept.</summary>
    public bool IsCurrent(string fileName, string stamp)
    {
        if (!_previous.TryGetValue(fileName, out Entry? entry) || entry.Stamp != stamp)
            return false;
        var info = new FileInfo(Path.Combine(_directory, fileName));
        if (!info.Exists || info.Length != entry.Bytes)
            return false;
        _current[fileName] = entry;
        return true;
    }

    /// <summary>The stamp recorded for this file by the run that last saved, or null.</summary>
    public string? StampOf(string fileName) => _previous.TryGetValue(fileName, out Entry? entry) ? entry.Stamp : null;

    /// <summary>True when the stamp of an existing file is known, whatever its generator now says.</summary>
    public bool Knows(string fileName) => _previous.ContainsKey(fileName);

    public void Record(string fileName, string stamp, long bytes)
    {
        _current[fileName] = new Entry(stamp, bytes);
        _changed = true;
    }

    /// <summary>Writes the stamps of this run (only files that exist now), replacing the file atomically; a run that changed nothing writes nothing.</summary>
    /// <param name="keepOthers">A run over part of the set: the stamps of files it did not look at are kept.</param>
    public void Save(bool keepOthers = false)
    {
        if (!_changed && (keepOthers || _current.Count == _previous.Count))
            return;
        var ordered = new SortedDictionary<string, Entry>(_current, StringComparer.Ordinal);
        if (keepOthers)
        {
            foreach (var (name, entry) in _previous)
                ordered.TryAdd(name, entry);
        }
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(ordered, Indented);
        AtomicFile.Write(Path.Combine(_directory, FileName), json);
    }

    /// <summary>Writes what is known so far, every earlier stamp kept: a run that is stopped half-way (the program ends)
    /// does not draw its finished files again. Safe from the drawing threads.</summary>
    public void SaveProgress()
    {
        lock (_saving)
            Save(keepOthers: true);
    }

    internal sealed record Entry(string Stamp, long Bytes);
}
