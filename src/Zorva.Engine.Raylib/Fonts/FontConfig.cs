using System.Diagnostics;
using System.Globalization;

namespace Zorva.Engine.Raylib.Fonts;

/// <summary>Asks the system's fontconfig tools which font files serve a language.</summary>
public static class FontConfig
{
    /// <summary>The output format handed to fc-match and fc-list: file, face index and first family, tab-separated.</summary>
    public const string Format = "%{file}\t%{index}\t%{family[0]}\n";

    /// <summary>The best sans-serif face for <paramref name="language"/> (e.g. "en", "ja"), or null when fontconfig is absent.</summary>
    public static FontFileEntry? Match(string language) =>
        Parse(Run("fc-match", "-f", Format, $"sans-serif:lang={language}")) is [var best, ..] ? best : null;

    /// <summary>Every installed face that covers <paramref name="language"/>.</summary>
    public static IReadOnlyList<FontFileEntry> List(string language) =>
        Parse(Run("fc-list", "-f", Format, $":lang={language}"));

    /// <summary>Reads lines of <see cref="Format"/>; lines without a file or with a bad index are skipped.</summary>
    public static IReadOnlyList<FontFileEntry> Parse(string? output)
    {
        var entries = new List<FontFileEntry>();
        if (string.IsNullOrEmpty(output))
            return entries;
        foreach (var raw in output.Split('\n'))
        {
            var fields = raw.TrimEnd('\r').Split('\t');
            if (fields.Length < 1 || fields[0].Length == 0 || !System.IO.Path.IsPathRooted(fields[0]))
                continue;
            int index = 0;
            if (fields.Length > 1 && fields[1].Length > 0
                && !int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out index))
                continue;
            string family = fields.Length > 2 && fields[2].Length > 0 ? fields[2] : System.IO.Path.GetFileNameWithoutExtension(fields[0]);
            var entry = new FontFileEntry(fields[0], index, family);
            if (!entries.Contains(entry))
                entries.Add(entry);
        }
        return entries;
    }

    private static string? Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            return process.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig tools not installed
        }
    }
}
