using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>The front end's part of the player's death: what the game scene hands its player's tank when it is made.</summary>
public static class GameOverResults
{
    /// <summary>
    /// Called by the death sequence 1 s after the tank was destroyed, with its <paramref name="score"/> and the
    /// <paramref name="coins"/> it pays (twice the score): the game-over page with score, kills and coins, the death
    /// recap on it, the coins paid into the wallet and the last score kept.
    /// </summary>
    public static void Show(Player player, int score, int coins)
    {
        UIHandler? ui = UIHandler.Instance;
        ui?.ShowPage(UIHandler.GameOverPage);
        Log.Info(score + " kills " + player.kills);
        if (ui is not null)
        {
            Label[] fields = ui.FieldsOf(UIHandler.GameOverPage);
            if (fields.Length > 0) fields[0].text = "Score : " + score;
            if (fields.Length > 1) fields[1].text = "Kills : " + player.kills;
            if (fields.Length > 2) fields[2].text = "Coins : " + coins;
        }

        player.GetComponent<DeathRecap>()?.ShowOn(ui, score);

        StoreManager.PayMatchCoins(coins, false);
        KeptChoices.KeepLastScore(score);
    }
}
