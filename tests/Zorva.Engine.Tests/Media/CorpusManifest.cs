/*
 * Corpus tests take their cases from Rows and load the files those rows name with Bytes, both
 * through paths that SharedCorpora resolves.
 */
using Zorva.Engine.Tests.Platform;

namespace Zorva.Engine.Tests.Media;

/// <summary>Reads a corpus folder's manifest.tsv into rows keyed by column name.</summary>
internal static class CorpusManifest
{
    public static IReadOnlyList<IReadOnlyDictionary<string, string>> Rows(string corpus)
    {
        string[] lines = File.ReadAllLines(SharedCorpora.File(Path.Combine(corpus, "manifest.tsv")));
        string[] header = lines[0].Split('\t');
        // The header and empty lines give no row.
        return [.. lines.Skip(1).Where(l => l.Length > 0).Select(line =>
        {
            string[] cells = line.Split('\t');
            // A line with too few cells gets empty text for the remaining columns, so lookups by
            // column name still work.
            return (IReadOnlyDictionary<string, string>)header.Select((name, i) => (name, value: i < cells.Length ? cells[i] : ""))
                .ToDictionary(c => c.name, c => c.value);
        })];
    }

    public static byte[] Bytes(string corpus, string file) => File.ReadAllBytes(SharedCorpora.File(Path.Combine(corpus, file)));
}
