namespace Ferrox.Platform.Ads;

/// <summary>What one ad load asks of the network: for now the test devices, whose requests get test ads only.</summary>
public sealed class AdRequest
{
    /// <summary>The device identifier that stands for every emulator.</summary>
    public const string SimulatorDevice = "SIMULATOR";

    internal AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    /// <summary>Test devices in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>True when the request marks any test device.</summary>
    public bool IsTest => TestDevices.Count > 0;
}
