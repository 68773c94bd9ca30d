/*
 * Reads the arguments into a few variables, passes them to MediaGenerator.EnsureGenerated as
 * options, and prints one line per file, then the notes, then a totals line. Parsing only records
 * values and a flag, so nothing is generated until the whole command line has been understood. The
 * exit code is 2 after a usage error and 0 after a completed run.
 */
using System.Globalization;
using Zorva.MediaGen;

// The command line: generate the demo media into --out DIR and print what was made.
string? output = null;
string? cache = new MediaGeneratorOptions().CacheDirectory;
bool force = false, understood = true;
int jobs = new MediaGeneratorOptions().MaxParallelism;
for (int i = 0; i < args.Length; i++)
{
    // The length check makes a trailing --out fall through to the last branch, where it counts as
    // not understood instead of reading past the array.
    if (args[i] == "--out" && i + 1 < args.Length)
        output = args[++i];
    else if (args[i] == "--cache" && i + 1 < args.Length)
        cache = args[++i];
    else if (args[i] == "--no-cache")
        cache = null;
    else if (args[i] == "--force")
        force = true;
    else if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0)
        (jobs, i) = (n, i + 1);
    else
        understood = false;
}
if (output is null || !understood)
{
    Console.Error.WriteLine("usage: Zorva.MediaGen --out DIR [--force] [--jobs N] [--cache DIR | --no-cache]");
    return 2;
}

GeneratedMedia media = MediaGenerator.EnsureGenerated(output, new MediaGeneratorOptions { Force = force, MaxParallelism = jobs, CacheDirectory = cache });
var text = new System.Text.StringBuilder();
foreach (GeneratedFile file in media.Files)
    text.AppendLine(CultureInfo.InvariantCulture, $"{(file.Regenerated ? "made" : "kept"),-5} {file.Kind,-16} {file.Name,-32} {file.Bytes,10:N0} bytes");
foreach (string note in media.Notes)
    text.AppendLine(CultureInfo.InvariantCulture, $"note: {note}");
text.AppendLine(CultureInfo.InvariantCulture,
    $"{media.Files.Count} files ({media.RegeneratedCount} made, {media.Files.Count - media.RegeneratedCount} kept) in {media.Elapsed.TotalSeconds:F2} s; encoders: {string.Join(", ", media.Encoders)}");
Console.Write(text.ToString());
return 0;
