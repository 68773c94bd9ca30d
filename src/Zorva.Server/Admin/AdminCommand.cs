/*
 * Turns command-line words into one form POST and prints the status and body that come back.
 * RunAsync picks out the two options, Build maps the remaining words to a path and form fields,
 * and Print passes the exit code through. That code is 0 for a success status, 1 for another
 * status and 2 when the words or the key are missing or do not fit.
 */
namespace Zorva.Server.Admin;

/// <summary>
/// The admin command line: calls the admin endpoints of a running server.
/// Usage: admin --url http://127.0.0.1:PORT --admin-key KEY (maintenance on|off | expire-tokens USER
/// | present USER zorva_stone|ticket COUNT [NAME] | post NAME TEXT | balance USER STONES TICKETS | tester USER on|off)
/// </summary>
internal static class AdminCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        var rest = new List<string>();
        string url = "http://127.0.0.1:5080";
        string? key = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Options may stand anywhere among the words, and a repeated one overrides the
            // earlier. An option counts only when a value follows it.
            if (args[i] == "--url" && i + 1 < args.Length)
                url = args[++i];
            else if (args[i] == "--admin-key" && i + 1 < args.Length)
                key = args[++i];
            else
                rest.Add(args[i]);
        }
        var request = Build(rest);
        if (request is null || key is null)
            return Print("usage: admin --url URL --admin-key KEY maintenance on|off | expire-tokens USER | present USER TYPE COUNT [NAME]"
                + " | post NAME TEXT | balance USER STONES TICKETS | tester USER on|off", 2);
        // The paths from Build are relative, so the base must end in a slash; otherwise the last
        // segment of a base path such as /app would be replaced.
        using var client = new HttpClient { BaseAddress = new Uri(url.TrimEnd('/') + "/") };
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key);
        using var response = await client.PostAsync(request.Value.Path, new FormUrlEncodedContent(request.Value.Form));
        string body = await response.Content.ReadAsStringAsync();
        return Print($"{(int)response.StatusCode} {body}", response.IsSuccessStatusCode ? 0 : 1);
    }

    /// <summary>
    /// Each pattern needs an exact number of words, so a name or text with spaces must arrive as
    /// one quoted argument; null means nothing matched. Escaping keeps a user id within one path
    /// segment.
    /// </summary>
    private static (string Path, Dictionary<string, string> Form)? Build(List<string> a) => a switch
    {
        ["maintenance", var on] => ("admin/maintenance", new() { ["on"] = (on == "on").ToString() }),
        ["expire-tokens", var user] => ($"admin/users/{Uri.EscapeDataString(user)}/expire-tokens", new()),
        ["present", var user, var type, var count] => Present(user, type, count, "Present"),
        ["present", var user, var type, var count, var name] => Present(user, type, count, name),
        ["post", var name, var text] => ("admin/posts", new() { ["name"] = name, ["text"] = text }),
        ["balance", var user, var stones, var tickets] =>
            ($"admin/users/{Uri.EscapeDataString(user)}/balance", new() { ["stones"] = stones, ["tickets"] = tickets }),
        ["tester", var user, var on] => ($"admin/users/{Uri.EscapeDataString(user)}/tester", new() { ["on"] = (on == "on").ToString() }),
        _ => null,
    };

    /// <summary>
    /// The field names must match those AddPresentAsync reads. Days and description are not sent,
    /// so that method uses its own values for them.
    /// </summary>
    private static (string, Dictionary<string, string>) Present(string user, string type, string count, string name) =>
        ($"admin/users/{Uri.EscapeDataString(user)}/presents", new() { ["present_type"] = type, ["count"] = count, ["name"] = name });

    private static int Print(string line, int code)
    {
        Console.WriteLine(line);
        return code;
    }
}
