/*
 * Counts views per placement for one day at a time, held in memory and mirrored to a JSON file.
 * Get and Add both go through Load, which reads the file on first use and empties the counts when
 * the caller's day differs from the stored one. Add then writes the whole state back.
 */
using System.Text.Json;
using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Sdk;

/// <summary>Videos started per placement on the current UTC day, kept in a file so that a restart does not lift a cap.</summary>
internal sealed class ViewCounts(string path, EngineLog log)
{
    private DateOnly _day;
    private Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private bool _loaded;

    public int Get(string placement, DateOnly today)
    {
        Load(today);
        return _counts.GetValueOrDefault(placement);
    }

    public void Add(string placement, DateOnly today)
    {
        Load(today);
        _counts[placement] = _counts.GetValueOrDefault(placement) + 1;
        Save();
    }

    private void Load(DateOnly today)
    {
        if (!_loaded)
        {
            // Set before reading, so an unreadable file is tried and logged once, not on each
            // call.
            _loaded = true;
            Read();
        }
        // Must follow Read: a file holding 3 views for 2026-01-01 counts as 0 when today is
        // 2026-01-02. The file itself keeps the old day until the next Add.
        if (_day != today)
        {
            _day = today;
            _counts = new(StringComparer.Ordinal);
        }
    }

    private void Read()
    {
        if (!File.Exists(path))
            return;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            // A missing day, malformed date or missing counts leaves the fields as they were, so
            // counting starts from zero without a warning.
            if (stored?.Day is { } day && DateOnly.TryParseExact(day, "yyyy-MM-dd", out var parsed) && stored.Counts is { } counts)
            {
                _day = parsed;
                _counts = new(counts.Where(c => c.Value > 0), StringComparer.Ordinal);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Rewarded video counts were unreadable and start again from zero: {e.Message}");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Stored(_day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), _counts)));
            // Writing beside the file and then moving over it keeps the previous counts whole if
            // the write fails halfway.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cap still holds for this run; only a restart could lift it.
            log.Warning($"Rewarded video counts were not saved: {e.Message}");
        }
    }

    private sealed record Stored(string? Day, Dictionary<string, int>? Counts);
}
