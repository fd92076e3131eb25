using Ferrox.Frontend;
using Ferrox.Platform.UI;

namespace Ferrox.Scenes;

/// <summary>
/// Names each menu page's default button, where the keyboard or gamepad focus starts: the classic arena on the main
/// page (it plays offline), Retry after a match, play in the shop, the next challenge, "No thanks, play" on the reward
/// offer, Resume when paused, Stay on the quit question (the settings page names its own Back).
/// </summary>
internal static class MenuDefaults
{
    public static void MarkPages(Button classicArena, Button retry, ShopPage shop, Button nextChallenge, Button skipBoost)
    {
        Mark(classicArena, retry, shop.Play1, shop.Play2, nextChallenge, skipBoost);
    }

    public static void MarkDialogs(Button resume, Button quitNo) => Mark(resume, quitNo);

    private static void Mark(params Button[] buttons)
    {
        foreach (Button b in buttons)
        {
            if (b.gameObject.GetComponent<DefaultFocus>() is null) b.gameObject.AddComponent<DefaultFocus>();
        }
    }
}
