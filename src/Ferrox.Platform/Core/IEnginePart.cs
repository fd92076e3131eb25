namespace Ferrox.Platform.Core;

/// <summary>
/// One part of a game's own state that its engine keeps (<see cref="Engine.Part{T}"/>): made on first use, kept across
/// scene loads, dropped by <see cref="Engine.ClearParts"/>. Each layer of a game keeps its class-wide values in a part
/// of its own, so a layer never reaches a higher one for them.
/// </summary>
public interface IEnginePart
{
}
