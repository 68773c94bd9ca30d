using System.Runtime.InteropServices;

namespace Zorva.MediaGen.Cache;

/// <summary>
/// Puts a cached file into another folder: a hard link where the file system allows it (no second copy on
/// disk), a copy otherwise. Either way through a temporary name and a rename, so the target is never partial.
/// The generator only ever replaces files by rename, never writes into them, so a linked file cannot change
/// under a folder that shares it.
/// </summary>
internal static partial class FileLink
{
    public static void LinkOrCopy(string source, string target)
    {
        string temp = AtomicFile.TempBeside(target);
        try
        {
            if (!TryHardLink(source, temp))
                File.Copy(source, temp, overwrite: true);
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static bool TryHardLink(string source, string target)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            return Link(source, target) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string oldPath, string newPath);
}
