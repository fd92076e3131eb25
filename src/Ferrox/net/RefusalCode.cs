namespace Ferrox.Net;

/// <summary>Why a server refused a connect request; the refusal's message says it in words.</summary>
public enum RefusalCode : byte
{
    /// <summary>The request was not a hello this server can read.</summary>
    Malformed = 1,

    /// <summary>The protocol or the game version differs.</summary>
    VersionMismatch = 2,

    /// <summary>Every place for a person is taken.</summary>
    Full = 3,

    /// <summary>The server is closing.</summary>
    Closing = 4,
}
