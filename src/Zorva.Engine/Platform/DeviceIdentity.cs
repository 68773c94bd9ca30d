using System.Security.Cryptography;

namespace Zorva.Engine.Platform;

/// <summary>Keeps the installation's random 128-bit identifier in a file of the data folder.</summary>
internal static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>Reads the stored identifier, or creates and stores a new one; <paramref name="problem"/> tells why a stored one was replaced.</summary>
    public static string LoadOrCreate(string dataFolder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataFolder, FileName);
        if (TryRead(path, out string? stored, ref problem))
            return stored!;
        Directory.CreateDirectory(dataFolder);
        string created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string temp = Path.Combine(dataFolder, $"{FileName}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.tmp");
        File.WriteAllText(temp, created);
        try
        {
            // The move publishes a complete file at once; without overwrite, a host that got there first wins.
            File.Move(temp, path, overwrite: problem is not null);
            return created;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
            string? ignored = null;
            if (TryRead(path, out string? theirs, ref ignored))
                return theirs!;
            throw;
        }
    }

    private static bool TryRead(string path, out string? id, ref string? problem)
    {
        id = null;
        if (!File.Exists(path))
            return false;
        string text;
        try
        {
            text = File.ReadAllText(path).Trim();
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }
        if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower))
        {
            id = text;
            return true;
        }
        problem = "the stored identifier is not 32 lower-case hexadecimal digits";
        return false;
    }
}
