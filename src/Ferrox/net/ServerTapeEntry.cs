namespace Ferrox.Net;

/// <summary>
/// One entry of a <see cref="ServerTape"/>: at tick <see cref="Tick"/> (counted from the tape's first tick) a person
/// was present, joined (with their name, tank type and skin), left, or had a new input frame applied.
/// </summary>
public readonly record struct ServerTapeEntry(long Tick, ServerTapeEntryKind Kind, int PersonId, string Name = "", int TankType = 0,
    int Skin = 0, PersonInputFrame Frame = default);
