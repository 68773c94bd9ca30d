using Zorva.Engine.Diagnostics;

namespace Zorva.Engine.Platform;

/// <summary>Runtime permissions: on the desktop every permission is held unless a test revokes it.</summary>
public sealed class RuntimePermissions
{
    private readonly EngineLog _log;
    private readonly HashSet<string> _revoked = new(StringComparer.Ordinal);
    private readonly List<string> _requested = [];

    internal RuntimePermissions(EngineLog log) => _log = log;

    /// <summary>The permissions asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>Whether <paramref name="permission"/> is granted.</summary>
    public bool IsGranted(string permission) => !_revoked.Contains(permission);

    /// <summary>Asks the user for <paramref name="permission"/>; the desktop has nobody to ask, so it is logged.</summary>
    public void Request(string permission)
    {
        _requested.Add(permission);
        _log.Info($"Permission requested: {permission}");
    }

    /// <summary>Marks <paramref name="permission"/> as granted or not, as a phone's settings would.</summary>
    public void SetGranted(string permission, bool granted)
    {
        if (granted)
            _revoked.Remove(permission);
        else
            _revoked.Add(permission);
    }
}
