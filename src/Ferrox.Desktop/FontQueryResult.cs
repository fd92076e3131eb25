namespace Ferrox.Desktop;

/// <summary>
/// One fontconfig query's outcome: the answer, or what went wrong. <see cref="Stuck"/> means fontconfig cannot be used
/// (the command is missing or hung and was stopped): no further query is made in the run. <see cref="TimedOut"/>: it hung.
/// </summary>
internal sealed record FontQueryResult(FontAnswer? Answer, string? Problem, bool Stuck, bool TimedOut = false);
