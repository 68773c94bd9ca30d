using System.Text.Json;

namespace Zorva.Server.Content.Scripts;

/// <summary>The rows of one chapter or extra scenario per language; other languages get English.</summary>
internal sealed class ScenarioScript
{
    private readonly Dictionary<string, IReadOnlyList<ScriptRow>> _rows;
    private readonly Dictionary<string, byte[]> _json;
    private readonly Dictionary<string, byte[]> _teasers;

    public ScenarioScript(string id, IReadOnlyDictionary<string, IReadOnlyList<ScriptRow>> rowsByLanguage)
    {
        Id = id;
        _rows = new Dictionary<string, IReadOnlyList<ScriptRow>>(rowsByLanguage);
        _json = _rows.ToDictionary(pair => pair.Key, pair => JsonSerializer.SerializeToUtf8Bytes(pair.Value));
        _teasers = _rows.ToDictionary(pair => pair.Key, pair => JsonSerializer.SerializeToUtf8Bytes(pair.Value.Take(1).ToList()));
    }

    public string Id { get; }

    public IReadOnlyCollection<string> Languages => _rows.Keys;

    public IReadOnlyList<ScriptRow> Rows(string? language) => _rows[Pick(language)];

    /// <summary>The rows as the JSON array the app reads under "data", serialised once at load.</summary>
    public ReadOnlyMemory<byte> RowsJson(string? language) => _json[Pick(language)];

    /// <summary>The first row alone, for a reader who has not opened the scenario.</summary>
    public ReadOnlyMemory<byte> TeaserJson(string? language) => _teasers[Pick(language)];

    private string Pick(string? language) =>
        language is not null && _rows.ContainsKey(language) ? language : LocalText.Fallback;
}
