using System.ComponentModel.DataAnnotations;

namespace Zorva.Server.Options;

/// <summary>Every setting of the server; bound from the command line, the environment (ZORVA_…) and settings files.</summary>
internal sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Folder for the database file, generated keys, the mail outbox and generated media.</summary>
    [Required(ErrorMessage = "no data folder: give --data DIR (or the setting Server:Data)")] public string Data { get; set; } = "";

    /// <summary>Content pack folder.</summary>
    [Required(ErrorMessage = "no content pack: give --content DIR (or the setting Server:Content)")] public string Content { get; set; } = "";

    /// <summary>Empty: SQLite in the data folder; a file path: that SQLite file; "Host=…": PostgreSQL.</summary>
    public string Db { get; set; } = "";

    public string? EnvKey { get; set; }
    public string? AppToken { get; set; }
    public string? AdminKey { get; set; }

    [Range(1, 60 * 24 * 30)] public int AccessTokenMinutes { get; set; } = 60;

    /// <summary>Start in maintenance (the admin switch can turn it off).</summary>
    public bool Maintenance { get; set; }

    /// <summary>The lowest app version still allowed.</summary>
    [Required] public string ForceUpdateVersion { get; set; } = "1.0.0";

    /// <summary>The value of <see cref="MediaCache"/> that draws generated media straight into the data folder.</summary>
    public const string NoMediaCache = "none";

    /// <summary>Folder where generated media is drawn once and shared by every data folder; empty: the user's cache folder; "none": no shared cache.</summary>
    public string? MediaCache { get; set; }

    /// <summary>Where media URLs point; empty: this server's own media path.</summary>
    public string? MediaBaseUrl { get; set; }

    /// <summary>Overrides the pack's ticket recovery interval when set.</summary>
    [Range(1, 60 * 24)] public int? TicketRecoveryMinutes { get; set; }

    /// <summary>Overrides the pack's ticket cap when set.</summary>
    [Range(1, 999)] public int? TicketCap { get; set; }

    /// <summary>A repeated spend with the same fields inside this window is charged once.</summary>
    [Range(0, 3600)] public int SpendDedupeSeconds { get; set; } = 10;

    [Range(1, 3650)] public int ReviewAgainDaysAfterRating { get; set; } = 180;
    [Range(1, 3650)] public int ReviewAgainDaysAfterLater { get; set; } = 14;

    /// <summary>Sign-in style requests per minute: per caller, per address checked, per device (and per wrong device) asking for a token.</summary>
    [Range(1, 10000)] public int SignInPerMinute { get; set; } = 20;

    /// <summary>New users one client address may create per hour (IPv6 counted per /64).</summary>
    [Range(1, 1_000_000)] public int SignUpsPerAddressPerHour { get; set; } = 60;

    /// <summary>Pass-key mails per hour to one address, and asked for by one session.</summary>
    [Range(1, 1000)] public int PassKeyMailsPerAddressPerHour { get; set; } = 5;
    [Range(1, 1000)] public int PassKeyMailsPerSessionPerHour { get; set; } = 10;

    /// <summary>Tracking events one user may store per minute, bytes kept of one event, and bytes kept in total.</summary>
    [Range(1, 100_000)] public int TrackingEventsPerMinute { get; set; } = 60;
    [Range(256, 1024 * 1024)] public int TrackingEventBytes { get; set; } = 16 * 1024;
    [Range(1024, int.MaxValue)] public int TrackingBytesPerUser { get; set; } = 4 * 1024 * 1024;

    /// <summary>Refused or failed requests one client address may cause per minute before it is refused outright.</summary>
    [Range(1, 1_000_000)] public int FaultsPerMinute { get; set; } = 60;

    /// <summary>Unexpected failures written to the log in full per minute; the rest are counted in one line.</summary>
    [Range(1, 10_000)] public int ErrorLogsPerMinute { get; set; } = 10;

    /// <summary>Writes are refused with 503 while the data folder's disk has less free space than this.</summary>
    [Range(0, 1_000_000)] public int MinFreeDiskMegabytes { get; set; } = 64;

    /// <summary>Failed password checks before an address is locked.</summary>
    [Range(1, 100)] public int LockoutFailures { get; set; } = 5;
    [Range(1, 24 * 60)] public int LockoutMinutes { get; set; } = 15;

    [Range(1, 120)] public int PassKeyMinutes { get; set; } = 15;
    [Range(1, 20)] public int PassKeyAttempts { get; set; } = 5;

    /// <summary>Writes waiting for the database beyond this many are refused with 503.</summary>
    [Range(16, 1_000_000)] public int WriteQueueLimit { get; set; } = 20_000;

    /// <summary>
    /// PostgreSQL connections one instance may hold (unless the connection string names its own "Maximum Pool Size"):
    /// instances × this must stay below the server's max_connections, with room for maintenance sessions.
    /// </summary>
    [Range(1, 1000)] public int DbPoolSize { get; set; } = 20;

    /// <summary>
    /// Addresses of the balancers in front (comma-separated): requests from them are counted against the client address
    /// their X-Forwarded-For names. Empty: the peer's own address, and the header is ignored.
    /// </summary>
    public string? TrustedProxies { get; set; }

    /// <summary>Folder for mails when no SMTP server is set; empty: "outbox" in the data folder. Instances that share a database give the same folder.</summary>
    public string? Outbox { get; set; }

    /// <summary>How long a SQLite statement waits for a lock held by another process before the request gets 503.</summary>
    [Range(1, 60)] public int BusyTimeoutSeconds { get; set; } = 5;

    /// <summary>PBKDF2 iterations for stored passwords and pass keys.</summary>
    [Range(10_000, 10_000_000)] public int PasswordIterations { get; set; } = 210_000;

    public SmtpOptions Smtp { get; set; } = new();

    /// <summary>Counts the SQL statements run, for load checks and tests (off: nothing is hooked).</summary>
    public bool CountStatements { get; set; }

    /// <summary>Every user reads every script; set by an in-process start only (not bound from settings).</summary>
    internal bool ReadEveryScript { get; set; }

    public bool UsesPostgres => Db.Contains("Host=", StringComparison.OrdinalIgnoreCase)
        || Db.StartsWith("postgres", StringComparison.OrdinalIgnoreCase);
}
