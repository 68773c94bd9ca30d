using System.Collections.Concurrent;

namespace Zorva.Server.Data;

/// <summary>
/// What a reader's requests would otherwise ask the database each time, kept per instance.
/// The paid chapters a reader owns (the home page marks their books) are kept for the token cache's second: a purchase
/// on this instance forgets the buyer's entry at once, one on another instance shows within the second.
/// The chapters a reader has been let to read are kept for good, because what opens one (a grant, a finished chapter,
/// an opened still) is never taken back; a tester's access can be, so it is never kept.
/// </summary>
internal sealed class ReaderCache(TimeProvider time)
{
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, OwnedEntry> _owned = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string User, string Scenario), bool> _readable = new();
    private long _purchases;

    /// <summary>Taken before reading what a user owns and given back to <see cref="KeepOwned"/>, so that a purchase in between wins.</summary>
    public long PurchaseCount => Interlocked.Read(ref _purchases);

    public IReadOnlyCollection<string>? Owned(string userId)
    {
        if (!_owned.TryGetValue(userId, out var entry))
            return null;
        if (time.GetUtcNow() - entry.At < TokenCache.Lifetime)
            return entry.Keys;
        _owned.TryRemove(KeyValuePair.Create(userId, entry));
        return null;
    }

    public void KeepOwned(string userId, IReadOnlyCollection<string> keys, long purchaseCount)
    {
        if (purchaseCount != PurchaseCount)
            return;
        if (_owned.Count >= MaxEntries)
            _owned.Clear();
        _owned[userId] = new OwnedEntry(keys, time.GetUtcNow());
    }

    /// <summary>Called once a purchase of <paramref name="userId"/> is committed.</summary>
    public void ForgetOwned(string userId)
    {
        Interlocked.Increment(ref _purchases);
        _owned.TryRemove(userId, out _);
    }

    public bool MayRead(string userId, string scenarioId) => _readable.ContainsKey((userId, scenarioId));

    /// <summary>Keeps that <paramref name="userId"/>, whose state is <paramref name="state"/>, may read <paramref name="scenarioId"/>.</summary>
    public void KeepReadable(string userId, string scenarioId, ReadingState state)
    {
        if (state.ReadsEveryScript)
            return;
        // A full table starts over: the readers of the moment fill it again with one state read each.
        if (_readable.Count >= MaxEntries)
            _readable.Clear();
        _readable.TryAdd((userId, scenarioId), true);
    }

    private sealed record OwnedEntry(IReadOnlyCollection<string> Keys, DateTimeOffset At);
}
