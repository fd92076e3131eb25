using System.Numerics;

namespace Ferrox.Net;

/// <summary>One tick of what the player (or the scripted player) asks of the client's own tank.</summary>
public readonly record struct ClientControls(Vector2 Drive, Vector2 Aim, bool Fire);
