using System.Globalization;
using System.Text;
using Zorva.App.Resources.Lang;
using Zorva.Engine;
using Zorva.Engine.Scene;

namespace Zorva.App.State;

/// <summary>One language's own labels, shipped with the app and loaded by the resource path "Lang/{code}".</summary>
public sealed class LocalUILabel : Component
{
    public const string PathFormat = "Lang/{0}";

    private static readonly CompositeFormat PathComposite = CompositeFormat.Parse(PathFormat);

    public List<StringPair> Labels { get; set; } = [];

    /// <summary>Registers the tables "Lang/ja", "Lang/en" and "Lang/fr" as templates of <paramref name="host"/>.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (string code in LocalLangTables.Codes)
        {
            string language = code;
            host.Templates.Register(string.Format(CultureInfo.InvariantCulture, PathComposite, language), () => new GameObject(language)
            {
                Components = { new LocalUILabel { Labels = LocalLangTables.Pairs(language) } },
            });
        }
    }

    /// <summary>The table of <paramref name="code"/>, through the host's templates when there is a host.</summary>
    public static LocalUILabel? Load(EngineHost? host, string code)
    {
        if (host is null)
            return LocalLangTables.Codes.Contains(code) ? new LocalUILabel { Labels = LocalLangTables.Pairs(code) } : null;
        string path = string.Format(CultureInfo.InvariantCulture, PathComposite, code);
        var asset = host.Templates.Load(path);
        if (asset is null)
        {
            Register(host);
            asset = host.Templates.Load(path);
        }
        return asset?.GetComponent<LocalUILabel>();
    }

    protected override void OnCopied(Component source, InstanceMap map) =>
        Labels = [.. ((LocalUILabel)source).Labels];
}
