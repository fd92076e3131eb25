namespace Ferrox.Desktop;

/// <summary>
/// The game's store page, which the rate prompt's "Rate in the store" opens: <c>--store-url URL</c>, else the
/// <c>FERROX_STORE_URL</c> variable, else none (the game has no store page of its own; rating then thanks the player and
/// opens nothing). Only an absolute http or https address is taken.
/// </summary>
internal static class StoreSetting
{
    public const string EnvironmentVariable = "FERROX_STORE_URL";

    /// <summary>The store page of this run, or null for none. A variable that is no http or https address is logged and left out.</summary>
    public static string? Resolve(DesktopOptions options, Func<string, string?>? environment = null)
    {
        if (options.StoreUrl is { } given) return given;
        string? value = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (CatalogSetting.IsFetchable(value)) return value.Trim();
        Ferrox.Platform.Logging.Log.Error(EnvironmentVariable + " is not an absolute http or https address; no store page this run");
        return null;
    }
}
