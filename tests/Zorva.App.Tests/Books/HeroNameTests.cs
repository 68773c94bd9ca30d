using Zorva.App.Books;
using Zorva.Engine.Json;

namespace Zorva.App.Tests.Books;

public sealed class HeroNameTests
{
    [Theory]
    [InlineData("Hana", true)]
    [InlineData("ハナ", true)]
    [InlineData("Anne-Marie", true)]
    [InlineData("Émilie", true)]
    [InlineData("123456789012", true)]
    [InlineData("1234567890123", false)]
    [InlineData("", false)]
    [InlineData("Hana Mei", false)]
    [InlineData("ハナ\u3000ミ", false)]
    [InlineData("   ", false)]
    [InlineData("\u3000", false)]
    [InlineData("Hana\t", false)]
    [InlineData("Hana😀", false)]
    [InlineData("a\u0000b", false)]
    public void ANameIsOneToTwelveCharactersWithoutBlanksOrEmoji(string name, bool valid) => Assert.Equal(valid, HeroName.IsValid(name));

    [Fact]
    public void TwentyFiveCharactersAreRefused() => Assert.False(HeroName.IsValid(new string('a', 25)));

    [Fact]
    public void BothNamesMustPass()
    {
        Assert.True(HeroName.AreValid("Sato", "Hana"));
        Assert.False(HeroName.AreValid("Sato", "Ha na"));
        Assert.False(HeroName.AreValid("", "Hana"));
    }

    [Fact]
    public void TheShownNameIsTheChosenOneOrTheDefault()
    {
        var title = JsonNode.Parse("""{ "setting": { "first_name": null, "last_name": "Mori" }, "default_first_name": "Hana", "default_last_name": "Sato" }""");

        Assert.Equal("Hana", HeroName.Shown(title["setting"]["first_name"], title["default_first_name"]));
        Assert.Equal("Mori", HeroName.Shown(title["setting"]["last_name"], title["default_last_name"]));
    }

    [Fact]
    public void TheBookRecordCarriesANewNameAndKeepsEverythingElse()
    {
        var record = JsonNode.Parse("""{ "data": { "book": { "id": "11", "chapters": [ { "id": "101" } ], "title": { "id": "1", "setting": { "first_name": null, "last_name": null } } } } }""");

        var renamed = HeroName.WithName(record, "Yuki", "Mori");

        Assert.Equal("Yuki", renamed["data"]["book"]["title"]["setting"]["first_name"].AsString());
        Assert.Equal("Mori", renamed["data"]["book"]["title"]["setting"]["last_name"].AsString());
        Assert.Equal("101", renamed["data"]["book"]["chapters"][0]["id"].AsString());
        Assert.Equal("1", renamed["data"]["book"]["title"]["id"].AsString());
    }
}
