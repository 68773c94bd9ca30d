using Zorva.Engine.Json;

namespace Zorva.App.Home;

/// <summary>One banner of the carousel: a picture that opens a book or a web page.</summary>
public sealed class ListData_Banner
{
    public enum LinkType
    {
        book = 0,
        web = 1,
    }

    private readonly string _link;
    private readonly string _textureUrl;
    private readonly LinkType _linkType;

    public ListData_Banner(string link, string textureUrl, LinkType linkType)
    {
        _link = link ?? "";
        _textureUrl = textureUrl ?? "";
        _linkType = linkType;
    }

    public string Link => _link;
    public string Texture_URL => _textureUrl;
    public LinkType Link_Type => _linkType;

    /// <summary>The banners of a <c>fea</c> array in order; an entry whose <c>lt</c> is neither "book" nor "web" is left out.</summary>
    public static ListData_Banner[] FromArray(JsonNode features)
    {
        ArgumentNullException.ThrowIfNull(features);
        var banners = new List<ListData_Banner>();
        if (!features.IsArray)
            return [];
        foreach (var entry in features.Items)
        {
            LinkType? type = entry["lt"].IsString ? entry["lt"].AsString() switch
            {
                "book" => LinkType.book,
                "web" => LinkType.web,
                _ => null,
            } : null;
            if (type is { } known)
                banners.Add(new ListData_Banner(entry["link"].AsString(), entry["url"].AsString(), known));
        }
        return [.. banners];
    }
}
