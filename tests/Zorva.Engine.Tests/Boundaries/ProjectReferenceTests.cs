/*
 * Reads the project files under the repository's src folder into a graph of names, project
 * references and packages, then checks rules on it. The closure walk follows references from one
 * project to the ones it reaches, so an indirect dependency counts as much as a direct one. The
 * graph is loaded on first use and shared by the tests that need it. One test looks instead at the
 * compiled assemblies that hold the headless host and the drive runner.
 */
using System.Xml.Linq;
using Zorva.Engine.Drive;
using Zorva.Engine.Headless;
using Zorva.Engine.Testing.Platform;

namespace Zorva.Engine.Tests.Boundaries;

/// <summary>The layering of the shipped programs, read from the project files themselves.</summary>
public sealed class ProjectReferenceTests
{
    private static readonly string[] TestPackages = ["xunit", "xunit.runner.visualstudio", "Microsoft.NET.Test.Sdk"];

    private static readonly Lazy<IReadOnlyDictionary<string, Project>> Shipped = new(() => Projects(Path.Combine(RepositoryFolder.Root(), "src")));

    [Fact]
    public void NoShippedProgramReachesTheTestSupportOrATestPackage()
    {
        var wrong = new List<string>();
        foreach (var project in Shipped.Value.Values.Where(p => !IsTestSupport(p.Name)))
        {
            // The closure begins with the project itself, so its own packages are checked too.
            foreach (var reached in Closure(project))
            {
                if (IsTestSupport(reached.Name))
                    wrong.Add($"{project.Name} reaches {reached.Name}");
                wrong.AddRange(reached.Packages.Intersect(TestPackages, StringComparer.OrdinalIgnoreCase).Select(p => $"{project.Name} reaches package {p}"));
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void TheEngineKnowsNoOtherProjectAndOnlyTheDesktopHostUsesRaylib()
    {
        // The engine is the bottom layer, and a reference from it to another project would break
        // that.
        Assert.Empty(Shipped.Value["Zorva.Engine"].References);
        var raylib = Shipped.Value.Values.Where(p => p.Packages.Contains("Raylib-cs", StringComparer.OrdinalIgnoreCase)).Select(p => p.Name);
        Assert.Equal(["Zorva.Engine.Raylib"], raylib);
    }

    [Fact]
    public void TheHeadlessHostAndDriverRunsShipWithTheEngine()
    {
        Assert.Equal("Zorva.Engine", typeof(HeadlessHost).Assembly.GetName().Name);
        Assert.Equal("Zorva.Engine", typeof(DriveRunner).Assembly.GetName().Name);
    }

    private static bool IsTestSupport(string name) => name.EndsWith(".Testing", StringComparison.Ordinal) || name.EndsWith(".Tests", StringComparison.Ordinal);

    /// <summary>
    /// Walks breadth first and yields the start before the projects it reaches.
    /// </summary>
    private static IEnumerable<Project> Closure(Project start)
    {
        // Names already seen are not queued again, so shared references are visited once and a
        // cycle still ends.
        var seen = new HashSet<string>(StringComparer.Ordinal) { start.Name };
        var pending = new Queue<Project>([start]);
        while (pending.TryDequeue(out var project))
        {
            yield return project;
            foreach (string name in project.References)
            {
                // A referenced name that is not among the loaded projects is skipped, and the walk
                // does not go past it.
                if (seen.Add(name) && Shipped.Value.TryGetValue(name, out var next))
                    pending.Enqueue(next);
            }
        }
    }

    private static Dictionary<string, Project> Projects(string folder)
    {
        var projects = new Dictionary<string, Project>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(folder, "*.csproj", SearchOption.AllDirectories))
        {
            var xml = XDocument.Load(file);
            // Backslashes are turned into slashes because Path does not treat them as separators
            // outside Windows. A reference to ..\Zorva.Engine\Zorva.Engine.csproj becomes
            // Zorva.Engine.
            var references = xml.Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(((string)r.Attribute("Include")!).Replace('\\', '/')))
                .ToList();
            var packages = xml.Descendants("PackageReference").Select(r => (string)r.Attribute("Include")!).ToList();
            string name = Path.GetFileNameWithoutExtension(file);
            projects[name] = new Project(name, references, packages);
        }
        // Guards against a wrong folder, where an almost empty graph would let the rules pass
        // without checking much.
        Assert.True(projects.Count >= 5, $"only {projects.Count} projects found under {folder}");
        return projects;
    }


    private sealed record Project(string Name, IReadOnlyList<string> References, IReadOnlyList<string> Packages);
}
