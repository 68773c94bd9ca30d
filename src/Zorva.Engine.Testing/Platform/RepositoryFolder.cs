using System.Runtime.CompilerServices;

namespace Zorva.Engine.Testing.Platform;

/// <summary>The clone the tests were built from, for the content packs, driver files and project files in it.</summary>
public static class RepositoryFolder
{
    /// <summary>The folder holding Zorva.slnx above the test's output, or above this source file when the output lies outside the clone.</summary>
    public static string Root()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(ThisFile()) ?? "" })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Zorva.slnx")))
                    return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Zorva.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static string ThisFile([CallerFilePath] string path = "") => path;
}
