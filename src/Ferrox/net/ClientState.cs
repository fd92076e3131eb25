namespace Ferrox.Net;

/// <summary>Where a client's connection stands.</summary>
public enum ClientState
{
    /// <summary>The connect request is on its way; no answer yet.</summary>
    Connecting,

    /// <summary>The server accepted; its welcome has not come yet.</summary>
    Accepted,

    /// <summary>The welcome came: the client is in the match.</summary>
    Joined,

    /// <summary>The server refused the request (its message in <see cref="ClientConnection.Message"/>).</summary>
    Refused,

    /// <summary>The server went away, closed, or never answered.</summary>
    Lost,

    /// <summary>The player left.</summary>
    Left,
}
