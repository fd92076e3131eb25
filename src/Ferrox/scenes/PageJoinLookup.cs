using System.Diagnostics;
using System.Net;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;

namespace Ferrox.Scenes;

/// <summary>
/// The lookup of a host name the "Play online" page's Join was given: it runs on a worker of the thread pool, and this
/// component, on an object under the page, looks at it once a tick on the engine's thread and takes its answer there:
/// the first address found goes to the join, a failure (no such name, no answer within the timeout) says so on the
/// page's line. Leaving the page (it hides), a newer Join or the scene's end cancels it; a late answer then does
/// nothing. The timeout counts real seconds, as the resolver does.
/// </summary>
public sealed class PageJoinLookup : Component
{
    /// <summary>Seconds a lookup may take before the page says the server cannot be found.</summary>
    public const double DefaultTimeoutSeconds = 5;

    private readonly HostAddress _address;
    private readonly PlayOnlinePage _page;
    private readonly Action<IPAddress> _found;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<IPAddress[]> _task;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _over;

    public PageJoinLookup(HostAddress address, PlayOnlinePage page, Func<string, CancellationToken, Task<IPAddress[]>> lookup, TimeSpan timeout,
        Action<IPAddress> found)
    {
        _address = address;
        _page = page;
        _found = found;
        _timeout = timeout;
        CancellationToken token = _cancel.Token;
        string host = address.Host;
        // On a worker from its first line: a resolver may do its slow part before it returns a task.
        _task = Task.Run(() => lookup(host, token), token);
        Say("Looking up " + host + "...", refused: false);
        Log.Info("Join " + address + ": looking up " + host);
    }

    /// <summary>True until the lookup was answered, failed, timed out or was cancelled.</summary>
    public bool Running => !_over;

    /// <summary>Stops the lookup: its answer, when it comes, is not taken.</summary>
    public void Cancel()
    {
        if (_over) return;
        _over = true;
        _cancel.Cancel();
        if (GameObject.Exists(gameObject)) GameObject.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (_over) return;
        if (!_task.IsCompleted)
        {
            if (_clock.Elapsed < _timeout) return;
            Fail("no answer in " + (int)Math.Round(_timeout.TotalSeconds) + " s");
            return;
        }

        IPAddress? ip = _task.IsCompletedSuccessfully ? HostAddress.Pick(_task.Result) : null;
        if (ip is null)
        {
            Fail(_task.Exception?.InnerException?.Message ?? "no address");
            return;
        }

        _over = true;
        _cancel.Dispose();
        GameObject.Destroy(gameObject);
        Say("Joining " + _address + "...", refused: false);
        Log.Info("Join " + _address + ": " + _address.Host + " is " + ip);
        _found(ip);
    }

    // The page hides (Back, Escape, a match begins) or the scene ends: the lookup is of no use any more.
    protected override void OnDisable() => Cancel();

    protected override void OnDestroy()
    {
        if (!_over) _cancel.Cancel();
        _over = true;
        // Whatever way it ended (answered, failed, cancelled), the source is done with; disposing twice is harmless.
        _cancel.Dispose();
    }

    private void Fail(string why)
    {
        Cancel();
        Say("Cannot find the server " + _address.Host, refused: true);
        Log.Info("Join " + _address + ": cannot look up " + _address.Host + " (" + why + ")");
    }

    private void Say(string text, bool refused)
    {
        _page.Status.text = text;
        _page.Status.color = refused ? Color.FromHex(0xFF7A66) : Ferrox.Content.MenuWidgets.Paper;
    }
}
