using System.Diagnostics;
using System.Net;
using System.Text;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tests.Platform.Net;

namespace Ferrox.Tests.Services;

/// <summary>
/// A launch with a catalogue served from 127.0.0.1: a fresh game, a local server answering the paths the test gives,
/// the scenes registered with the catalogue's address, and the first scene loaded. Real requests complete in real time,
/// so it ticks with short sleeps between ticks, bounded by a wall-clock limit.
/// </summary>
internal sealed class CatalogWorld : IDisposable
{
    /// <summary>Wall-clock seconds any wait of a test may take before it counts as stuck.</summary>
    public const double RealLimitSeconds = 20;

    private readonly FreshGame _game;
    private readonly LocalHttpServer _server;
    private readonly Action<ProcessStartInfo> _realLauncher = UrlOpener.Launcher;

    public CatalogWorld(Dictionary<string, Func<HttpListenerResponse, Task>> routes, string catalogPath = "/Apps.xml", bool autoplay = false)
    {
        _game = new FreshGame();
        Autopilot.Enabled = autoplay;
        _server = new LocalHttpServer(routes);
        UrlOpener.Launcher = Opened.Add;
        Game.RegisterScenes(Url(catalogPath));
        Host.LoadScene(Game.FirstScene);
    }

    public HeadlessHost Host => _game.Host;

    public string BaseUrl => _server.BaseUrl;

    /// <summary>What a tap would have opened in the browser.</summary>
    public List<ProcessStartInfo> Opened { get; } = [];

    public XMLMenu? Menu => Host.Engine.Scene.Roots.Select(r => r.GetComponent<XMLMenu>()).FirstOrDefault(m => m is not null);

    public AdManager Ads => AdManager.Instance ?? throw new InvalidOperationException("no ad manager");

    public bool InGameScene => SceneManager.GetActiveScene().buildIndex == ArenaScene.BuildIndex;

    public bool MenuShown => Menu?._menuadd is { activeSelf: true };

    public bool CloseShown => Menu?._closemenuadbutton is { activeSelf: true };

    public PromoApp[] Buttons => Menu?._parent?.GetComponentsInChildren<PromoApp>(true) ?? [];

    public IReadOnlyList<string> Info => Host.Log!.InfoLines;

    public IReadOnlyList<string> Errors => Host.Log!.ErrorLines;

    public string Url(string path) => _server.BaseUrl + path;

    /// <summary>Ticks until <paramref name="condition"/> holds; false when <see cref="RealLimitSeconds"/> of real time pass first.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > RealLimitSeconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Ticks until the menu shows with <paramref name="buttons"/> buttons (pictures asked and answered).</summary>
    public void WaitForMenu(int buttons = 1) =>
        Assert.True(StepUntil(() => MenuShown && Buttons.Length >= buttons), "the promotion menu did not open with " + buttons + " buttons");

    /// <summary>Ticks until the game scene is loaded and its first tick has run.</summary>
    public void WaitForGameScene()
    {
        Assert.True(StepUntil(() => InGameScene), "the first scene did not go on to the game scene");
        Host.Step();
        Assert.NotNull(UIHandler.Instance);
    }

    /// <summary>Waits for the close button and presses it; the game scene follows.</summary>
    public void CloseMenu()
    {
        Assert.True(StepUntil(() => CloseShown), "no close button");
        Menu!._closemenuadbutton!.GetComponent<Button>()!.Click();
        WaitForGameScene();
    }

    public void Dispose()
    {
        UrlOpener.Launcher = _realLauncher;
        _server.Dispose();
        Game.RegisterScenes();
        _game.Dispose();
    }

    /// <summary>A catalogue of entries, each given as its six (or other count of) values, inside &lt;apps&gt;.</summary>
    public static string Catalogue(params string[][] entries)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<apps>\n");
        string[] names = ["link", "image", "show", "ratelevel", "ratetext", "adsinpages"];
        foreach (string[] values in entries)
        {
            sb.Append("  <app>\n");
            for (int i = 0; i < values.Length; i++)
            {
                string name = i < names.Length ? names[i] : "extra" + i;
                sb.Append("    <").Append(name).Append('>').Append(System.Security.SecurityElement.Escape(values[i])).Append("</").Append(name).Append(">\n");
            }

            sb.Append("  </app>\n");
        }

        return sb.Append("</apps>\n").ToString();
    }

    public static Func<HttpListenerResponse, Task> Xml(string text) => r => Send(r, 200, "application/xml; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public static Func<HttpListenerResponse, Task> Picture(byte[] png) => r => Send(r, 200, "image/png", png);

    public static Func<HttpListenerResponse, Task> Status(int code) => r => Send(r, code, "text/plain", Encoding.UTF8.GetBytes("no"));

    public static async Task Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }
}
