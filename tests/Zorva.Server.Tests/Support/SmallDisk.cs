/*
 * Mounts a tmpfs on a new temp directory with the system's mount tool, so it needs Linux and root.
 * A test works under Path, may call Fill to use up the space, and disposes the instance to unmount
 * and remove the directory.
 */
using System.Diagnostics;

namespace Zorva.Server.Tests.Support;

/// <summary>A tmpfs of a few megabytes (or a read-only one) mounted for one test: a disk that can really fill up or refuse writes.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(int megabytes, bool readOnly = false)
    {
        // Checked before the directory is created, so a refusal leaves nothing behind.
        if (Environment.UserName != "root")
            throw new InvalidOperationException("mounting a small disk needs root (scripts/test.sh runs the tests as root)");
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zorva-disk-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        // Mount(4, readOnly: true) passes "size=4m,ro".
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m{(readOnly ? ",ro" : "")}", "tmpfs", path);
        return new SmallDisk(path);
    }

    /// <summary>Writes a file until the disk refuses more; returns its path.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        // Blocks larger than FileStream's default buffer go straight to the file, so the refusal
        // surfaces in Write, where the endless loop is left by the catch.
        byte[] block = new byte[64 * 1024];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return filler;
    }

    public void Dispose()
    {
        // Unmounting comes first, since a mount point can't be deleted. The lazy option detaches
        // it even while files are open, and leaves an empty directory that a non-recursive delete
        // can remove.
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed: {errors}");
    }
}
