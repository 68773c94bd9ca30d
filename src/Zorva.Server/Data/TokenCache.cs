using System.Collections.Concurrent;

namespace Zorva.Server.Data;

/// <summary>
/// Token checks of the last second, so that a signed-in request costs no database round trip. A revocation made on
/// this instance clears it at once; one made on another instance reaches this one within the second, the same time
/// the maintenance switch takes. Unknown tokens are not kept, so guessing cannot fill it.
/// </summary>
internal sealed class TokenCache(TimeProvider time)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public TokenLookup? Find(string tokenHash)
    {
        if (!_entries.TryGetValue(tokenHash, out var entry))
            return null;
        if (time.GetUtcNow() - entry.At < Lifetime)
            return entry.Lookup;
        _entries.TryRemove(KeyValuePair.Create(tokenHash, entry));
        return null;
    }

    public void Keep(string tokenHash, TokenLookup lookup)
    {
        // A full cache starts over rather than tracking ages: a second later it holds only the tokens in use.
        if (_entries.Count >= MaxEntries)
            _entries.Clear();
        _entries[tokenHash] = new Entry(lookup, time.GetUtcNow());
    }

    /// <summary>Called after a revocation (new stamp, tokens expired) so that this instance sees it at once.</summary>
    public void Forget() => _entries.Clear();

    /// <summary>Drops the entries of one user (a changed language): the cache holds only the last second's tokens, so the scan is short.</summary>
    public void Forget(string userId)
    {
        foreach (var (hash, entry) in _entries)
        {
            if (entry.Lookup.UserId == userId)
                _entries.TryRemove(KeyValuePair.Create(hash, entry));
        }
    }

    private sealed record Entry(TokenLookup Lookup, DateTimeOffset At);
}
