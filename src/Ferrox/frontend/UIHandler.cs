using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// The page controller of the game scene. For now it holds the pages that exist and the text fields the match writes
/// when it ends: <see cref="pagesInfo"/>[1] are the game-over texts (score, kills, coins). Page indices: 0 main,
/// 1 game over, 2 shop, 3 gameplay, 6 loading, 7 challenge complete, 8 reward offer.
/// </summary>
public class UIHandler : Component
{
    /// <summary>The controller of the current scene; set when it is created.</summary>
    public static UIHandler? Instance;

    /// <summary>Score of the player's last death; lives for the process.</summary>
    public static int lastcore;

    /// <summary>Page objects by page index; an entry may be empty where the page does not exist yet.</summary>
    public GameObject?[] pages = [];

    /// <summary>Text fields per page: 0 main (best, last score), 1 game over, 2 challenge complete (score, kills, coins).</summary>
    public PageFields[] pagesInfo = [];

    /// <summary>Coins paid by the next coin video: 1000, then 2000, then 3000 for every later one; lives for the process.</summary>
    public static int reward = 1000;

    /// <summary>Index of the page last shown; -1 before any.</summary>
    public int currentPage = -1;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows page <paramref name="index"/> and hides the others that exist; a page that does not exist shows nothing.</summary>
    public void ShowPage(int index)
    {
        currentPage = index;
        for (int i = 0; i < pages.Length; i++)
        {
            GameObject? page = pages[i];
            if (GameObject.Exists(page)) page!.SetActive(i == index);
        }
    }

    /// <summary>A coin video was watched to the end: pays <see cref="reward"/>, then the next one pays 1000 more (at most 3000).</summary>
    public void RewardCallback()
    {
        StoreManager.AddCoins(reward, true);
        reward = Math.Clamp(reward + 1000, 1000, 3000);
    }

    /// <summary>A pre-match boost video was watched to the end: the match starts with 20 cannon points.</summary>
    public void BeforeGameReward()
    {
        ShowPage(6);
        if (GameManager.MainPlayer is { } p) p._canonStrength = 20f;
    }
}
