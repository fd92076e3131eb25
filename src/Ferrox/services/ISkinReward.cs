namespace Ferrox.Services;

/// <summary>
/// The receiver of the video skin (reward kind 2) that the shop's tank type tables pay. The ad manager looks the first
/// live one up when a reward arrives.
/// </summary>
public interface ISkinReward
{
    /// <summary>Unlocks and selects the skin offered for a video.</summary>
    void RewardVideoSkin();
}
