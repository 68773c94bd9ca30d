/*
 * Tests the functions that turn environment values into settings: reading the options, choosing
 * the data folder, finding the system language and classifying network interfaces. No engine is
 * started, since each function takes its input as arguments. Most cases are tables of input and
 * expected result, so a new rule usually means a new row.
 */
using System.Globalization;
using Zorva.Engine.Platform;

namespace Zorva.Engine.Tests.Platform;

public sealed class PlatformOptionsTests
{
    [Fact]
    public void VariablesAreReadWithLocalePrecedenceAndDefaults()
    {
        // Passing GetValueOrDefault as the lookup makes a name that is not in the dictionary read
        // as null, like a variable that is not set.
        var options = PlatformOptions.FromVariables(new Dictionary<string, string?>
        {
            ["ZORVA_DATA_DIR"] = "/data/zorva",
            ["LANG"] = "en_US.UTF-8",
            ["LC_MESSAGES"] = "fr_FR.UTF-8",
            ["ZORVA_REACHABILITY"] = "none",
            ["ZORVA_ADS_DAILY_CAP"] = "3",
            ["ZORVA_ADS_FAILURE_CODE"] = "524",
            ["ZORVA_ADS_AVAILABLE"] = "false",
            ["ZORVA_HTTP_TIMEOUT_SECONDS"] = "",
        }.GetValueOrDefault);

        Assert.Equal("/data/zorva", options.DataFolder);
        // LC_MESSAGES wins over LANG when both are set.
        Assert.Equal("fr_FR.UTF-8", options.Locale);
        Assert.Equal(Reachability.None, options.Reachability);
        Assert.Equal(3, options.AdsDailyCap);
        Assert.Equal(524, options.AdsFailureCode);
        Assert.False(options.AdsAvailable);
        // The variable is present but empty, which counts as not set and gives the default of 120
        // seconds.
        Assert.Equal(TimeSpan.FromSeconds(120), options.TransportTimeout);
    }

    [Theory]
    [InlineData("ZORVA_ADS_DAILY_CAP", "many")]
    [InlineData("ZORVA_ADS_DAILY_CAP", "-1")]
    [InlineData("ZORVA_ADS_AVAILABLE", "perhaps")]
    [InlineData("ZORVA_REACHABILITY", "wifi")]
    [InlineData("ZORVA_HTTP_TIMEOUT_SECONDS", "NaN")]
    public void AMalformedVariableIsRefusedByName(string name, string value)
    {
        // Only the variable under test has a value, so the error can come from nothing else. Being
        // a number is not enough: -1 and NaN are refused as well.
        var error = Assert.Throws<FormatException>(() => PlatformOptions.FromVariables(n => n == name ? value : null));

        Assert.Contains(name, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A given folder is used as it is, while the XDG base gets "zorva" appended. A relative XDG
    /// path is ignored as if it were not set, so the third and fourth rows agree.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/zorva")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/zorva")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/zorva")]
    public void TheLinuxDataFolderFollowsTheXdgConvention(string? given, string? xdg, string home, string expected)
    {
        Assert.True(OperatingSystem.IsLinux(), "This case describes the Linux convention.");

        Assert.Equal(expected, DataFolders.Resolve(new PlatformOptions { DataFolder = given, XdgDataHome = xdg, Home = home }));
    }

    /// <summary>
    /// The locale decides unless it is null, C or POSIX, when the culture is used instead. The
    /// empty culture name is the invariant culture, for which the answer is "en". Region, encoding
    /// and modifier are cut off, so de-DE@euro gives "de".
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "en-US", "ja")]
    [InlineData("fr_FR", "en-US", "fr")]
    [InlineData("de-DE@euro", "en-US", "de")]
    [InlineData("C.UTF-8", "ja-JP", "ja")]
    [InlineData("POSIX", "", "en")]
    [InlineData(null, "fr-FR", "fr")]
    public void TheSystemLanguageIsATwoLetterCode(string? locale, string culture, string expected)
    {
        Assert.Equal(expected, SystemLocale.LanguageCode(locale, CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData("ja", "Japanese")]
    [InlineData("fr", "French")]
    [InlineData("en", "English")]
    public void LanguageCodesHaveEnglishNames(string code, string name)
    {
        Assert.Equal(name, SystemLocale.LanguageName(code));
    }

    /// <summary>
    /// An interface counts only when it is up and has an address; a gateway then raises the result
    /// to Internet. In the fourth row loopback gives LocalNetwork and the second interface, up with
    /// address and gateway, gives Internet. The last two rows have a gateway, but one interface is
    /// down and the other has no address.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], Reachability.None)]
    [InlineData(new[] { true, true, true, false }, Reachability.LocalNetwork)]
    [InlineData(new[] { true, true, true, false, true, false, true, false }, Reachability.LocalNetwork)]
    [InlineData(new[] { true, true, true, false, true, false, true, true }, Reachability.Internet)]
    [InlineData(new[] { false, false, true, true }, Reachability.None)]
    [InlineData(new[] { true, false, false, true }, Reachability.None)]
    public void InterfacesAreClassifiedWithLoopbackAsALocalNetwork(bool[] flags, Reachability expected)
    {
        // Each interface is four flags: up, loopback, has an address, has a gateway.
        var interfaces = flags.Chunk(4).Select(f => new NetworkProbe.InterfaceState(f[0], f[1], f[2], f[3]));

        Assert.Equal(expected, NetworkProbe.Classify(interfaces));
    }
}
