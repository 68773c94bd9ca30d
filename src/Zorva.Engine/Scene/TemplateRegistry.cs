namespace Zorva.Engine.Scene;

/// <summary>Templates: C# builders of object trees registered under resource paths.</summary>
/// <remarks>
/// A path may be exact ("Particle/Snow") or a family with one "{0}" slot ("Prefab/Canvas/Main/{0}"), whose
/// builder receives the text in the slot and returns null for names it does not know. A loaded template is a
/// detached tree built once and kept; instantiating copies it.
/// </remarks>
public sealed class TemplateRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Func<GameObject>> _exact = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, string Suffix, Func<string, GameObject?> Build)> _families = [];
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);

    internal TemplateRegistry(EngineHost host) => _host = host;

    /// <summary>Registers the builder of one template.</summary>
    public void Register(string path, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        _exact[path] = build;
        _loaded.Remove(path);
    }

    /// <summary>Registers a family of templates under a path with one "{0}" slot.</summary>
    public void Register(string pattern, Func<string, GameObject?> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(pattern);
        ArgumentNullException.ThrowIfNull(build);
        int slot = pattern.IndexOf("{0}", StringComparison.Ordinal);
        if (slot < 0 || pattern.IndexOf("{0}", slot + 3, StringComparison.Ordinal) >= 0)
            throw new ArgumentException($"'{pattern}' must hold exactly one {{0}}.", nameof(pattern));
        _families.Add((pattern[..slot], pattern[(slot + 3)..], build));
        _loaded.Clear();
    }

    /// <summary>Whether a template exists at <paramref name="path"/>.</summary>
    public bool Exists(string path) => Load(path) is not null;

    /// <summary>The template at <paramref name="path"/> as a detached tree, or null when there is none.</summary>
    /// <remarks>The tree is shared by later calls: copy it with Instantiate rather than attaching it.</remarks>
    public GameObject? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_loaded.TryGetValue(path, out var cached) && !cached.IsDestroyed && cached.Scene is null)
            return cached;
        var built = Build(path);
        if (built is null)
            return null;
        if (built.Scene is not null || built.Parent is not null)
            throw new InvalidOperationException($"The template '{path}' must build a detached root.");
        _loaded[path] = built;
        return built;
    }

    /// <summary>Instantiates the template at <paramref name="path"/> under <paramref name="parent"/> (the active scene if null).</summary>
    public GameObject Instantiate(string path, GameObject? parent = null)
    {
        var template = Load(path) ?? throw new ArgumentException($"No template at '{path}'.", nameof(path));
        return _host.Scenes.Instantiate(template, parent);
    }

    /// <summary>Forgets the built trees, so the next load builds afresh.</summary>
    public void ClearCache() => _loaded.Clear();

    private GameObject? Build(string path)
    {
        if (_exact.TryGetValue(path, out var exact))
            return exact();
        foreach (var (prefix, suffix, build) in _families)
        {
            if (path.Length < prefix.Length + suffix.Length || !path.StartsWith(prefix, StringComparison.Ordinal)
                || !path.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            string name = path[prefix.Length..^suffix.Length];
            if (name.Length > 0 && build(name) is { } built)
                return built;
        }
        return null;
    }
}
