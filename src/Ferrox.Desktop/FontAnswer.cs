namespace Ferrox.Desktop;

/// <summary>
/// What fontconfig answered for a pattern: the font file it chose and the characters that file holds (null when the
/// answer named none, as a stand-in of fc-match may not).
/// </summary>
internal sealed record FontAnswer(string File, CodepointRanges? Charset);
