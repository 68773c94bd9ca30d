using System.ComponentModel.DataAnnotations;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using Zorva.Server.Admin;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Endpoints;
using Zorva.Server.Mail;
using Zorva.Server.Media;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server;

/// <summary>Builds and starts the server: the table of contents of its services, middleware and endpoint groups.</summary>
public static class ZorvaServer
{
    public const int MaxBodyBytes = 64 * 1024;

    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--db"] = "Server:Db",
        ["--content"] = "Server:Content",
        ["--data"] = "Server:Data",
        ["--env-key"] = "Server:EnvKey",
        ["--app-token"] = "Server:AppToken",
        ["--admin-key"] = "Server:AdminKey",
        ["--media-cache"] = "Server:MediaCache",
        ["--outbox"] = "Server:Outbox",
    };

    /// <summary>Starts in-process on 127.0.0.1 (an ephemeral port unless one is given).</summary>
    public static Task<RunningServer> StartAsync(ServerStartOptions options, CancellationToken cancellationToken = default)
    {
        var settings = new Dictionary<string, string?>(options.Settings)
        {
            ["Server:Data"] = options.DataDirectory,
            ["Server:Content"] = options.ContentDirectory,
            ["Server:Db"] = options.Database,
            ["Server:EnvKey"] = options.EnvKey,
            ["Server:AppToken"] = options.AppToken,
            ["Server:AdminKey"] = options.AdminKey,
            ["urls"] = $"http://127.0.0.1:{options.Port}",
        };
        // In-process the settings come from the embedding program. Watching the settings files would put a watcher on the
        // working directory and everything under it: every file written there would wake the server for nothing.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        builder.Configuration.AddInMemoryCollection(settings);
        // In-process, the process's signals belong to the program that embeds the server: it saves and stops it.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (options.Log is { } log)
            builder.Logging.AddProvider(log);
        return StartAsync(builder, options.Time ?? TimeProvider.System, cancellationToken, options.MediaProgress, options.ReadEveryScript);
    }

    /// <summary>Starts from command-line arguments (the standalone server).</summary>
    public static Task<RunningServer> StartAsync(string[] args, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddEnvironmentVariables("ZORVA_");
        builder.Configuration.AddCommandLine(args, Switches);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.Configuration["urls"] = "http://127.0.0.1:5080";
        return StartAsync(builder, TimeProvider.System, cancellationToken);
    }

    private static async Task<RunningServer> StartAsync(WebApplicationBuilder builder, TimeProvider time, CancellationToken cancellationToken,
        Action<int, int>? mediaProgress = null, bool readEveryScript = false)
    {
        var options = ReadOptions(builder.Configuration);
        options.ReadEveryScript = readEveryScript;
        DataFolder.Prepare(options.Data);
        var keys = ServerKeys.Resolve(options);
        var pack = ContentPackLoader.LoadOrThrow(options.Content);
        var (mediaFolder, mediaRest) = MediaFolder(pack, options, mediaProgress);
        var media = new MediaLibrary(pack, mediaFolder, mediaRest);
        var clock = new ServerClock(time);
        var disk = new DiskGuard(options, clock, watchFreeSpace: !options.UsesPostgres);
        var database = Database.Open(options, disk);
        try
        {
            return await StartAsync(builder, clock, disk, options, keys, pack, media, database, cancellationToken);
        }
        catch
        {
            // A start that fails half-way must not leave the writer thread and its file handle behind.
            await database.DisposeAsync();
            throw;
        }
    }

    private static async Task<RunningServer> StartAsync(WebApplicationBuilder builder, ServerClock clock, DiskGuard disk,
        ServerOptions options, ServerKeys keys, ContentPack pack, MediaLibrary media, Database database, CancellationToken cancellationToken)
    {
        var time = clock.Time;
        await Migrations.ApplyAsync(database, time.GetUtcNow().ToUnixTimeSeconds(), cancellationToken);

        // The settings read and checked above are the ones every service sees.
        builder.Services.AddSingleton(options).AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
        builder.Services.AddSingleton(time).AddSingleton(clock).AddSingleton(disk).AddSingleton(keys).AddSingleton(pack).AddSingleton(media)
            .AddSingleton(database);
        builder.Services.AddSingleton<IMailSender>(MailSender(options, time));
        builder.Services.AddZorvaStores();
        builder.Services.AddSingleton(new TicketRules(
            60L * (options.TicketRecoveryMinutes ?? pack.Rules.TicketRecoveryMinutes), options.TicketCap ?? pack.Rules.TicketCap));
        builder.Services.AddSingleton<ChoicePrices>().AddSingleton<NewsBoard>().AddSingleton<JsonAnswer>().AddSingleton<HomeCache>();
        builder.Services.AddSingleton<PasswordService>().AddSingleton<DummyHash>().AddSingleton<AttemptLimits>()
            .AddSingleton<TokenIssuer>().AddSingleton<MaintenanceSwitch>().AddSingleton<FaultLimiter>().AddSingleton<LogBudget>();
        builder.Services.AddSingleton<MailQueue>().AddHostedService(services => services.GetRequiredService<MailQueue>());
        builder.Services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.PropertyNamingPolicy = null;
            json.SerializerOptions.Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 64;
            form.KeyLengthLimit = 256;
            form.ValueLengthLimit = 16 * 1024;
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        var app = builder.Build();
        if (TrustedProxies(options) is { Count: > 0 } proxies)
        {
            // Behind a balancer every peer is the balancer: the per-address limits need the client it names.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in proxies)
                forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        // Faults are counted on the final answer, so the gate wraps the error handler.
        app.UseMiddleware<FaultGate>();
        app.UseMiddleware<ErrorHandlingMiddleware>();
        app.Use(FoldDoubledSlashes);
        app.UseRouting();
        app.UseMiddleware<MaintenanceMiddleware>();
        // Keys before bodies: nothing reads a form for a caller that has not shown its key.
        app.UseMiddleware<AccessGate>();
        app.UseMiddleware<RateLimits>();

        app.MapHealth();
        app.MapUsers();
        app.MapAccount();
        app.MapItems();
        app.MapReading();
        app.MapCatalogue();
        app.MapAlbums();
        app.MapPresents();
        app.MapPosts();
        app.MapInfo();
        app.MapActivity();
        app.MapUnused();
        app.MapMedia();
        app.MapAdmin();

        if (options.Maintenance)
            await app.Services.GetRequiredService<MaintenanceSwitch>().SetAsync(true, cancellationToken);
        await app.StartAsync(cancellationToken);

        string root = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First().TrimEnd('/') + "/";
        media.BaseUrl = string.IsNullOrWhiteSpace(options.MediaBaseUrl)
            ? root + MediaLibrary.Path + "/"
            : options.MediaBaseUrl.TrimEnd('/') + "/";
        return new RunningServer(app, root + "v1.1/", keys, database);
    }

    /// <summary>What stopped a start, in one line: the setting that is missing, the folder that cannot be written.</summary>
    internal static string StartFailure(Exception error) => error switch
    {
        OptionsValidationException invalid => string.Join("; ", invalid.Failures),
        ContentPackException pack => pack.Errors.Count == 1 ? "the content pack has an error: " + pack.Errors[0]
            : $"the content pack has {pack.Errors.Count} errors, the first: {pack.Errors[0]} (all of them: the \"content --check DIR\" command)",
        StartupException or DiskFullException => error.Message,
        Microsoft.Data.Sqlite.SqliteException sqlite => "the database cannot be opened: " + sqlite.Message,
        Npgsql.NpgsqlException postgres => "the database cannot be reached: " + postgres.Message,
        IOException or UnauthorizedAccessException => error.Message,
        _ => $"{error.GetType().Name}: {error.Message}",
    };

    private static ServerOptions ReadOptions(ConfigurationManager configuration)
    {
        var options = configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        var problems = new List<ValidationResult>();
        if (!Validator.TryValidateObject(options, new ValidationContext(options), problems, validateAllProperties: true))
            throw new OptionsValidationException(ServerOptions.Section, typeof(ServerOptions), problems.Select(p => p.ErrorMessage ?? ""));
        return options;
    }

    // What the home page and the splash show (covers, banners, the home design, logos, news) is drawn before the server
    // answers; the rest (backgrounds, portraits, stills, sounds) is drawn meanwhile, and a request for one waits for it.
    private static (string Folder, Task? Others) MediaFolder(ContentPack pack, ServerOptions options, Action<int, int>? progress)
    {
        if (pack.MediaSource != MediaSource.Generated)
            return (pack.MediaDirectory, null);
        string folder = Path.Combine(options.Data, "generated-media");
        // Drawn once per user into the shared cache and linked from there, so a new data folder starts fast.
        var generator = new Zorva.MediaGen.MediaGeneratorOptions { Progress = progress };
        if (!string.IsNullOrWhiteSpace(options.MediaCache))
        {
            generator = new Zorva.MediaGen.MediaGeneratorOptions
            {
                CacheDirectory = options.MediaCache == ServerOptions.NoMediaCache ? null : options.MediaCache,
                Progress = progress,
            };
        }
        var early = pack.Media.Where(m => m.Kind is MediaKind.Banner or MediaKind.Book or MediaKind.Picture)
            .Select(m => m.File).ToHashSet(StringComparer.Ordinal);
        var (_, rest) = Zorva.MediaGen.MediaGenerator.EnsureGeneratedFirst(folder, early.Contains, generator);
        return (folder, rest);
    }

    private static List<System.Net.IPAddress> TrustedProxies(ServerOptions options)
    {
        var proxies = new List<System.Net.IPAddress>();
        foreach (string part in (options.TrustedProxies ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!System.Net.IPAddress.TryParse(part, out var address))
                throw new StartupException($"Server:TrustedProxies: \"{part}\" is not an IP address");
            proxies.Add(address);
        }
        return proxies;
    }

    private static IMailSender MailSender(ServerOptions options, TimeProvider time) =>
        string.IsNullOrWhiteSpace(options.Smtp.Host)
            ? new OutboxMailSender(options.Smtp, string.IsNullOrWhiteSpace(options.Outbox) ? Path.Combine(options.Data, "outbox") : options.Outbox, time)
            : new SmtpMailSender(options.Smtp);

    // "titles//albums" (no title chosen yet) must reach a route; routing does not match empty segments.
    private static Task FoldDoubledSlashes(HttpContext context, RequestDelegate next)
    {
        string? path = context.Request.Path.Value;
        if (path is not null && path.Contains("//", StringComparison.Ordinal))
        {
            while (path.Contains("//", StringComparison.Ordinal))
                path = path.Replace("//", "/", StringComparison.Ordinal);
            context.Request.Path = path;
        }
        return next(context);
    }
}
