using System.Collections.Concurrent;
using Zorva.MediaGen.Raster;

namespace Zorva.MediaGen.Art;

/// <summary>
/// Backgrounds and portraits drawn once per run and shared by the stills, banners and cards built from them.
/// The cached canvases are only ever read.
/// </summary>
internal static class SceneCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Canvas>> Canvases = new();

    public static Canvas Background(string id) => Get(id, () => Backgrounds.Draw(id));

    public static Canvas Portrait(CharacterLook look, Expression expression) =>
        Get($"{look.Id}/{expression}", () => Portraits.Draw(look, expression));

    /// <summary>Drops every cached canvas; a run calls this when it ends so the pictures do not outlive it.</summary>
    public static void Clear() => Canvases.Clear();

    public static Canvas Get(string key, Func<Canvas> draw) =>
        Canvases.GetOrAdd(key, _ => new Lazy<Canvas>(draw, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
