/*
 * Runs the two pack commands and returns the process result: 0 for success, 1 for a pack with
 * errors or missing features, 2 for wrong arguments. Both modes load the pack first, so coverage
 * is only counted on a pack without errors.
 */
namespace Zorva.Server.Content.Coverage;

/// <summary>The "content" command line: check a pack ("--check DIR") or print its coverage ("--coverage DIR").</summary>
internal static class ContentCommand
{
    public static int Run(string[] args, TextWriter output)
    {
        // Matches exactly two arguments with the mode first; a missing folder or an extra argument
        // prints the usage.
        if (args is not [("--check" or "--coverage") and var mode, var directory])
        {
            output.WriteLine("usage: content --check DIR | content --coverage DIR");
            return 2;
        }
        var result = ContentPackLoader.Load(directory);
        foreach (var error in result.Errors)
            output.WriteLine(error);
        if (!result.Succeeded)
        {
            output.WriteLine($"{result.Errors.Count} errors");
            return 1;
        }
        if (mode == "--check")
        {
            output.WriteLine($"{directory}: no errors");
            return 0;
        }
        var lines = ContentCoverage.Build(result.Pack!);
        foreach (var group in lines.GroupBy(l => l.Group))
        {
            output.WriteLine(group.Key == CoverageGroup.Row ? "Script row features:" : "Pack features:");
            foreach (var line in group)
                output.WriteLine("  " + line);
        }
        // A valid pack still returns 1 here when a single feature has no use.
        int missing = lines.Count(l => !l.Covered);
        output.WriteLine(missing == 0 ? $"all {lines.Count} features covered" : $"{missing} of {lines.Count} features missing");
        return missing == 0 ? 0 : 1;
    }
}
