namespace Ferrox.Net;

/// <summary>One row of the top list event: the tank's name, its score, and whether a person drives it.</summary>
public readonly record struct ServerTopRow(string Name, int Score, bool Person);
