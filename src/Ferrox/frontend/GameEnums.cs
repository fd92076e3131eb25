using Ferrox.Services;

namespace Ferrox;

/// <summary>
/// Preference keys of the game's own progression, by their old names; the player's records (<see cref="PlayerRecords"/>)
/// hold every key of the player and are the one reader and writer of each.
/// </summary>
public static class GameEnums
{
    public const string totalCoins = PlayerRecords.BalanceKey;
    public const string charactersBought = PlayerRecords.TanksOwnedKey;
    public const string skinsBought = PlayerRecords.SkinsOwnedKey;
    public const string ProfileName = PlayerRecords.NameKey;
    public const string challangesCompleted = PlayerRecords.ChallengeLevelKey;
}
