using Zorva.Engine.Platform;

namespace Zorva.App.State;

/// <summary>The device's system language by its English name, telling the two written forms of Chinese apart.</summary>
public static class DeviceLanguage
{
    public static string Name(Application application)
    {
        ArgumentNullException.ThrowIfNull(application);
        if (application.SystemLanguage != "zh")
            return application.SystemLanguageName;
        return ChineseForm(application.Options.Locale);
    }

    /// <summary>"Chinese Simplified", "Chinese Traditional" or plain "Chinese" from a locale such as "zh_TW.UTF-8".</summary>
    public static string ChineseForm(string? locale)
    {
        string[] parts = (locale ?? "").Split('_', '-', '.', '@');
        foreach (string part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "CN" or "SG" or "HANS":
                    return "Chinese Simplified";
                case "TW" or "HK" or "MO" or "HANT":
                    return "Chinese Traditional";
            }
        }
        return "Chinese";
    }
}
