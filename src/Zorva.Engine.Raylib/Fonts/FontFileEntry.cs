namespace Zorva.Engine.Raylib.Fonts;

/// <summary>A font face on disk: the file, the face index inside a collection (0 for single fonts) and its family.</summary>
public sealed record FontFileEntry(string Path, int Index, string Family)
{
    /// <summary>Reads "path" or "path#index" as given in a font setting.</summary>
    public static FontFileEntry FromSetting(string setting)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(setting);
        int hash = setting.LastIndexOf('#');
        if (hash > 0 && int.TryParse(setting.AsSpan(hash + 1), out int index) && index >= 0)
            return new FontFileEntry(setting[..hash], index, System.IO.Path.GetFileNameWithoutExtension(setting[..hash]));
        return new FontFileEntry(setting, 0, System.IO.Path.GetFileNameWithoutExtension(setting));
    }
}
