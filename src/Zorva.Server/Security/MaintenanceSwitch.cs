/*
 * Reads go through a copy at most a second old and writes replace it, so another instance may
 * answer with the old flag for about a second after a change.
 */
using Zorva.Server.Data;

namespace Zorva.Server.Security;

/// <summary>The maintenance flag, kept in the database for every instance and cached here for a second.</summary>
internal sealed class MaintenanceSwitch(SettingsStore settings, TimeProvider time)
{
    private const string Key = "maintenance";
    private static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(1);

    private volatile Cached? _cached;

    public async ValueTask<bool> IsOnAsync(CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow();
        // One read into a local keeps the flag and its time from the same record while other calls
        // swap the field.
        var cached = _cached;
        if (cached is not null && now - cached.At < CacheFor)
            return cached.On;
        bool on = await settings.GetAsync(Key, cancellationToken) == "on";
        _cached = new Cached(on, now);
        return on;
    }

    public async Task SetAsync(bool on, CancellationToken cancellationToken)
    {
        // Stored first: if this throws, the cached flag stays as it was.
        await settings.SetAsync(Key, on ? "on" : "off", cancellationToken);
        _cached = new Cached(on, time.GetUtcNow());
    }

    private sealed record Cached(bool On, DateTimeOffset At);
}
