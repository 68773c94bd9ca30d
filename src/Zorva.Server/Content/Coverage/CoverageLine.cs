namespace Zorva.Server.Content.Coverage;

/// <summary>One feature of the pack and the places that use it ("201 row 14", "home.json banner 12"); empty: missing.</summary>
internal sealed record CoverageLine(string Feature, IReadOnlyList<string> UsedAt, CoverageGroup Group = CoverageGroup.Pack)
{
    public bool Covered => UsedAt.Count > 0;

    public override string ToString() =>
        $"{(Covered ? "ok " : "MISSING")} {Feature}: " +
        (Covered ? string.Join(", ", UsedAt.Take(3)) + (UsedAt.Count > 3 ? $" (+{UsedAt.Count - 3} more)" : "") : "-");
}

/// <summary>Where a feature lives: in the script rows the app plays, or in the rest of the pack.</summary>
internal enum CoverageGroup
{
    Row,
    Pack,
}
