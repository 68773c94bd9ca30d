/*
 * Carries one HTTP reply for the tests to assert on; Json is null when the body is empty or not
 * JSON.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Zorva.Server.Tests.Support;

public sealed record Answer(HttpStatusCode Status, JsonNode? Json, string Body, TimeSpan? RetryAfter = null)
{
    public JsonNode? Data => Json?["data"];

    public Answer Ok()
    {
        // A 200 may still carry a signal under meta, so that must be absent too; an error of null
        // passes.
        Assert.True(Status == HttpStatusCode.OK && Json?["meta"] is null && Json?["error"] is not JsonObject, $"{(int)Status} {Body}");
        return this;
    }
}
