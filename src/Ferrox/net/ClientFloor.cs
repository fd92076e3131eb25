using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Net;

/// <summary>
/// The floor of a networked match's arena on the client: the one the server's match chose, as each welcome tells it
/// (a new match may choose another), so every person in the match sees the same arena; the tanks' names go white on
/// the dark floor (1) and black on the others, as in a local match. A floor index beyond the client's choices takes
/// the first. Until the first welcome the floor is the first choice.
/// </summary>
public sealed class ClientFloor : Component
{
    private readonly ClientWorld _world;
    private readonly MeshRenderer _floor;
    private readonly Material[] _choices;
    private ServerWelcome? _dressed;

    /// <param name="world">The client's world, whose connection's welcome tells the floor.</param>
    /// <param name="floor">The arena's floor.</param>
    /// <param name="choices">The floors, by the index the server tells.</param>
    public ClientFloor(ClientWorld world, MeshRenderer floor, Material[] choices)
    {
        _world = world;
        _floor = floor;
        _choices = choices;
    }

    /// <summary>The floor index laid, or -1 before the first welcome.</summary>
    public int Shown { get; private set; } = -1;

    // Runs while the arena is hidden too (the game-over page): the next match's welcome may come then.
    protected override void Update()
    {
        if (_world.Connection.Welcome is not { } w || ReferenceEquals(w, _dressed)) return;
        _dressed = w;
        int index = w.Floor < _choices.Length ? w.Floor : 0;
        Shown = index;
        if (_choices.Length > 0) _floor.material = _choices[index];
        _world.DarkFloor = index == 1;
    }
}
