using System.Globalization;
using System.Text.Json.Nodes;

namespace Zorva.Server.Tests.Support;

/// <summary>Reads the way the app does: every row reports its line, and the chapter end is sent from an end row.</summary>
public static class Reader
{
    public static async Task<JsonArray> RowsAsync(Session session, string id) =>
        (await session.GetAsync($"chapters/{id}/script")).Ok().Data!.AsArray();

    /// <summary>Index of the first row of <paramref name="block"/> at or after <paramref name="from"/>.</summary>
    public static async Task<int> BlockLineAsync(Session session, string id, string block, int from = 0)
    {
        var rows = await RowsAsync(session, id);
        for (int i = from; i < rows.Count; i++)
        {
            if (rows[i]!["id"]!.GetValue<string>() == block)
                return i;
        }
        throw new InvalidOperationException($"no block {block} in {id}");
    }

    /// <summary>Index of the row that unlocks still <paramref name="still"/>.</summary>
    public static async Task<int> StillLineAsync(Session session, string id, string still)
    {
        var rows = await RowsAsync(session, id);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i]!["scenes"]?["album"]?["id"]?.GetValue<string>() == still)
                return i;
        }
        throw new InvalidOperationException($"no still {still} in {id}");
    }

    /// <summary>Reaches the row of still <paramref name="still"/> and reports it opened, as the reader's row routine does.</summary>
    public static async Task OpenStillAsync(Session session, string id, string still)
    {
        (await ReportAsync(session, id, await StillLineAsync(session, id, still))).Ok();
        (await session.PostAsync("users/self/albums/" + still)).Ok();
    }

    /// <summary>Index of the first end row at or after <paramref name="from"/>.</summary>
    public static async Task<int> EndLineAsync(Session session, string id, int from = 0)
    {
        var rows = await RowsAsync(session, id);
        for (int i = from; i < rows.Count; i++)
        {
            if (rows[i]!["system"]!["isEnd"]?.GetValue<bool>() == true)
                return i;
        }
        throw new InvalidOperationException($"no end row in {id}");
    }

    public static Task<Answer> ReportAsync(Session session, string id, int line) =>
        session.PostAsync($"users/self/chapters/{id}", new() { ["finished"] = "false", ["line_number"] = Text(line) });

    public static Task<Answer> FinishAsync(Session session, string id, int line) =>
        session.PostAsync($"users/self/chapters/{id}", new() { ["line_number"] = Text(line), ["finished"] = "true" });

    /// <summary>Reaches the first end row at or after <paramref name="from"/> and reports the chapter's end; the end answer's data.</summary>
    public static async Task<JsonNode> ReadToEndAsync(Session session, string id, int from = 0)
    {
        int end = await EndLineAsync(session, id, from);
        (await ReportAsync(session, id, end)).Ok();
        return (await FinishAsync(session, id, end)).Ok().Data!;
    }

    /// <summary>Spends the ticket of a ticket chapter, as the chapter start does.</summary>
    public static async Task OpenWithTicketAsync(Session session, string id) =>
        (await session.PostAsync("users/self/items/ticket/consume", new() { ["count"] = "1", ["scenario_id"] = id })).Ok();

    /// <summary>A reader who finished the first two chapters and opened the third with a ticket.</summary>
    public static async Task<Session> AtChapterThreeAsync(ApiClient api)
    {
        var session = await api.SignUpAsync();
        await ReadToEndAsync(session, "c1");
        await OpenWithTicketAsync(session, "c2");
        await ReadToEndAsync(session, "c2");
        await OpenWithTicketAsync(session, "c3");
        return session;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
