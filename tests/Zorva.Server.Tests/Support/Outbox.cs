using System.Text.RegularExpressions;
using MimeKit;

namespace Zorva.Server.Tests.Support;

/// <summary>The mails a test server has written to its outbox, and the pass key of a fresh one.</summary>
public static partial class Outbox
{
    public static IReadOnlyList<string> Mails(TestServer server)
    {
        string outbox = Path.Combine(server.DataDirectory, "outbox");
        return Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : [];
    }

    /// <summary>Asks for a pass key for <paramref name="email"/> and reads it from the one new mail.</summary>
    public static async Task<string> SendKeyAsync(TestServer server, Session device, string email)
    {
        var before = Mails(server).ToHashSet();
        (await device.PostAsync("users/self/send", new() { ["email"] = email })).Ok();
        await server.MailsSentAsync();
        string file = Assert.Single(Mails(server), f => !before.Contains(f));
        var message = await MimeMessage.LoadAsync(file);
        Assert.Equal(email, message.To.Mailboxes.Single().Address);
        return KeyPattern().Match(message.TextBody ?? "").Groups[1].Value;
    }

    [GeneratedRegex("pass key is ([A-Z0-9]{8})")]
    private static partial Regex KeyPattern();
}
