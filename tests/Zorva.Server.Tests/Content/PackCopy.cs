/*
 * Lets a test damage a pack without touching the repository: the constructor copies the whole tree
 * into a folder with a fresh GUID in its name, so tests running in parallel don't collide.
 */
namespace Zorva.Server.Tests.Content;

/// <summary>A copy of a pack in a temp folder, deleted on dispose.</summary>
internal sealed class PackCopy : IDisposable
{
    public PackCopy(string source)
    {
        Root = Path.Combine(Path.GetTempPath(), "zorva-pack-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, file));
            // File.Copy doesn't create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Edit(string relative, Func<string, string> change)
    {
        string path = PathOf(relative);
        string before = File.ReadAllText(path);
        string after = change(before);
        // An edit that matches nothing throws; otherwise the test would go on with an unbroken
        // pack.
        if (after == before)
            throw new InvalidOperationException($"the edit of {relative} changed nothing");
        File.WriteAllText(path, after);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
