namespace Ferrox.Services;

/// <summary>
/// What the services ask of the front end's page controller: which page shows, and whether a live arena does. The
/// controller is it: it registers in its creation step as <c>UIHandler.Instance</c>, which is kept here
/// (<see cref="ServiceValues.Pages"/>), in the lowest layer that reads it.
/// </summary>
public interface IPageController
{
    /// <summary>Index of the page last shown (0 main, 1 game over, 2 shop, 3 gameplay, 6 loading, …); -1 before any.</summary>
    int ShownPage { get; }

    /// <summary>
    /// True while a match is live on screen: the gameplay page, or a loading page counting down to a match, and the
    /// scene not being left.
    /// </summary>
    bool ArenaLive { get; }
}
