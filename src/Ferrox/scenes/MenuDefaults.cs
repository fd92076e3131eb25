using Ferrox.Platform.UI;

namespace Ferrox.Scenes;

/// <summary>
/// Names each menu page's default button, where the keyboard or gamepad focus starts: the classic arena on the main
/// page (it plays offline), Retry after a match, play in the shop, the next challenge, "No thanks, play" on the reward
/// offer, Resume when paused, Stay on the quit question (the settings page names its own Back).
/// </summary>
internal static class MenuDefaults
{
    public static void MarkPages(MenuPages m)
    {
        Mark(m.ClassicArena, m.Retry, m.ShopView.Play1, m.ShopView.Play2, m.NextChallenge, m.SkipBoost);
    }

    public static void MarkDialogs(MenuPages m) => Mark(m.Resume, m.QuitNo);

    private static void Mark(params Button[] buttons)
    {
        foreach (Button b in buttons)
        {
            if (b.gameObject.GetComponent<DefaultFocus>() is null) b.gameObject.AddComponent<DefaultFocus>();
        }
    }
}
