/*
 * Walks up from each starting folder until one holds both the solution file and the test pack, and
 * gives the tests their pack paths from there.
 */
using System.Runtime.CompilerServices;

namespace Zorva.Server.Tests.Content;

/// <summary>Finds the repository's packs: above the test assembly, else above this source file (builds may put output elsewhere).</summary>
internal static class PackFolders
{
    public static string Repository { get; } = FindRepository();

    public static string TestPack => Path.Combine(Repository, "content", "test-pack");

    public static string Demo => Path.Combine(Repository, "content", "demo");

    /// <summary>
    /// The compiler fills in sourceFile at the call in the Repository initialiser, so it is this
    /// file's path on the build machine.
    /// </summary>
    private static string FindRepository([CallerFilePath] string sourceFile = "")
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                // Requiring both rules out an output folder that only has the content copied into
                // it.
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "test-pack")) && File.Exists(Path.Combine(dir.FullName, "Zorva.slnx")))
                    return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
