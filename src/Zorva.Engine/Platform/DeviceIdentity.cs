using System.Security.Cryptography;

namespace Zorva.Engine.Platform;

/// <summary>Keeps the installation's random 128-bit identifier in a file of the data folder, with a second copy.</summary>
/// <remarks>
/// The identifier is half of what proves the account on the server, so a damaged file is never simply replaced:
/// the copy stands in for it, and an identifier that cannot be read just now is not written over.
/// </remarks>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The second copy, written beside the first.</summary>
    public const string CopyName = "device-id.copy";

    private const int MaxBytes = 4096;

    /// <summary>Reads the stored identifier, or creates and stores a new one; <paramref name="problem"/> tells what was wrong with the stored one.</summary>
    public static string LoadOrCreate(string dataFolder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataFolder, FileName);
        string copy = Path.Combine(dataFolder, CopyName);
        var main = TryRead(path, out string? stored);
        if (main == ReadResult.Read)
        {
            if (TryRead(copy, out string? copied) != ReadResult.Read || copied != stored)
                TryPublish(dataFolder, copy, stored!, overwrite: true);
            return stored!;
        }
        if (TryRead(copy, out string? kept) == ReadResult.Read)
        {
            problem = main == ReadResult.Missing ? "the identifier file was missing; restored from its copy"
                : "the identifier file was damaged; restored from its copy";
            if (main != ReadResult.Unreadable)
                TryPublish(dataFolder, path, kept!, overwrite: true);
            return kept!;
        }
        string created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (main == ReadResult.Unreadable)
        {
            // It may be legible again next time: this run goes on with an identifier of its own and writes nothing.
            problem = "the identifier file cannot be read now; it is left as it is";
            return created;
        }
        if (main == ReadResult.Damaged)
        {
            problem = "the identifier file was damaged and had no copy; a new identifier was made";
            KeepAside(path);
        }
        Directory.CreateDirectory(dataFolder);
        // The move publishes a complete file at once; without overwrite, a host that got there first wins.
        string published = TryPublish(dataFolder, path, created, overwrite: false) ?? created;
        TryPublish(dataFolder, copy, published, overwrite: true);
        return published;
    }

    private enum ReadResult
    {
        Read,
        Missing,
        Damaged,
        Unreadable,
    }

    // Returns the identifier that ended up in the file: the one given, or the one another host wrote first.
    private static string? TryPublish(string dataFolder, string path, string id, bool overwrite)
    {
        string temp = Path.Combine(dataFolder, $"{FileName}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.tmp");
        try
        {
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite);
            return id;
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            File.Delete(temp);
            return TryRead(path, out string? theirs) == ReadResult.Read ? theirs : throw new IOException($"'{path}' could not be written or read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the identifier is only less well kept; the run goes on.
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return null;
        }
    }

    private static void KeepAside(string path)
    {
        try
        {
            File.Move(path, path + ".broken", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written over instead; it held no identifier.
        }
    }

    private static ReadResult TryRead(string path, out string? id)
    {
        id = null;
        if (!File.Exists(path))
            return ReadResult.Missing;
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[(int)Math.Min(stream.Length, MaxBytes)];
            stream.ReadExactly(bytes);
            text = System.Text.Encoding.UTF8.GetString(bytes).Trim().TrimEnd('\0').Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadResult.Unreadable;
        }
        // Upper-case digits are the same identifier written another way.
        if (text.Length == 32 && text.All(char.IsAsciiHexDigit))
        {
            id = text.ToLowerInvariant();
            return ReadResult.Read;
        }
        return ReadResult.Damaged;
    }
}
