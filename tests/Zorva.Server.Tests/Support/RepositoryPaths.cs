/*
 * Locates the repository by looking for Zorva.slnx and derives the test pack's folder from it.
 */
namespace Zorva.Server.Tests.Support;

/// <summary>Finds the repository (for the test content pack) by walking up from the test assembly.</summary>
public static class RepositoryPaths
{
    /// <summary>
    /// Resolved once, when the type initialises, so a failed search reaches callers as a
    /// TypeInitializationException around the real error.
    /// </summary>
    public static string Root { get; } = Find();

    public static string TestPack => Path.Combine(Root, "content", "test-pack");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorva.slnx")))
                return dir.FullName;
        }
        // For an assembly that runs outside the repository tree: a root recorded in its metadata,
        // accepted if the solution file is there.
        string? built = typeof(RepositoryPaths).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepositoryRoot")?.Value;
        if (built is not null && File.Exists(Path.Combine(built, "Zorva.slnx")))
            return Path.GetFullPath(built);
        throw new InvalidOperationException("the repository root (with Zorva.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
