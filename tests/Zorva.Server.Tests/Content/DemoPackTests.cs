/*
 * Checks that the demo pack loads cleanly, resolves its unlock rules and shows every feature the
 * coverage report knows, with the test pack as the counterexample that lacks some. Tests that only
 * read the demo share one lazily loaded pack; the coverage command gets a folder path and loads
 * for itself.
 */
using Xunit.Abstractions;
using Zorva.Server.Content;
using Zorva.Server.Content.Coverage;

namespace Zorva.Server.Tests.Content;

public sealed class DemoPackTests(ITestOutputHelper output)
{
    /// <summary>
    /// Loaded on first use and then kept. Lazy also keeps an exception from its factory, so a
    /// broken demo fails every test that reads Value; the test below calls Load itself and lists
    /// all the errors.
    /// </summary>
    private static readonly Lazy<ContentPack> Demo = new(() => ContentPackLoader.LoadOrThrow(PackFolders.Demo));

    [Fact]
    public void DemoPackLoadsWithoutErrors()
    {
        var result = ContentPackLoader.Load(PackFolders.Demo);

        Assert.True(result.Errors.Count == 0, string.Join('\n', result.Errors));
    }

    [Fact]
    public void AnEmptyUnlockRuleOpensAChapterAtOnceAndTheRestOfItsBookKeepsTheDefault()
    {
        var pack = Demo.Value;

        Assert.Null(pack.FindChapter("501")!.UnlockAfter);
        // 502 would wait for 501 by default; its null shows the empty rule at work, while 503
        // still waits for 502.
        Assert.Null(pack.FindChapter("502")!.UnlockAfter);
        Assert.Equal("502", pack.FindChapter("503")!.UnlockAfter);
        Assert.Equal("503", pack.FindChapter("504")!.UnlockAfter);
    }

    [Fact]
    public void CoverageReportFindsEveryFeatureInTheDemo()
    {
        var writer = new StringWriter();
        int exit = ContentCommand.Run(["--coverage", PackFolders.Demo], writer);
        output.WriteLine(writer.ToString());

        Assert.Empty(ContentCoverage.Missing(Demo.Value).Select(l => l.Feature));
        Assert.Equal(0, exit);
        string report = writer.ToString();
        Assert.True(report.IndexOf("Script row features:", StringComparison.Ordinal) < report.IndexOf("Pack features:", StringComparison.Ordinal));
        var lines = ContentCoverage.Build(Demo.Value);
        Assert.Contains(lines, l => l.Group == CoverageGroup.Row && l.Feature == "background sent as null");
        Assert.Contains(lines, l => l.Group == CoverageGroup.Pack && l.Feature == "stone chapter");
    }

    [Fact]
    public void CoverageReportNamesWhatTheTestPackLacks()
    {
        var missing = ContentCoverage.Missing(ContentPackLoader.LoadOrThrow(PackFolders.TestPack)).Select(l => l.Feature).ToList();

        Assert.Contains("medium shake", missing);
        Assert.Contains("free chapter in a route", missing);
        Assert.DoesNotContain("hero-name input", missing);
        // The exit code is 1 when features are missing, against 0 for the demo.
        Assert.Equal(1, ContentCommand.Run(["--coverage", PackFolders.TestPack], new StringWriter()));
    }

    /// <summary>
    /// "OK" and the language names may match the English text; any other identical word counts as
    /// untranslated.
    /// </summary>
    [Fact]
    public void TranslatedUiWordsAreNotEnglishCopies()
    {
        var english = Demo.Value.UiWords["en"];
        // A language's name is written in that language whatever the reader's (a reader lost in another finds theirs).
        Assert.DoesNotContain(Demo.Value.UiWords["ja"], w => english[w.Key] == w.Value && w.Value != "OK"
            && !w.Key.StartsWith("language_", StringComparison.Ordinal));
    }
}
