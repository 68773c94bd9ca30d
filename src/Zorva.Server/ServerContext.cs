/*
 * Bundles the injected services with stores built here over the same Database, so that a filter or
 * handler needs one parameter. AccessTokenFilter, for example, takes its keys, token lookup and
 * time from it. All properties but Now are filled once at construction, with the options unwrapped
 * and the ticket rules worked out then.
 */
using Microsoft.Extensions.Options;
using Zorva.Server.Content;
using Zorva.Server.Data;
using Zorva.Server.Mail;
using Zorva.Server.Media;
using Zorva.Server.Options;
using Zorva.Server.Security;

namespace Zorva.Server;

/// <summary>What every handler needs: settings, keys, the pack, the clock and the stores.</summary>
internal sealed class ServerContext(IOptions<ServerOptions> options, ServerKeys keys, ContentPack pack, TimeProvider time,
    Database database, MediaLibrary media, IMailSender mail, PasswordService passwords, SignInThrottle throttle)
{
    public ServerOptions Options { get; } = options.Value;
    public ServerKeys Keys { get; } = keys;
    public ContentPack Pack { get; } = pack;
    public TimeProvider Time { get; } = time;
    public Database Database { get; } = database;
    public MediaLibrary Media { get; } = media;
    public IMailSender Mail { get; } = mail;
    public PasswordService Passwords { get; } = passwords;
    public SignInThrottle Throttle { get; } = throttle;

    public UserStore Users { get; } = new(database);
    public TokenStore Tokens { get; } = new(database);
    public WalletStore Wallets { get; } = new(database);
    public GrantStore Grants { get; } = new(database);
    public ProgressStore Progress { get; } = new(database);
    public PresentStore Presents { get; } = new(database);
    public PostStore Posts { get; } = new(database);
    public ActivityStore Activity { get; } = new(database);
    public PassKeyStore PassKeys { get; } = new(database);
    public SettingsStore Settings { get; } = new(database);

    public Endpoints.ChoicePrices Prices { get; } = new(pack);

    /// <summary>
    /// A server setting wins over the pack's rule, and since ?? passes over null only, a setting of
    /// 0 wins too. Minutes become seconds in long arithmetic: 5 gives 300.
    /// </summary>
    public TicketRules Tickets { get; } = new(
        60L * (options.Value.TicketRecoveryMinutes ?? pack.Rules.TicketRecoveryMinutes),
        options.Value.TicketCap ?? pack.Rules.TicketCap);

    /// <summary>
    /// Read afresh on each access, in the Unix seconds that token expiries use; keep it in a local
    /// where several steps must agree on one moment.
    /// </summary>
    public long Now => Time.GetUtcNow().ToUnixTimeSeconds();
}
