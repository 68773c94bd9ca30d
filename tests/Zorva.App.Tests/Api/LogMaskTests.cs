/*
 * Checks that credentials are replaced by **** before request and response texts are logged, while
 * the rest stays readable. Header values, form fields and JSON bodies have separate methods,
 * because a secret is recognised by its position in the first and by its field name in the others.
 */
using Zorva.App.Api;
using Zorva.Engine.Net;

namespace Zorva.App.Tests.Api;

public sealed class LogMaskTests
{
    /// <summary>
    /// Bearer alone is kept as a scheme; with Basic that word is masked as well. Parts are split at
    /// spaces, so a trailing space remains, and null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("Bearer eyJhbGciOi.abc.def 0123456789abcdef", "Bearer **** ****")]
    [InlineData("Bearer env-key ", "Bearer **** ")]
    [InlineData("Basic dXNlcjpwYXNz", "**** ****")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AuthorizationValuesKeepOnlyTheScheme(string? value, string expected) =>
        Assert.Equal(expected, LogMask.Authorization(value));

    [Fact]
    public void SecretFormFieldsAreHiddenAndTheRestStays()
    {
        var form = new WebForm()
            .Add("email", "a@b.example").Add("password", "hunter2").Add("confirm_password", "hunter2")
            .Add("old_password", "o").Add("new_password", "n").Add("confirm_new_password", "n")
            .Add("pass_key", "K3Y").Add("ad_token", "t").Add("uid", "user-1");

        Assert.Equal("email=a%40b.example&password=****&confirm_password=****&old_password=****&new_password=****" +
                     "&confirm_new_password=****&pass_key=****&ad_token=****&uid=user-1", LogMask.Form(form));
    }

    /// <summary>
    /// A value is masked only after a credential name: token as plain text or as an array element
    /// stays, and so does null. An escaped quote does not end a value, and one that is cut off is
    /// still masked and closed.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"accessToken":"s3cr\"et","id":"u"}}""", """{"data":{"accessToken":"****","id":"u"}}""")]
    [InlineData("""{"data":{"accessToken" : "x"},"meta":{"token":"expired"}}""", """{"data":{"accessToken" : "****"},"meta":{"token":"****"}}""")]
    [InlineData("""{"data":{"accessToken":null,"id":null}}""", """{"data":{"accessToken":null,"id":null}}""")]
    [InlineData("""{"new_password":"p","note":"token"}""", """{"new_password":"****","note":"token"}""")]
    [InlineData("""{"Access_Token" :"cut off""", "{\"Access_Token\" :\"****\"")]
    [InlineData("""["token", "accessToken"]""", """["token", "accessToken"]""")]
    [InlineData("""{"unterminated""", """{"unterminated""")]
    [InlineData("not json", "not json")]
    public void BodiesHideTheValuesOfCredentialMembers(string body, string expected) =>
        Assert.Equal(expected, LogMask.Body(body));

    /// <summary>
    /// The limit of 45 falls inside the name pass_key, yet the text runs on to the end of the
    /// masked value, 55 characters in. The note gives 108, the length of the unmasked body.
    /// </summary>
    [Fact]
    public void LongBodiesAreCutButNeverInsideAHiddenValue()
    {
        string body = "{\"a\":\"" + new string('x', 30) + "\",\"pass_key\":\"" + new string('k', 50) + "\",\"b\":1}";

        string logged = LogMask.Body(body, 45);

        Assert.Equal("{\"a\":\"" + new string('x', 30) + "\",\"pass_key\":\"****\" … (" + body.Length + " characters)", logged);
    }
}
