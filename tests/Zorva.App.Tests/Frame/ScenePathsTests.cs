using System.Text.RegularExpressions;
using Zorva.App.Tests.Api;

namespace Zorva.App.Tests.Frame;

public sealed partial class ScenePathsTests
{
    [Fact]
    public void TheAppSpellsNoCanvasPathOutsideTheTable()
    {
        string app = Path.Combine(LiveServer.RepositoryRoot(), "src", "Zorva.App");
        var spelled = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories)
            .Where(file => Path.GetFileName(file) != "ScenePaths.cs" && !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(file => File.ReadLines(file).Select((line, i) => (file, line, i)))
            .Where(place => !place.line.TrimStart().StartsWith("//", StringComparison.Ordinal) && CanvasLiteral().IsMatch(place.line))
            .Select(place => $"{Path.GetRelativePath(app, place.file)}:{place.i + 1}")
            .ToList();

        Assert.Empty(spelled);
    }

    [Theory]
    [InlineData("""        var x = Host.Scenes.Find("Canvas/SubCanvas");""", true)]
    [InlineData("""        var root = new GameObject("Canvas");""", true)]
    [InlineData("""        var x = Host.Scenes.Find(ScenePaths.SubCanvas);""", false)]
    [InlineData("""        var x = GameObject.Find("CanvasGroup/Item");""", false)]
    public void TheScanTellsASpelledPathFromAReference(string line, bool spelled) =>
        Assert.Equal(spelled, CanvasLiteral().IsMatch(line));

    [GeneratedRegex("\"Canvas(/[^\"]*)?\"")]
    private static partial Regex CanvasLiteral();
}
