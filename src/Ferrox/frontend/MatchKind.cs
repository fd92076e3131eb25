namespace Ferrox.Frontend;

/// <summary>How a recorded match was asked for: the path through the page controller a replay takes again.</summary>
public enum MatchKind
{
    /// <summary>A mode button: the online-styled or the classic match (the recorded match kind flag tells which).</summary>
    Standard = 0,

    /// <summary>The challenge button, or a scene reloaded straight into the next challenge.</summary>
    Challenge = 1,

    /// <summary>A boosted start after a pre-match sponsor break (the tank starts with extra cannon points).</summary>
    Boosted = 2,
}
