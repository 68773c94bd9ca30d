/*
 * Starts the app headless with a chapter preview on the command line and checks what the run
 * leaves behind: the reading position in NovelDataManager's static members, and the chapter's
 * pictures in the store folders under the data path. A drive script lets the run end by itself
 * once the novel page is up. A separate theory gives incomplete preview arguments to the option
 * parser without starting the app.
 */
using System.Runtime.CompilerServices;
using Zorva.App.Novel;
using Zorva.App.Resources;
using Zorva.Engine.Testing.Platform;
using ResourceType = Zorva.App.Resources.ResourceRequestCtr.ResourceType;

namespace Zorva.App.Tests.Resources;

public sealed class ChapterPreviewCtrTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void ThePreviewPutsTheChapterMediaInPlaceAndOpensTheNovelPageAtItsLine()
    {
        string drive = _data.File("drive.txt");
        File.WriteAllText(drive, "wait Canvas/MainCanvas/NovelPage 30\nquit\n");
        var output = new StringWriter();

        int code = AppLauncher.Run(
            ["--headless", "--content", TestPack(), "--data", _data.File("app"), "--read", "b_prologue", "c1", "--line", "2", "--drive", drive],
            output, output);

        Assert.True(code == 0, output.ToString());
        Assert.Equal(("c1", 2, true), (NovelDataManager.Chapter_ID, NovelDataManager.Line_Cnt, NovelDataManager.Prologue));
        string data = _data.File("app");
        // The stored name is the bare id, with no file extension.
        Assert.True(File.Exists(ResourceFolders.PathOf(data, ResourceType.BackGround) + "bg_room"), output.ToString());
        Assert.True(File.Exists(ResourceFolders.PathOf(data, ResourceType.Portrait) + "portrait_amy_normal"), output.ToString());
    }

    /// <summary>
    /// In order: no chapter, a negative line, a line that is not a number, and a line without
    /// --read.
    /// </summary>
    [Theory]
    [InlineData("--read b1")]
    [InlineData("--read b1 c1 --line -1")]
    [InlineData("--read b1 c1 --line x")]
    [InlineData("--line 3")]
    public void APreviewNeedsABookAChapterAndALineFromZero(string commandLine) =>
        Assert.Throws<ArgumentException>(() => LaunchOptions.FromArgs(commandLine.Split(' ')));

    /// <summary>
    /// The compiler fills in the path of this source file, so the search upwards does not depend on
    /// the working directory. A folder counts only if it holds pack.json.
    /// </summary>
    private static string TestPack([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
        {
            string pack = Path.Combine(dir.FullName, "content", "test-pack");
            if (File.Exists(Path.Combine(pack, "pack.json")))
                return pack;
        }
        throw new InvalidOperationException("content/test-pack was not found above " + source);
    }
}
