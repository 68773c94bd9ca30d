/*
 * Holds the JSON bodies that the user endpoints answer with. Wire names are pinned by attributes,
 * so renaming a C# property leaves the protocol unchanged. Login and settings updates share
 * UserView, and login adds the app's version setting.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

/// <summary>
/// Neither value is null here: sign-up makes the id and issues the token before it builds this
/// answer.
/// </summary>
internal sealed record NewUserAnswer(
    [property: JsonPropertyName("accessToken")] string AccessToken,
    [property: JsonPropertyName("id")] string Id);

/// <summary>A token request's answer; token and id are null for an unknown user or another device.</summary>
internal sealed record TokenAnswer(
    [property: JsonPropertyName("accessToken")] string? AccessToken,
    [property: JsonPropertyName("id")] string? Id,
    [property: JsonPropertyName("isTester")] bool IsTester);

internal sealed record LoginAnswer(
    [property: JsonPropertyName("user")] UserView User,
    [property: JsonPropertyName("app")] AppView App);

internal sealed record UserAnswer([property: JsonPropertyName("user")] UserView User);

/// <summary>
/// Filled by UserEndpoints.View; MailAddress is an empty string, not null, when IsLinked is false.
/// </summary>
internal sealed record UserView(
    [property: JsonPropertyName("isLinked")] bool IsLinked,
    [property: JsonPropertyName("mailaddress")] string MailAddress,
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("locale")] string Locale,
    [property: JsonPropertyName("local_push")] bool LocalPush);

internal sealed record AppView([property: JsonPropertyName("forceUpdateVersion")] string ForceUpdateVersion);
