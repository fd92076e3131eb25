namespace Ferrox.Platform.Ads;

/// <summary>Why an ad did not load, in the network's words (for the log).</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
