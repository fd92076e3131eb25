using System.Net;
using Ferrox.Platform.Core;
using Ferrox.Tanks;
using LiteNetLib;

namespace Ferrox.Net;

/// <summary>The server's side of its people: connect requests, joins and leaves, their input, and the LAN query.</summary>
public sealed partial class ServerArena
{
    private void OnConnectionRequest(ConnectionRequest request)
    {
        PersonHello? hello = PersonHello.TryRead(request.Data);
        ServerRefusal? refusal = null;
        if (_closing) refusal = new ServerRefusal(RefusalCode.Closing, "The server is closing");
        else if (hello is null) refusal = new ServerRefusal(RefusalCode.Malformed, "This is a Ferrox server; your game sent something else");
        else if (hello.ProtocolVersion != NetProtocol.Version || hello.GameVersion != _options.GameVersion)
            refusal = ServerRefusal.VersionMismatch(_options.GameVersion, NetProtocol.Version, hello.GameVersion, hello.ProtocolVersion);
        else if (_people.Count >= _options.MaxPeople) refusal = ServerRefusal.Full(_people.Count, _options.MaxPeople);

        if (refusal is not null)
        {
            Counters.Refused++;
            if (hello is null) Counters.Malformed++;
            // A flood of requests would fill the log: the first few a second are printed, the rest counted (SayHeldRefusals).
            if (_refusedLines.Allow(_linkClock))
                Say("refused " + request.RemoteEndPoint + (hello is not null ? " (" + PersonName.Clean(hello.Name) + ")" : "") + ": " + refusal.Message);
            request.Reject(refusal.ToBytes());
            return;
        }

        NetPeer peer = request.Accept();
        ServerPerson person = AddPerson(_nextPersonId++, peer, PersonName.Clean(hello!.Name), hello.TankType, hello.Skin, request.RemoteEndPoint);
        _tape?.Add(new ServerTapeEntry(TapeTick, ServerTapeEntryKind.Join, person.Id, person.Name, person.TankType, person.Skin));
    }

    // One line for the refusals of a second not printed one by one.
    private void SayHeldRefusals(int held)
    {
        if (held > 0) Say(held + " more refused");
    }

    private ServerPerson AddPerson(int id, NetPeer? peer, string name, int tankType, int skin, IPEndPoint? from)
    {
        var person = new ServerPerson(id, peer, name, tankType, skin,
            new ServerGuard(_options.MaxPacketsPerSecond, _options.GarbageLimit, _options.GarbageWindowSeconds));
        if (peer is not null) peer.Tag = person;
        _people[person.Id] = person;
        if (_match is not null) GiveTank(person);
        SendWelcome(person);
        Say("join " + person.Name + " from " + from + " (" + _people.Count + " of " + _options.MaxPeople + " people)");
        Broadcast(new ServerEvent(ServerEventKind.Join) { Text = person.Name });
        ShowBanner(person.Name + " joined");
        Joined?.Invoke(person);
        return person;
    }

    private void SendWelcome(ServerPerson p)
    {
        if (p.Peer is null) return;
        float[] b = GameManager.bounderies ?? [50f, -50f, 50f, -50f];
        var welcome = new ServerWelcome(p.Id, p.TankId, (int)Engine.Current.TickCount, NetProtocol.TickRate,
            MathF.Max(b[0], -b[1]), MathF.Max(b[2], -b[3]), (float)MatchSeconds, _options.Name, (byte)Math.Clamp(GameManager.bgindex, 0, 255));
        _writer.Reset();
        welcome.Write(_writer);
        p.Peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        foreach (var (id, name, person) in _entities.Names.Held()) TellName(p, id, name, person);
    }

    // A Name event goes reliable but unordered, with a note the transport gives back once the client acknowledged it:
    // the client reads it the moment it arrives (not held behind an older event still missing), so every snapshot
    // sent after the acknowledgement reaches it after the name. Only then do this person's snapshots carry the id.
    private void TellName(ServerPerson p, ushort id, string name, bool person)
    {
        if (p.ToldNames.ContainsKey(id)) return;
        p.ToldNames[id] = false;
        if (p.Peer is not { } peer) return;
        var note = new ServerNameNote(p, id);
        p.NamesInFlight.Add(note);
        _entities.Names.Unsettle(id);
        _writer.Reset();
        new ServerEvent(ServerEventKind.Name) { Id = id, Text = name, Person = person }.Write(_writer);
        peer.SendWithDeliveryEvent(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableUnordered, note);
    }

