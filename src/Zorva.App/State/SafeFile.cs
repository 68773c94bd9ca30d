using System.Text;

namespace Zorva.App.State;

/// <summary>Writes that leave a whole file whatever happens, and damaged files kept aside for a person to look at.</summary>
public static class SafeFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes beside <paramref name="path"/> and renames over it, so a crash mid-write leaves the old file whole.</summary>
    /// <returns>Whether the file now holds <paramref name="contents"/>; a failure is told to <paramref name="error"/>.</returns>
    public static bool WriteReplacing(string path, string contents, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"{Path.GetFileName(path)} could not be written: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; a stray temporary file harms nothing.
            }
            return false;
        }
    }

    /// <summary>Moves a damaged file to the first free "{path}.broken-{n}"; returns where it is now.</summary>
    public static string MoveAside(string path, Action<string> warning)
    {
        ArgumentNullException.ThrowIfNull(warning);
        for (int n = 1; ; n++)
        {
            string target = $"{path}.broken-{n}";
            if (File.Exists(target))
                continue;
            try
            {
                File.Move(path, target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in place; the next save replaces it, which is no worse than reading it was.
                warning($"{Path.GetFileName(path)} could not be moved aside: {e.Message}");
                return path;
            }
            return target;
        }
    }
}
