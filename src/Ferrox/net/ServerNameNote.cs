namespace Ferrox.Net;

/// <summary>
/// A Name event on its way to one person, handed to the transport with the message and given back when the person's
/// client acknowledges it: from then on that person's snapshots may carry the id.
/// </summary>
internal sealed class ServerNameNote(ServerPerson person, ushort id)
{
    public ServerPerson Person { get; } = person;

    public ushort Id { get; } = id;
}