    private void OnNameDelivered(NetPeer peer, object userData)
    {
        if (userData is not ServerNameNote note || !note.Person.NamesInFlight.Remove(note)) return;
        _entities.Names.Settle(note.Id);
        if (note.Person.ToldNames.ContainsKey(note.Id)) note.Person.ToldNames[note.Id] = true;
    }

    // A person gone will acknowledge nothing more: their names on the way no longer keep the ids from being given again.
    private void SettleNames(ServerPerson p)
    {
        foreach (ServerNameNote note in p.NamesInFlight) _entities.Names.Settle(note.Id);
        p.NamesInFlight.Clear();
    }

    // Names given and freed by the last gathering: a new one is told to everyone, a freed one forgotten by everyone
    // (told again if it comes back for another name).
    private void TellNewNames()
    {
        ServerNameTable names = _entities.Names;
        foreach (ushort id in names.Freed)
        {
            foreach (ServerPerson p in _people.Values) p.ToldNames.Remove(id);
        }

        names.ForgetFreed();
        foreach (var (id, name, person) in names.New)
        {
            foreach (ServerPerson p in _people.Values) TellName(p, id, name, person);
        }

        names.ForgetNew();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPerson person || !_people.ContainsKey(person.Id)) return;
        if (_closing)
        {
            _people.Remove(person.Id);
            SettleNames(person);
            FreeTank(person, replace: false);
            return;
        }

        string why = info.Reason switch
        {
            DisconnectReason.Timeout => "timed out",
            DisconnectReason.RemoteConnectionClose => "left",
            DisconnectReason.DisconnectPeerCalled => "dropped",
            _ => info.Reason.ToString(),
        };
        _tape?.Add(new ServerTapeEntry(TapeTick, ServerTapeEntryKind.Leave, person.Id));
        RemovePerson(person, why);
    }

    private void RemovePerson(ServerPerson person, string why)
    {
        _people.Remove(person.Id);
        SettleNames(person);
        FreeTank(person, replace: true);
        Say("leave " + person.Name + " (" + why + ", " + _people.Count + " of " + _options.MaxPeople + " people)");
        Broadcast(new ServerEvent(ServerEventKind.Leave) { Text = person.Name });
        Left?.Invoke(person);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ServerPerson person || _closing) return;
        double now = _linkClock;
        if (!person.Guard.Allow(now))
        {
            Counters.RateLimited++;
            return;
        }

        if (channel == NetProtocol.ReliableChannel && PersonPlayAgain.Is(reader))
        {
            // Asked with a tank alive, it means nothing; a dead person's ask is granted when the match lets them.
            if (person.Tank is null) person.WantsToPlayAgain = true;
            return;
        }

        int length = reader.AvailableBytes;
        bool read = false;
        int ack = -1, count = 0;
        if (length > NetProtocol.MaxClientPacketBytes) Counters.Oversized++;
        else if (channel != NetProtocol.UnreliableChannel || !(read = PersonInput.TryRead(reader, _inputFrames, out ack, out count))) Counters.Malformed++;

        if (!read)
        {
            if (person.Guard.Garbage(now))
            {
                Counters.GarbageDisconnects++;
                Say("drop " + person.Name + ": too many malformed packets");
                _net.DisconnectPeer(peer);
            }

            return;
        }

        Counters.Inputs++;
        Counters.InputBytes += length;
        if (ack <= person.NewestSentTick && ack > person.AckTick) person.AckTick = ack;
        person.Driver.Receive(new ReadOnlySpan<PersonInputFrame>(_inputFrames, 0, count));
    }

    private void OnUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (_closing) return;
        ServerQuery? query = reader.AvailableBytes <= 64 ? ServerQuery.TryRead(reader) : null;
        if (query is null)
        {
            Counters.Malformed++;
            return;
        }

        double now = _linkClock;
        if (now - _answerWindow >= 1.0)
        {
            _answerWindow = now;
            _answersInWindow = 0;
        }

        if (++_answersInWindow > _options.MaxAnswersPerSecond)
        {
            Counters.RateLimited++;
            return;
        }

        // A match hosted from the window has its host playing too: the list counts them among the people and the places.
        int host = TankValues.Current.MainPlayer is not null ? 1 : 0;
        var info = new ServerInfo(_options.Name, _people.Count + host, _options.MaxPeople + host, _net.LocalPort,
            _options.GameVersion, NetProtocol.Version, query.Stamp);
        _writer.Reset();
        info.Write(_writer);
        _net.SendUnconnectedMessage(_writer, remote);
    }
}
