namespace Ferrox.Net;

/// <summary>What a reliable server event says; the fields of <see cref="ServerEvent"/> each kind uses are listed.</summary>
public enum ServerEventKind : byte
{
    /// <summary>A banner to show: <see cref="ServerEvent.Text"/>.</summary>
    Banner = 1,

    /// <summary>A tank destroyed another: killer's name <see cref="ServerEvent.Text"/>, victim's <see cref="ServerEvent.Other"/>, victim's net id <see cref="ServerEvent.Id"/>.</summary>
    Kill = 2,

    /// <summary>A person joined: <see cref="ServerEvent.Text"/>.</summary>
    Join = 3,

    /// <summary>A person left or timed out: <see cref="ServerEvent.Text"/>.</summary>
    Leave = 4,

    /// <summary>The top list, best first: <see cref="ServerEvent.Rows"/>. About once a second.</summary>
    TopList = 5,

    /// <summary>This client's tank was destroyed: <see cref="ServerEvent.Score"/>, <see cref="ServerEvent.Kills"/>, <see cref="ServerEvent.Coins"/> (twice the score). Its tank is freed; it may join again.</summary>
    OwnDeath = 6,

    /// <summary>The match ended: the best tank's name <see cref="ServerEvent.Text"/>.</summary>
    MatchEnd = 7,

    /// <summary>The next match started: its length in seconds <see cref="ServerEvent.Score"/>.</summary>
    MatchStart = 8,

    /// <summary>The server is closing; the text to show <see cref="ServerEvent.Text"/>. The disconnect follows.</summary>
    Closing = 9,

    /// <summary>A tank's name: name id <see cref="ServerEvent.Id"/>, the name <see cref="ServerEvent.Text"/>, whether a person holds it <see cref="ServerEvent.Person"/>.</summary>
    Name = 10,
}
