using System.Net;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Zorva.Server.Endpoints;

/// <summary>UI words, help topics, the news popup's features and the tutorial's recommendations.</summary>
internal static class InfoEndpoints
{
    public static IEndpointRouteBuilder MapInfo(this IEndpointRouteBuilder app)
    {
        var group = app.MapSignedIn("/v1.1", "Info");
        group.MapGet("/ui_words", UiWords);
        group.MapGet("/supports", Supports);
        group.MapGet("/supports/{id}/html", SupportPage);
        group.MapGet("/features", Features);
        group.MapGet("/tutorial/recommend", Tutorial);
        return app;
    }

    private static Ok<DataEnvelope> UiWords([AsParameters] RequestServices services) =>
        Api.Data(services.Server.Pack.UiWordsFor(services.User.Locale));

    private static Ok<DataEnvelope> Supports([AsParameters] RequestServices services)
    {
        string locale = services.User.Locale;
        return Api.Data(new
        {
            supports = services.Server.Pack.HelpTopics
                .Select(t => new { id = t.Id, name = t.Name.Get(locale), description = t.Description.Get(locale) }).ToList(),
        });
    }

    private static Ok<DataEnvelope> SupportPage(string id, [AsParameters] RequestServices services)
    {
        Ids.Require(id);
        var topic = services.Server.Pack.HelpTopics.FirstOrDefault(t => t.Id == id) ?? throw ApiException.NotFound("unknown topic");
        string locale = services.User.Locale;
        string name = topic.Name.Get(locale);
        string body = WebUtility.HtmlEncode(topic.Description.Get(locale)).Replace("\\n", "<br>", StringComparison.Ordinal);
        string html = $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(name)}</title></head>"
            + $"<body><h1>{WebUtility.HtmlEncode(name)}</h1><p>{body}</p></body></html>";
        return Api.Data(new { id = topic.Id, name, html });
    }

    private static Ok<DataEnvelope> Features([AsParameters] RequestServices services)
    {
        long now = services.Now;
        return Api.Data(new
        {
            hypes = services.Server.Pack.Features.Select(f => new
            {
                id = f.PostId,
                time_now = Api.Text(now),
                non_display_period = Api.Text(f.Until.ToUnixTimeSeconds()),
            }).ToList(),
        });
    }

    private static Ok<DataEnvelope> Tutorial([AsParameters] RequestServices services)
    {
        string locale = services.User.Locale;
        var media = services.Server.Media;
        return Api.Data(new
        {
            tutorial = new
            {
                chapters = services.Server.Pack.Tutorial
                    .Select(t => new { book_label = t.BookId, image_url = media.Url(t.Image), title_name = t.TitleName.Get(locale) })
                    .ToList(),
            },
        });
    }
}
