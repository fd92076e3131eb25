using System.Globalization;
using System.Text;
using Ferrox.Frontend;

namespace Ferrox.Desktop;

/// <summary>
/// The desktop executable's command-line options, all optional. Each option is one row of <see cref="Table"/>: adding
/// an option is a new row and a property. Values may follow the name (<c>--seed 7</c>) or be joined to it
/// (<c>--seed=7</c>); when an option is given twice the last one counts.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Game seconds before the screenshot when <c>--screenshot</c> comes without <c>--screenshot-after</c>.</summary>
    public const double DefaultScreenshotAfter = 1.0;

    /// <summary>The smallest window, in pixels; the window cannot be dragged smaller either.</summary>
    public const int MinWindowWidth = 320;

    public const int MinWindowHeight = 180;

    private const int MaxWindowSide = 16384;

    internal static readonly OptionRow[] Table =
    [
        new("--data-dir", "DIR", "keep the game's data (prefs.db, ferrox.log) in DIR", (o, v) => Text(v, "a folder", s => o.DataDir = s)),
        new("--seed", "N", "seed every random draw with the whole number N (a seeded match replays the same way)", (o, v) => ParseSeed(o, v)),
        new("--windowed", null, "start in a window (the default)", (o, _) => { o.Fullscreen = false; return null; }),
        new("--window-size", "WxH", "open the window at W by H pixels, at least 320x180 (default 1280x720); a size larger than the screen is fitted to it", (o, v) => ParseSize(o, v)),
        new("--fullscreen", null, "start fullscreen (F11 or Alt+Enter switches at any time)", (o, _) => { o.Fullscreen = true; return null; }),
        new("--screenshot", "PATH", "save a PNG of the window to PATH, then quit", (o, v) => Png(o, v)),
        new("--screenshot-after", "SECONDS", "game time before the screenshot (default 1)", (o, v) => Seconds(v, s => o.ScreenshotAfter = s)),
        new("--quit-after", "SECONDS", "quit after that many seconds of game time", (o, v) => Seconds(v, s => o.QuitAfter = s)),
        new("--autoplay", null, "let the scripted player press through the menus, drive and fire, and press Retry after each death (an attract mode)", (o, _) => { o.Autoplay = true; return null; }),
        new("--online", null, "with --autoplay or --headless: the scripted player's first match is the crowded arena (20 opponents, banners)", (o, _) => { o.Online = true; return null; }),
        new("--headless", null, "no window: the scripted player plays through the menus match after match as fast as the machine allows until --quit-after (default 180) game seconds, then one summary line", (o, _) => { o.Headless = true; return null; }),
        new("--join", "HOST[:PORT]", "join the networked match of the server at HOST (port 27960 unless given) under the kept name, tank and skin; with --autoplay or --headless the scripted player plays it, and --headless's line gains net=joined|refused|lost rtt_ms=X", (o, v) => JoinRun.Parse(v, s => o.Join = s)),
        new("--page", "N", "open the game on menu page N instead of the main page, for checking the pages' art (0 main, 1 game over, 2 shop, 3 gameplay, 6 loading, 7 challenge complete, 8 reward offer, 9 settings, 10 play online)", (o, v) => ParsePage(o, v)),
        new("--lan-broadcast", "ADDR[:PORT]", "where the \"Play online\" page's LAN list sends its query, an IPv4 address (also FERROX_LAN_BROADCAST; default: the broadcast address of every network the machine is on, port 27960)", (o, v) => ParseLanBroadcast(o, v)),
        new("--catalog-url", "URL", "fetch the cross-promotion catalogue from the http or https address URL at start (also FERROX_CATALOG_URL; none by default: the game goes straight on)", (o, v) => ParseCatalogUrl(o, v)),
        new("--store-url", "URL", "the game's store page, an http or https address, that \"Rate in the store\" opens (also FERROX_STORE_URL; none by default: rating then opens nothing)", (o, v) => ParseStoreUrl(o, v)),
        new("--export-sounds", "DIR", "write every sound and music clip the game makes into DIR as a 16-bit WAV file named after its slot, then exit", (o, v) => Text(v, "a folder", s => o.ExportSoundsDir = s)),
        new("--export-icon", "FILE", "write the game's icon, a 256-pixel PNG, to FILE, then exit", (o, v) => IconPng(o, v)),
        new("--stats", null, "print one line of frame statistics at exit: frames=N fps_median=X frame_ms_p50=X frame_ms_p99=X late_frames=N ticks_per_frame_max=N", (o, _) => { o.Stats = true; return null; }),
        new("--memory-report", null, "print a line of memory figures once a second: memory t=S rss_mib=X gc_heap_mib=X loh_mib=X gc_committed_mib=X textures_mib=X atlas_pages=N atlas_rows_used=X own_textures=N clips_mib=X", (o, _) => { o.MemoryReport = true; return null; }),
        new("--replay", "FILE", "play the match recording FILE (the data folder's replays hold the last 20 matches): in the window with pause (Space), 2× speed (F) and leave (Esc), then the game; with --headless as fast as the machine allows. Either prints replay ticks=N hash=0x… recorded=0x… match=yes|no at its end; --headless exits with 0 when the hashes match, 1 when they do not; a refused file exits with 2", (o, v) => Text(v, "a file", s => o.ReplayPath = s)),
        new("--server", null, "no window: run a dedicated server, one crowded-arena match after another (10 minutes each) with computer tanks in the places no person holds; one line per join, leave and match end; Ctrl+C or SIGTERM closes it (people are told)", (o, _) => { o.Server = true; return null; }),
        new("--port", "N", "with --server: the UDP port to listen on, 1 to 65535 (default 27960)", (o, v) => ServerRun.ParsePort(o, v)),
        new("--max-players", "N", "with --server: people it takes at once, 1 to 20 (default 16)", (o, v) => ServerRun.ParseMaxPlayers(o, v)),
        new("--bind", "ADDRESS", "with --server: the IPv4 address to listen on, e.g. 127.0.0.1 for this machine only (default: every interface)", (o, v) => ServerRun.ParseBind(o, v)),
        new("--name", "TEXT", "with --server: the name players see in their LAN list (default \"Ferrox server\")", (o, v) => Text(v, "a name", s => o.ServerName = s)),
        new("--demo", null, "open a small scene of every drawable kind instead of the game (for checking the renderer)", (o, _) => { o.Demo = true; return null; }),
        new("--version", null, "print the game's version, commit and build day (Ferrox 0.9.0 (commit, date)) and exit", (o, _) => { o.Version = true; return null; }),
        new("--help", null, "list the options and exit", (o, _) => { o.Help = true; return null; }),
    ];

    public string? DataDir { get; private set; }

    /// <summary>The match recording <c>--replay</c> plays, or null.</summary>
    public string? ReplayPath { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>True for <c>--fullscreen</c>, false for <c>--windowed</c>, null when neither was given (windowed).</summary>
    public bool? Fullscreen { get; private set; }

    /// <summary>The window's size in pixels from <c>--window-size</c>, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public double? ScreenshotAfter { get; private set; }

    public double? QuitAfter { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>The scripted player drives (<c>--autoplay</c>, and always with <c>--headless</c>).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The scripted player starts with the online-styled match (the crowded arena) instead of the classic one.</summary>
    public bool Online { get; private set; }

    /// <summary>No window: match after match without rendering, then a summary line.</summary>
    public bool Headless { get; private set; }

    /// <summary>The server to join (<c>--join HOST[:PORT]</c>), as given; null for none.</summary>
    public string? Join { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Run a dedicated server (<c>--server</c>) with its port, people limit and name, or null for the defaults.</summary>
    public bool Server { get; private set; }

    public int? Port { get; internal set; }

    public int? MaxPlayers { get; internal set; }

    public System.Net.IPAddress? BindAddress { get; internal set; }

    public string? ServerName { get; private set; }

    /// <summary>Print the version line and exit (<c>--version</c>).</summary>
    public bool Version { get; private set; }

    /// <summary>Print the frame statistics line at exit (<c>--stats</c>).</summary>
    public bool Stats { get; private set; }

    /// <summary>Print a line of memory figures once a second (<c>--memory-report</c>, read by scripts/measure-memory).</summary>
    public bool MemoryReport { get; private set; }

    /// <summary>The folder <c>--export-sounds</c> writes the clips into, or null to play the game.</summary>
    public string? ExportSoundsDir { get; private set; }

    /// <summary>The PNG file <c>--export-icon</c> writes the icon into, or null to play the game.</summary>
    public string? ExportIconPath { get; private set; }

    /// <summary>The menu page <c>--page</c> opens the game scene on, or null for the usual start.</summary>
    public int? Page { get; private set; }

    /// <summary>The cross-promotion catalogue's address from <c>--catalog-url</c>, or null (see <see cref="CatalogSetting"/>).</summary>
    public string? CatalogUrl { get; private set; }

    /// <summary>The store page from <c>--store-url</c>, or null (see <see cref="StoreSetting"/>).</summary>
    public string? StoreUrl { get; private set; }

    /// <summary>The LAN list's query target from <c>--lan-broadcast</c>, as given (checked), or null (see <see cref="Ferrox.Net.LanBroadcast"/>).</summary>
    public string? LanBroadcast { get; private set; }

    /// <summary>When a scripted run (screenshot or timed quit) is wanted: the game then never pauses for lost focus.</summary>
    public bool Scripted => ScreenshotPath is not null || QuitAfter is not null;

    /// <summary>Game seconds before the screenshot, or null without <c>--screenshot</c>.</summary>
    public double? ScreenshotDue => ScreenshotPath is null ? null : ScreenshotAfter ?? DefaultScreenshotAfter;

    /// <summary>Reads the command line; false with a message for the player when an option is unknown or has a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? joined = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                joined = arg[(eq + 1)..];
            }

            OptionRow? row = Array.Find(Table, s => s.Name == name);
            if (row is null)
            {
                error = arg.StartsWith('-') ? "unknown option " + name : "unexpected argument \"" + arg + "\"";
                return false;
            }

            string value = "";
            if (row.ValueName is null)
            {
                if (joined is not null)
                {
                    error = row.Name + " takes no value";
                    return false;
                }
            }
            else if (joined is not null)
            {
                value = joined;
            }
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
            {
                value = args[++i];
            }
            else
            {
                error = row.Name + " needs a value: " + row.Name + " " + row.ValueName;
                return false;
            }

            string? bad = row.Apply(options, value);
            if (bad is not null)
            {
                error = row.Name + ": " + bad;
                return false;
            }
        }

        if (options.ScreenshotAfter is not null && options.ScreenshotPath is null)
        {
            error = "--screenshot-after needs --screenshot PATH";
            return false;
        }

        if (ServerRun.Conflict(options) is string serverProblem)
        {
            error = serverProblem;
            return false;
        }

        if (options.Headless && WindowOnly(options) is string windowOption)
        {
            error = windowOption + " needs the window, and --headless opens none; leave one of them out";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Why the data folder given (<c>--data-dir</c>, else the FERROX_DATA_DIR variable) cannot be used, or null when
    /// it can. On Linux and the BSDs the runtime decodes the command line and the environment as UTF-8 and puts U+FFFD
    /// for every byte that is not; such a name would make a different folder than the one meant (named "���"), so it
    /// is refused. (A name holding U+FFFD itself is refused as well: it cannot be told apart.)
    /// </summary>
    public string? DataDirProblem(Func<string, string?>? environment = null)
    {
        const char Undecodable = '\uFFFD';
        if (DataDir is { } given)
        {
            return given.Contains(Undecodable) ? "--data-dir: the folder name is not valid UTF-8; name the folder in UTF-8" : null;
        }

        string? variable = (environment ?? Environment.GetEnvironmentVariable)(Ferrox.Platform.Storage.DataFolder.EnvironmentVariable);
        return variable is not null && variable.Contains(Undecodable)
            ? Ferrox.Platform.Storage.DataFolder.EnvironmentVariable + ": the folder name is not valid UTF-8; name the folder in UTF-8"
            : null;
    }

    /// <summary>
    /// Why the screenshot cannot be saved where <c>--screenshot</c> says, or null when it can: its folder must exist,
    /// unless it lies inside the data folder (<paramref name="dataFolder"/>, absolute), where the game makes it. A path
    /// outside is never given folders the player did not make (a typo would otherwise leave new folders about).
    /// </summary>
    public string? ScreenshotFolderProblem(string dataFolder)
    {
        if (ScreenshotPath is null) return null;
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(ScreenshotPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "--screenshot: \"" + ScreenshotPath + "\" is not a usable path: " + e.Message;
        }

        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder) || IsInside(folder, dataFolder)) return null;
        return "--screenshot: the folder " + folder + " does not exist (make it first, or save inside the data folder " + dataFolder + ")";
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it (both absolute).</summary>
    internal static bool IsInside(string path, string folder)
    {
        string relative = Path.GetRelativePath(folder, path);
        return relative == "." || (!Path.IsPathRooted(relative) && relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal));
    }

    /// <summary>The first option given that only the window acts on, or null.</summary>
    internal static string? WindowOnly(DesktopOptions o)
    {
        if (o.ScreenshotPath is not null) return "--screenshot";
        if (o.Demo) return "--demo";
        if (o.Page is not null) return "--page";
        if (o.WindowSize is not null) return "--window-size";
        if (o.Fullscreen == true) return "--fullscreen";
        if (o.Fullscreen == false) return "--windowed";
        if (o.Stats) return "--stats";
        if (o.MemoryReport) return "--memory-report";
        return null;
    }

    /// <summary>The text <c>--help</c> prints.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Ferrox: a top-down tank arena game.");
        sb.AppendLine();
        sb.AppendLine("Usage: Ferrox.Desktop [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        int width = Table.Max(s => Usage(s).Length);
        foreach (OptionRow s in Table) sb.AppendLine("  " + Usage(s).PadRight(width + 2) + s.Help);
        sb.AppendLine();
        sb.AppendLine("The data folder is also taken from FERROX_DATA_DIR, else $XDG_DATA_HOME/ferrox or ~/.local/share/ferrox.");
        return sb.ToString();
    }

    private static string Usage(OptionRow s) => s.ValueName is null ? s.Name : s.Name + " " + s.ValueName;

    /// <summary>A value may itself start with a dash (a negative seed) but not look like one of the options.</summary>
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    private static string? Text(string value, string what, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs " + what;
        set(value);
        return null;
    }

    private static string? ParseSeed(DesktopOptions o, string value)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            return "\"" + value + "\" is not a whole number from " + int.MinValue + " to " + int.MaxValue;
        }

        o.Seed = seed;
        return null;
    }

    private static string? ParseCatalogUrl(DesktopOptions o, string value)
    {
        if (!CatalogSetting.IsFetchable(value)) return "\"" + value + "\" is not an absolute http or https address";
        o.CatalogUrl = value.Trim();
        return null;
    }

    private static string? ParseStoreUrl(DesktopOptions o, string value)
    {
        if (!CatalogSetting.IsFetchable(value)) return "\"" + value + "\" is not an absolute http or https address";
        o.StoreUrl = value.Trim();
        return null;
    }

    private static string? ParseLanBroadcast(DesktopOptions o, string value)
    {
        if (!Ferrox.Net.LanBroadcast.TryParseTarget(value, Ferrox.Net.HostAddress.DefaultPort, out _, out string error)) return error.Replace('\n', ' ');
        o.LanBroadcast = value.Trim();
        return null;
    }

    private static string? ParsePage(DesktopOptions o, string value)
    {
        int[] pages = [UIHandler.MainPage, UIHandler.GameOverPage, UIHandler.ShopPage, UIHandler.GameplayPage, UIHandler.LoadingPage,
            UIHandler.ChallengeCompletePage, UIHandler.RewardOfferPage, SettingsPage.PageIndex, PlayOnlinePage.PageIndex];
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int page) || Array.IndexOf(pages, page) < 0)
        {
            return "\"" + value + "\" is not a page: one of " + string.Join(", ", pages);
        }

        o.Page = page;
        return null;
    }

    private static string? ParseSize(DesktopOptions o, string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowWidth && h >= MinWindowHeight && w <= MaxWindowSide && h <= MaxWindowSide)
        {
            o.WindowSize = (w, h);
            return null;
        }

        return "\"" + value + "\" is not a window size from " + MinWindowWidth + "x" + MinWindowHeight + " to " + MaxWindowSide + "x" + MaxWindowSide + " (e.g. 1280x720)";
    }

    private static string? Png(DesktopOptions o, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a file path";
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "\"" + value + "\" must end in .png";
        if (Directory.Exists(value)) return "\"" + value + "\" is a folder";
        o.ScreenshotPath = value;
        return null;
    }

    private static string? IconPng(DesktopOptions o, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return "needs a file path";
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "\"" + value + "\" must end in .png";
        if (Directory.Exists(value)) return "\"" + value + "\" is a folder";
        o.ExportIconPath = value;
        return null;
    }

    private static string? Seconds(string value, Action<double> set)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0)
        {
            return "\"" + value + "\" is not a number of seconds (0 or more, e.g. 2.5)";
        }

        set(s);
        return null;
    }
}
