using System.Numerics;

namespace Ferrox.Net;

/// <summary>
/// One tick of the client's controls as it sends them: the drive stick (screen axes, length 0..1), the aim (zero for
/// none: the tank then faces where it drives) and whether fire is held or was pressed, for client tick <see cref="Tick"/>.
/// </summary>
public readonly record struct PredictionInput(long Tick, Vector2 Drive, Vector2 Aim, bool Fire);
