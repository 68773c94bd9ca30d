namespace Zorva.Engine.Tests.Platform;

/// <summary>Finds the public test corpora beside the repository.</summary>
internal static class SharedCorpora
{
    public static string File(string relativePath)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "shared", "corpora");
            if (Directory.Exists(candidate))
                return Path.Combine(candidate, relativePath);
        }
        throw new InvalidOperationException(
            $"No 'shared/corpora' folder was found above {AppContext.BaseDirectory}; the corpus must lie beside the repository.");
    }
}
