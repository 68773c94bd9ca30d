using Zorva.Server.Options;

namespace Zorva.Server.Data;

/// <summary>
/// The data folder and the files in it that hold accounts and pass keys: the folder is the owner's alone (700), the
/// database and its journal files and the outbox mails are readable by the owner only (600).
/// </summary>
internal static class DataFolder
{
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (700) or narrows an existing one, and proves it can be written.</summary>
    public static void Prepare(string folder)
    {
        string full = Path.GetFullPath(folder);
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(full);
            else if (!Directory.Exists(full))
                Directory.CreateDirectory(full, PrivateFolder);
            else
                File.SetUnixFileMode(full, PrivateFolder);
            string probe = Path.Combine(full, ".write-test-" + Security.Secrets.NewId()[..8]);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the data folder {full} cannot be written: {error.Message}");
        }
    }

    /// <summary>Creates a SQLite database file (600) before SQLite does, and narrows an existing one and its journal files.</summary>
    public static void PrepareDatabaseFile(string file)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            if (!File.Exists(file))
            {
                using var created = new FileStream(file, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = Private,
                });
            }
            foreach (string path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            {
                if (File.Exists(path))
                    File.SetUnixFileMode(path, Private);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the database file {file} cannot be written: {error.Message}");
        }
    }

    /// <summary>Creates <paramref name="folder"/> for the owner only (the outbox, whose mails hold pass keys).</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder))
            Directory.CreateDirectory(folder, PrivateFolder);
    }
}
