namespace Ferrox.Tests;

/// <summary>
/// The match's registered objects, for tests that have started a match and go on to use them: each fails the test
/// with a clear message when nothing is registered, where the bare class-wide reference would be empty.
/// </summary>
internal static class Live
{
    /// <summary>The registered player's tank.</summary>
    public static Player Player => GameManager.MainPlayer ?? throw new Xunit.Sdk.XunitException("no player's tank is registered");

    /// <summary>The registered match manager.</summary>
    public static GameManager Manager => GameManager.instance ?? throw new Xunit.Sdk.XunitException("no match manager is registered");

    /// <summary>The registered opponent director.</summary>
    public static AiHandler Director => AiHandler.Instance ?? throw new Xunit.Sdk.XunitException("no opponent director is registered");
}
