using System.Net;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;

namespace Ferrox.Scenes;

/// <summary>
/// The "Play online" page's "Join": the game scene is loaded anew as the client's arena of the server at the address,
/// under the name, tank type and skin the player keeps (as the command line's join does). A host name is looked up
/// first, on a worker and never on the engine's thread (a slow resolver would freeze the window), while the page says
/// so (<see cref="PageJoinLookup"/>); the join then goes to the address found.
/// </summary>
public sealed class PageJoin : IJoin
{
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> _lookup;
    private readonly TimeSpan _timeout;
    private readonly Action<ClientJoinRequest> _join;
    private readonly Func<PlayOnlinePage?> _page;

    /// <param name="lookup">Finds a name's addresses (the system's resolver by default; tests hand in their own).</param>
    /// <param name="timeout">How long a lookup may take before the page says the server cannot be found (5 s by default).</param>
    /// <param name="join">Takes the join (the client's arena is built for it; by default <see cref="ClientValues.Join"/>).</param>
    /// <param name="page">The page whose line says what the lookup does (by default the page controller's "Play online" page).</param>
    public PageJoin(Func<string, CancellationToken, Task<IPAddress[]>>? lookup = null, TimeSpan? timeout = null,
        Action<ClientJoinRequest>? join = null, Func<PlayOnlinePage?>? page = null)
    {
        _lookup = lookup ?? HostAddress.SystemLookup;
        _timeout = timeout ?? TimeSpan.FromSeconds(PageJoinLookup.DefaultTimeoutSeconds);
        _join = join ?? ClientValues.Join;
        _page = page ?? ThePage;
    }

    public void Join(HostAddress address)
    {
        PlayOnlinePage? page = _page();
        // A newer Join replaces a lookup still running.
        if (page is not null)
        {
            foreach (PageJoinLookup old in page.GetComponentsInChildren<PageJoinLookup>()) old.Cancel();
        }

        if (address.Ip is { } ip || page is null)
        {
            _join(Request(address.Host, address));
            return;
        }

        var holder = new GameObject("JoinLookup");
        holder.SetParent(page.gameObject);
        holder.AddComponent(new PageJoinLookup(address, page, _lookup, _timeout, found => _join(Request(found.ToString(), address))));
    }

    private static ClientJoinRequest Request(string host, HostAddress typed) =>
        new(host, typed.Port, "", 0, 0) { FromChoices = true, TypedHost = host == typed.Host ? null : typed.Host };

    private static PlayOnlinePage? ThePage() =>
        UIHandler.Instance is { } ui && ui.pages.Length > PlayOnlinePage.PageIndex ? ui.pages[PlayOnlinePage.PageIndex]?.GetComponent<PlayOnlinePage>() : null;
}
