using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Primitives;

namespace Zorva.Server.Endpoints;

/// <summary>A tracking event's fields as the JSON that is stored, cut to fit a byte budget.</summary>
internal static class TrackedFields
{
    private const int LongestValue = 8_192;
    private const int ShortestCut = 16;

    // Stored for reading, never placed in a page: escaping markup would only make every value longer.
    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The fields as JSON within <paramref name="maxBytes"/>: values are cut (marked "…") to a length that halves until
    /// the whole fits; null when even the shortest cut does not fit (too many fields).
    /// </summary>
    public static string? Fit(IEnumerable<KeyValuePair<string, StringValues>> fields, int maxBytes)
    {
        var all = fields.ToList();
        for (int cut = LongestValue; cut >= ShortestCut; cut /= 2)
        {
            string json = JsonSerializer.Serialize(
                all.ToDictionary(pair => pair.Key, pair => pair.Value.Select(v => Cut(v ?? "", cut)).ToArray(), StringComparer.Ordinal), Json);
            if (Encoding.UTF8.GetByteCount(json) <= maxBytes)
                return json;
        }
        return null;
    }

    private static string Cut(string value, int length) => value.Length > length ? value[..length] + "…" : value;
}
