namespace Ferrox.Platform.Ads;

/// <summary>The reward an ad unit is configured to pay; the game decides its own rewards and may ignore it.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
