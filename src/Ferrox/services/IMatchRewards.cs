namespace Ferrox.Services;

/// <summary>
/// The receiver of the rewards of a watched video that the page controller pays: the pre-match boost (reward kind 0)
/// and the coins (kind 1). The ad manager looks the first live one up when a reward arrives.
/// </summary>
public interface IMatchRewards
{
    /// <summary>Pays the pre-match boost.</summary>
    void BeforeGameReward();

    /// <summary>Pays the coins of a watched video.</summary>
    void RewardCallback();
}
