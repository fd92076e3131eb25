namespace Ferrox.Services;

/// <summary>
/// An engine input feed that may play a recorded match back (a replay) instead of passing the player's input on. The
/// wallet asks the current engine's feed before it logs a credit: a credit made while a recording plays is not real.
/// Read on the main thread.
/// </summary>
public interface IPlaybackFeed
{
    /// <summary>The feed plays a recording (a replay), so what the match credits is not real.</summary>
    bool PlaysRecording => false;
}
