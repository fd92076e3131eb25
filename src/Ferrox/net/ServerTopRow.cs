namespace Ferrox.Net;

/// <summary>
/// One row of the top list event: the tank's name, its score, whether a person drives it, its net id (as the snapshots
/// name it; 0 when it has none yet) and where it stands in the arena (world units), so a client finds its own row by
/// its tank and not by a name another person may share, and marks on its minimap the tanks its view does not hold.
/// </summary>
public readonly record struct ServerTopRow(string Name, int Score, bool Person, ushort TankId = 0, float X = 0f, float Y = 0f);
