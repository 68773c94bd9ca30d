/*
 * Serves read-only texts from the content pack. MapInfo puts the routes in one signed-in group;
 * the handlers pick texts by the current user's locale, except Features, which sends only ids and
 * times. The pack, media URLs and clock arrive together as InfoServices.
 */
using System.Net;
using Microsoft.AspNetCore.Http.HttpResults;
using Zorva.Server.Security;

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

    private static Ok<DataEnvelope<IReadOnlyDictionary<string, string>>> UiWords(CurrentUser user, [AsParameters] InfoServices services) =>
        Api.Data(services.Pack.UiWordsFor(user.Locale));

    private static Ok<DataEnvelope<SupportListAnswer>> Supports(CurrentUser user, [AsParameters] InfoServices services)
    {
        string locale = user.Locale;
        return Api.Data(new SupportListAnswer(services.Pack.HelpTopics
            .Select(t => new SupportEntry(t.Id, t.Name.Get(locale), t.Description.Get(locale))).ToList()));
    }

    private static Results<Ok<DataEnvelope<SupportPage>>, NotFoundError> SupportPage(string id, CurrentUser user,
        [AsParameters] InfoServices services)
    {
        // The id is only compared with the pack's topics, exactly and by case, so one that matches
        // none simply gives 404.
        if (services.Pack.HelpTopics.FirstOrDefault(t => t.Id == id) is not { } topic)
            return Api.NotFound("unknown topic");
        string locale = user.Locale;
        string name = topic.Name.Get(locale);
        // Encoding comes first, or the line-break tags put in afterwards would be escaped too. The
        // replaced text is two characters, a backslash and the letter n, so a real line break in
        // the description stays as it is.
        string body = WebUtility.HtmlEncode(topic.Description.Get(locale)).Replace("\\n", "<br>", StringComparison.Ordinal);
        string html = $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(name)}</title></head>"
            + $"<body><h1>{WebUtility.HtmlEncode(name)}</h1><p>{body}</p></body></html>";
        return Api.Data(new SupportPage(topic.Id, name, html));
    }

    private static Ok<DataEnvelope<FeaturesAnswer>> Features([AsParameters] InfoServices services)
    {
        // Read once, so every feature in the answer carries the same time_now to set against its
        // own end.
        string now = Api.Text(services.Clock.Now);
        return Api.Data(new FeaturesAnswer(services.Pack.Features
            .Select(f => new FeatureView(f.PostId, now, Api.Text(f.Until.ToUnixTimeSeconds()))).ToList()));
    }

    private static Ok<DataEnvelope<TutorialAnswer>> Tutorial(CurrentUser user, [AsParameters] InfoServices services)
    {
        string locale = user.Locale;
        var media = services.Media;
        return Api.Data(new TutorialAnswer(new TutorialView(services.Pack.Tutorial
            .Select(t => new TutorialChapter(t.BookId, media.Url(t.Image), t.TitleName.Get(locale))).ToList())));
    }
}
