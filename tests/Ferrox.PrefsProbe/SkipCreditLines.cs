using Ferrox.Platform.Logging;

/// <summary>Passes every log line on but the wallet's "-->> AddCoins" line, written once per credit.</summary>
internal sealed class SkipCreditLines(ILogSink inner) : ILogSink
{
    public void Write(LogChannel channel, string line)
    {
        if (!line.StartsWith("-->> AddCoins ", StringComparison.Ordinal)) inner.Write(channel, line);
    }
}
