using System.Runtime.CompilerServices;

namespace Zorva.Engine.Tests.Platform;

/// <summary>Finds the public test corpora beside the repository.</summary>
internal static class SharedCorpora
{
    public static string File(string relativePath, [CallerFilePath] string source = "")
    {
        // The build output may live outside the clone, so the working folder and this source file are tried too.
        string[] starts = [AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? ""];
        foreach (string start in starts.Where(s => s.Length > 0))
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                string candidate = Path.Combine(folder.FullName, "shared", "corpora");
                if (Directory.Exists(candidate))
                    return Path.Combine(candidate, relativePath);
            }
        }
        throw new InvalidOperationException(
            $"No 'shared/corpora' folder was found above {string.Join(" or ", starts)}; the corpus must lie beside the repository.");
    }
}
