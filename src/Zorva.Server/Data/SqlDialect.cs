namespace Zorva.Server.Data;

/// <summary>The few places where SQLite and PostgreSQL spell the same statement differently.</summary>
internal sealed record SqlDialect(string Name, string IdentityColumn, string ForUpdate)
{
    public static readonly SqlDialect Sqlite = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT", "");

    public static readonly SqlDialect Postgres = new("postgres", "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", " FOR UPDATE");

    public bool IsPostgres => ReferenceEquals(this, Postgres);

    /// <summary>Fills the dialect placeholders of a schema script.</summary>
    public string Apply(string sql) => sql.Replace("{identity}", IdentityColumn, StringComparison.Ordinal);
}
