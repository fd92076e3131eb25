namespace Ferrox.Platform.Ads;

/// <summary>Builds an <see cref="AdRequest"/>. Every built request is a copy: adding more devices later leaves it alone.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> _testDevices = [];

    /// <summary>Marks a device (its identifier, or <see cref="AdRequest.SimulatorDevice"/>) as a test device.</summary>
    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        _testDevices.Add(deviceId);
        return this;
    }

    public AdRequest Build() => new(_testDevices.ToArray());
}
