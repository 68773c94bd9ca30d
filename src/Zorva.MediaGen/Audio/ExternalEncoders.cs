using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Zorva.MediaGen.Cache;

namespace Zorva.MediaGen.Audio;

/// <summary>
/// The MPEG and OGG Vorbis copies of a WAV file, made by `lame` and `oggenc` when they can be started.
/// Each tool is probed once, on first use, so a warm start with every copy current starts no process.
/// </summary>
internal sealed class ExternalEncoders(bool enabled)
{
    private static readonly TimeSpan EncodeTimeout = TimeSpan.FromMinutes(2);

    private readonly Lazy<bool> _lame = new(() => enabled && Probe("lame", "--version"));
    private readonly Lazy<bool> _oggenc = new(() => enabled && Probe("oggenc", "--version"));

    public static IReadOnlyList<string> Extensions { get; } = ["mp3", "ogg"];

    public bool Has(string extension) => extension switch
    {
        "mp3" => _lame.Value,
        "ogg" => _oggenc.Value,
        _ => false,
    };

    public static string ToolFor(string extension) => extension == "mp3" ? "lame" : "oggenc";

    /// <summary>The settings that go into the copy's stamp.</summary>
    public static string Settings(string extension, int mpegBitrate) =>
        extension == "mp3" ? $"lame -b {mpegBitrate}" : "oggenc -q 5";

    /// <summary>Encodes <paramref name="wavPath"/> into <paramref name="outputPath"/> through a temporary file.</summary>
    public static void Encode(string extension, string wavPath, string outputPath, int mpegBitrate)
    {
        string temp = AtomicFile.TempBeside(outputPath);
        var start = new ProcessStartInfo(ToolFor(extension))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (extension == "mp3")
        {
            foreach (string arg in new[] { "--quiet", "-b", mpegBitrate.ToString(System.Globalization.CultureInfo.InvariantCulture), wavPath, temp })
                start.ArgumentList.Add(arg);
        }
        else
        {
            foreach (string arg in new[] { "-Q", "-q", "5", "-o", temp, wavPath })
                start.ArgumentList.Add(arg);
        }
        try
        {
            using Process process = Process.Start(start) ?? throw new IOException($"{start.FileName} did not start");
            // Both streams are drained as they come, so that a chatty encoder never blocks on a full pipe.
            var errors = new StringBuilder();
            process.ErrorDataReceived += (_, line) =>
            {
                lock (errors)
                    errors.AppendLine(line.Data);
            };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (!process.WaitForExit(EncodeTimeout))
            {
                process.Kill(entireProcessTree: true);
                throw new IOException($"{start.FileName} took longer than {EncodeTimeout.TotalSeconds} s on {Path.GetFileName(wavPath)}");
            }
            process.WaitForExit(); // the exit is known; this waits for the last lines of the streams
            if (process.ExitCode != 0 || !File.Exists(temp) || new FileInfo(temp).Length == 0)
            {
                string said;
                lock (errors)
                    said = errors.ToString().Trim();
                throw new IOException($"{start.FileName} failed on {Path.GetFileName(wavPath)} (exit {process.ExitCode}): {said}");
            }
            File.Move(temp, outputPath, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private static bool Probe(string tool, string argument)
    {
        try
        {
            using Process? process = Process.Start(new ProcessStartInfo(tool, argument)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return false;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            return process.WaitForExit(TimeSpan.FromSeconds(10)) && process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
