namespace Ferrox.Platform.Logging;

/// <summary>The two channels of the log: plain diagnostics and errors.</summary>
public enum LogChannel
{
    Info,
    Error,
}
