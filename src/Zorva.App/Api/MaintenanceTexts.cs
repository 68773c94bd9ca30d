namespace Zorva.App.Api;

/// <summary>The maintenance popup's texts, chosen by the device's language (the UI words may not be reachable).</summary>
public static class MaintenanceTexts
{
    public static (string Title, string Text) For(string deviceLanguage) => deviceLanguage switch
    {
        "Japanese" => ("サーバーメンテナンス中です",
            "只今、サーバーメンテナンス中のためご利用頂くことができません。\nご迷惑おかけしますが、メンテンス終了までお待ちください。"),
        "French" => ("Maintenance en cours",
            "L'application est inaccessible pour cause de maintenance.\nNous sommes désolés, mais merci de patienter jusqu'à la fin de la maintenance."),
        _ => ("Ongoing maintenance",
            "Due to a maintenance, the app is not available at the moment.\nKindly wait until the maintenance is over. We are sorry for the inconvenience."),
    };
}
