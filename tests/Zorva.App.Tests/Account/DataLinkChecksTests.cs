/*
 * Pins the text checks of the account link form and the text it shows for an update time. The
 * three checks return null for accepted text and otherwise a message key that says why it was
 * refused.
 */
using Zorva.App.Menu;

namespace Zorva.App.Tests.Account;

public sealed class DataLinkChecksTests
{
    [Theory]
    [InlineData("reader@example.com", null)]
    [InlineData("Reader.Name+tag@Mail.Example.FR", null)]
    [InlineData("reader.example.com", "data_link_input_mailaddress_miss")]
    // The dot before the top-level domain matches any character.
    [InlineData("reader@exampleabcde", null)]
    [InlineData("reader@example.c", "data_link_input_mailaddress_miss")]
    [InlineData("", "data_link_input_mailaddress_miss")]
    public void MailAddresses(string text, string? refusal) => Assert.Equal(refusal, DataLinkChecks.MailAddress(text));

    /// <summary>
    /// Length and characters have separate refusals: 7 and 17 characters fail on count, while 8 and
    /// 16 pass. The kana row has 10 characters, so it is refused for its characters alone.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", "data_link_input_password_count_miss")]
    [InlineData("abcdefghijklmnopq", "data_link_input_password_count_miss")]
    [InlineData("abcd efg", "data_link_input_password_miss")]
    [InlineData("abcdefgh", null)]
    [InlineData("abcdefghijklmnop", null)]
    [InlineData("A1!/:@[`{~¥xyz", null)]
    [InlineData("パスワード12345", "data_link_input_password_miss")]
    public void Passwords(string text, string? refusal) => Assert.Equal(refusal, DataLinkChecks.Password(text));

    /// <summary>
    /// Rows give the stored password first, but the call takes the typed text first.
    /// </summary>
    [Theory]
    [InlineData("Hana-2026!", "Hana-2026!", null)]
    [InlineData("Hana-2026!", "Hana-2026?", "data_link_input_check_password_miss")]
    // Before a password is accepted, every confirmation is refused.
    [InlineData("", "", "data_link_input_check_password_miss")]
    public void Confirmations(string stored, string text, string? refusal) => Assert.Equal(refusal, DataLinkChecks.Confirmation(text, stored));

    /// <summary>
    /// Stamps use a fixed nine-hour offset from UTC without zero padding, so second 0 shows as 9:0.
    /// The last row is 14:59:59 UTC, and its seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(0L, "1970/1/1 9:0")]
    [InlineData(1_767_225_600L, "2026/1/1 9:0")]
    [InlineData(1_767_193_199L, "2025/12/31 23:59")]
    public void UpdateStamps(long seconds, string shown) => Assert.Equal(shown, DataLinkChecks.UpdateStamp(seconds));
}
