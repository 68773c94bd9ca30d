/*
 * Converts LocalText to and from JSON, accepting the short string form and the object form. Both
 * forms end up with an English text, which LocalText.Get falls back on.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorva.Server.Content;

/// <summary>Reads a plain string as English, or an object of language code → text.</summary>
internal sealed class LocalTextJsonConverter : JsonConverter<LocalText>
{
    public override LocalText Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return LocalText.Of(reader.GetString()!);
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("a text must be a string or an object of language code to string");
        var texts = new Dictionary<string, string>();
        // Each pass takes a property name and its value. The loop stops on the closing brace,
        // where the serializer expects a converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string language = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"the '{language}' text must be a string");
            // A language given twice keeps its last text.
            texts[language] = reader.GetString()!;
        }
        if (!texts.ContainsKey(LocalText.Fallback))
            throw new JsonException("a translated text needs its English version (\"en\")");
        return new LocalText(texts);
    }

    /// <summary>
    /// Writes the object form even for a text read from a plain string: "Hi" becomes {"en":"Hi"}.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, LocalText value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (language, text) in value.ByLanguage)
            writer.WriteString(language, text);
        writer.WriteEndObject();
    }
}
