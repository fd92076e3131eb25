namespace Ferrox.Desktop;

/// <summary>
/// Where the cross-promotion catalogue comes from: <c>--catalog-url URL</c>, else the <c>FERROX_CATALOG_URL</c>
/// variable, else nowhere (the game has no catalogue host of its own, and the first scene then goes straight on).
/// </summary>
internal static class CatalogSetting
{
    public const string EnvironmentVariable = "FERROX_CATALOG_URL";

    /// <summary>
    /// The address this run fetches, or null for none. A variable that is no http or https address is logged and left
    /// out, so a typo in the environment costs a log line, never a wait.
    /// </summary>
    public static string? Resolve(DesktopOptions options, Func<string, string?>? environment = null)
    {
        if (options.CatalogUrl is { } given) return given;
        string? value = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (IsFetchable(value)) return value.Trim();
        Ferrox.Platform.Logging.Log.Error(EnvironmentVariable + " is not an absolute http or https address; no catalogue this run");
        return null;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsFetchable(string? value) =>
        Uri.TryCreate(value?.Trim(), UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
