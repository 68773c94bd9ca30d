/*
 * Runs the app twice on one data folder against a live backend, then searches the logs of both
 * runs for the secrets they used. The first run signs in, loads the home page's pictures and posts
 * a password form; the second starts again on the data the first left. Tokens and log lines are
 * copied out while each run is still open, and the checks follow over both together.
 */
using Zorva.App.Api;
using Zorva.App.State;
using Zorva.Engine.Net;

namespace Zorva.EndToEnd.Tests.Frame;

/// <summary>Everything a run writes to its log, read back as a person holding the log file would.</summary>
public sealed class CredentialLogTests : BackendRunStage
{
    [Fact]
    public void TheLogOfASessionStartADownloadAndAPasswordFormHoldsNoCredential()
    {
        // A server address with a user name and password in it, as a misconfigured build might carry.
        string root = Backend.Server.RootUrl.Replace("http://", "http://robust:pa55word@", StringComparison.Ordinal);
        string udid;
        string[] tokens;
        List<string> log;
        using (var first = AppRun.Start(root + "v1.1/", Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path))
        {
            first.RunUntilSettled();
            Assert.True(first.HomeShown);
            first.Host.Advance(TimeSpan.FromSeconds(3)); // the home page's pictures are fetched and stored
            string accessToken = GameData.Access_Token!;
            udid = first.Host.Engine.Application.DeviceUniqueId;
            var request = ServerRequestCtr.Create(first.Host.Engine, "Link_API");
            request.SetServerRequest(ServerRequestCtr.RequestType.Post, ServerRequestCtr.Api.users_self_link,
                new WebForm().Add("mailaddress", "reader@example.com").Add("password", "Secret-Pass-1").Add("confirm_password", "Secret-Pass-1"),
                accessToken, "", true, ServerRequestCtr.ConnectingType.Connect);
            // Waits for the answer, so that what the app logs up to then is in the entries copied
            // below.
            first.RunUntil(() => !ServerRequestCtr.InFlight(first.Host.Engine), "the link request");
            tokens = [accessToken, Backend.Server.AppToken, Backend.Server.EnvKey];
            // The stack trace is searched as well as the message, since a secret could stand in
            // either.
            log = [.. first.Host.LogEntries.Select(e => e.Message + "\n" + e.StackTrace)];
        }
        using (var second = AppRun.Start(root + "v1.1/", Backend.Server.EnvKey, Backend.Server.AppToken, Data.Path))
        {
            second.RunUntilSettled();
            tokens = [.. tokens, GameData.Access_Token!];
            log.AddRange(second.Host.LogEntries.Select(e => e.Message + "\n" + e.StackTrace));
        }

        // These two lines show that the address and the form request were logged at all; without
        // them an empty log would pass the search below.
        Assert.Contains(log, line => line.Contains("URL : http://****@127.0.0.1", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("users/self/link", StringComparison.Ordinal));
        foreach (string secret in (string[])[.. tokens, udid, "pa55word", "Secret-Pass-1"])
            Assert.DoesNotContain(log, line => line.Contains(secret, StringComparison.Ordinal));
    }
}
