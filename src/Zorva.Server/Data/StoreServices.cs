/*
 * Registers the stores and caches as singletons, so that UserStore and TokenStore get the same
 * TokenCache and an entry dropped by one is gone for the other as well.
 */
namespace Zorva.Server.Data;

/// <summary>The stores, one per aggregate, each over the one database.</summary>
internal static class StoreServices
{
    public static IServiceCollection AddZorvaStores(this IServiceCollection services) =>
        services.AddSingleton<UserStore>().AddSingleton<TokenStore>().AddSingleton<WalletStore>().AddSingleton<GrantStore>()
            .AddSingleton<ProgressStore>().AddSingleton<PresentStore>().AddSingleton<PostStore>().AddSingleton<ActivityStore>()
            .AddSingleton<PassKeyStore>().AddSingleton<SettingsStore>()
            .AddSingleton<CounterStore>().AddSingleton<TokenCache>().AddSingleton<ReaderCache>();
}
