using System.Text.Json.Serialization;

namespace Zorva.Server.Content;

/// <summary>A text with one version per language; English is the fallback.</summary>
[JsonConverter(typeof(LocalTextJsonConverter))]
internal sealed class LocalText
{
    public const string Fallback = "en";

    public static readonly LocalText Empty = new(new Dictionary<string, string>());

    public LocalText(IReadOnlyDictionary<string, string> byLanguage) => ByLanguage = byLanguage;

    public IReadOnlyDictionary<string, string> ByLanguage { get; }

    public static LocalText Of(string english) => new(new Dictionary<string, string> { [Fallback] = english });

    /// <summary>The text in <paramref name="language"/>, else English, else "".</summary>
    public string Get(string? language)
    {
        if (language is not null && ByLanguage.TryGetValue(language, out string? text))
            return text;
        return ByLanguage.TryGetValue(Fallback, out string? english) ? english : "";
    }

    public override string ToString() => Get(Fallback);
}
