/*
 * Shapes the "data" of successful account answers: AccountUser nests a record that carries the
 * account's id under "user", while PassKeySent goes out without that wrapper.
 */
using System.Text.Json.Serialization;

namespace Zorva.Server.Endpoints;

internal sealed record AccountUser<T>([property: JsonPropertyName("user")] T User);

internal sealed record RegisteredAccount(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("mailaddress")] string MailAddress);

internal sealed record CheckedAccount(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("update_time")] long UpdateTime);

internal sealed record LinkedAccount(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("token")] string Token);

internal sealed record AccountId([property: JsonPropertyName("id")] string Id);

/// <summary>
/// Echoes the address as typed and trimmed, even an invalid one, so it does not reveal whether an
/// account exists.
/// </summary>
internal sealed record PassKeySent([property: JsonPropertyName("email")] string Email);
