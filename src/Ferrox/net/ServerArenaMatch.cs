using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Tanks;
using LiteNetLib;

namespace Ferrox.Net;

/// <summary>The server's side of the match itself: people's tanks, the tank count, deaths, snapshots and the top list.</summary>
public sealed partial class ServerArena
{
    /// <summary>The length of a match in seconds, told to people when one starts (the host that runs the matches sets it).</summary>
    public float MatchLengthSeconds { get; set; } = 600f;

    /// <summary>Seconds after a person's death before their ask to play again gives them a new tank (the player's own
    /// game-over page shows a second after the death).</summary>
    public const double PlayAgainAfterSeconds = 1.0;

    // Each person who asked to play again after a death gets a new tank in the running match, once the second after
    // the death has passed: placed, welcomed again (the new tank's id), and on the tape. Called each tick after the
    // match is followed, where a tape played again brings its own entries.
    private void GrantPlayAgain()
    {
        if (_match is null) return;
        foreach (ServerPerson p in _people.Values)
        {
            if (!p.WantsToPlayAgain) continue;
            if (p.Tank is not null)
            {
                p.WantsToPlayAgain = false;
                continue;
            }

            if (Time.timeAsDouble - p.DiedAt < PlayAgainAfterSeconds) continue;
            p.WantsToPlayAgain = false;
            PlayAgain(p);
            _tape?.Add(new ServerTapeEntry(TapeTick, ServerTapeEntryKind.PlayAgain, p.Id));
        }
    }

    private void PlayAgain(ServerPerson p)
    {
        GiveTank(p);
        SendWelcome(p);
        Say("again " + p.Name);
    }

    /// <summary>Every tank of the match that is in play: the director's list and the player's tank of a host's window.</summary>
    public IEnumerable<BasePlayer> Tanks()
    {
        if (_director is { } d)
        {
            foreach (AIPlayer a in d.ais)
            {
                if (a is not null && GameObject.Exists(a.gameObject) && a.gameObject.activeInHierarchy) yield return a;
            }
        }

        if (GameManager.MainPlayer is { } main && GameObject.Exists(main.gameObject) && main.gameObject.activeInHierarchy) yield return main;
    }

    // Every tank in play, into the server's own list (emptied first): the per-tick form of Tanks(), which leaves no garbage.
    private List<BasePlayer> LiveTanks()
    {
        List<BasePlayer> list = _liveTanks;
        list.Clear();
        if (_director is { } d)
        {
            foreach (AIPlayer a in d.ais)
            {
                if (a is not null && GameObject.Exists(a.gameObject) && a.gameObject.activeInHierarchy) list.Add(a);
            }
        }

        if (GameManager.MainPlayer is { } main && GameObject.Exists(main.gameObject) && main.gameObject.activeInHierarchy) list.Add(main);
        return list;
    }

    // A new arena whose director has begun placing tanks is a new match: people get tanks in it.
    private void FollowMatch()
    {
        GameManager? gm = GameManager.instance;
        AiHandler? d = AiHandler.Instance;
        if (_match is not null && (gm != _match || !GameObject.Exists(_match.gameObject)))
        {
            foreach (ServerPerson p in _people.Values)
            {
                p.Tank = null;
                p.TankId = 0;
            }

            _match = null;
        }

        // A host's window hides its arena when its own player's match is over (the game-over page): the match is over
        // for its people too, and the next one begins when the host plays again.
        if (_match is not null && !_match.isActiveAndEnabled)
        {
            EndMatch();
            return;
        }

        if (_match is not null || gm is null || d is null || !gm.isActiveAndEnabled || !d.isActiveAndEnabled || d.Placements == 0) return;
        if (ReferenceEquals(gm, _ended)) return; // ended, its arena not yet replaced
        _ended = null; // no reference kept to a destroyed scene
        _match = gm;
        _director = d;
        _matchStart = Time.timeAsDouble;
        _matchNumber++;
        _nextTopList = Time.timeAsDouble;
        _entities.Reset();
        d.announceArrivals = false;
        d.Eliminated -= OnEliminated;
        d.Eliminated += OnEliminated;
        Say("match " + _matchNumber + " started (" + (int)MatchLengthSeconds + " s), " + _people.Count + " people on");
        Broadcast(new ServerEvent(ServerEventKind.MatchStart) { Score = (int)MatchLengthSeconds });
        foreach (ServerPerson p in _people.Values)
        {
            ForgetSent(p);
            p.WantsToPlayAgain = false;
            p.AckTick = -1;
            p.NewestSentTick = -1;
            GiveTank(p);
            SendWelcome(p);
        }
    }

    private void GiveTank(ServerPerson person)
    {
        if (_director is not { } d) return;
        Vector3 at = GameManager.RandomArenaPoint();
        GameObject o = Pool.Get(d.Ai, at);
        o.transform.position = at;
        AIPlayer t = o.GetComponent<AIPlayer>()!;
        t.Init();
        t.SetSkinWithin(person.TankType, person.Skin);
        t.RefreshCanonType();
        t.AssignValues(0);
        // A person's tank plays by the player's rules: a pooled tank's leftover ammunition goes, it starts with the
        // player's rounds, takes the player's damage per hit (the tank asks isPerson) and heals as the player's does.
        t._bullets = BasePlayer.StartBullets;
        foreach (Canon c in t.canonRefs) c?.AssignBullets();
        person.Regeneration.Restart();
        t.isPerson = true;
        t._name = person.Name;
        if (t.myName is not null)
        {
            t.myName.text = BasePlayer.PersonMark + NameText.Cut(person.Name);
            t.myName.color = AiHandler.NameColor(GameManager.bgindex);
        }

        t.EnableShooting(false);
        t.canMove = false;
        t.personSteering = () =>
        {
            RemoteDriver.Steer(t, person.Driver.Current, Time.deltaTime);
            person.Regeneration.Step(t, Time.deltaTime);
        };
        t.GetComponent<SpawnShield>()?.Raise();
        if (!d.ais.Contains(t))
        {
            int gone = d.ais.FindIndex(static a => a is null || !GameObject.Exists(a.gameObject));
            if (gone >= 0) d.ais[gone] = t;
            else d.ais.Add(t);
        }

        person.Tank = t;
        person.TankId = _entities.Claim(o);
        person.Kills = 0;
        person.ViewCentre = new Vector2(at.X, at.Y);
    }

    private void FreeTank(ServerPerson person, bool replace)
    {
        AIPlayer? t = person.Tank;
        person.Tank = null;
        person.TankId = 0;
        if (t is null || !GameObject.Exists(t.gameObject)) return;
        t.personSteering = null;
        t.isPerson = false;
        t.EnableShooting(false);
        if (!t.gameObject.activeInHierarchy) return;
        Pool.Return(t.gameObject);
        if (replace && _director is { isActiveAndEnabled: true } d) d.StartRoutine(d.CreateNewOne());
    }

    // People's tanks and computer tanks together make the arena's count: a person who arrives takes a computer tank's
    // place (one still to be created, else the computer tank farthest from every person leaves), one who leaves gives
    // it back (the director brings a replacement).
    private void KeepTankCount()
    {
        if (_director is not { } d) return;
        int people = 0, computers = 0;
        List<BasePlayer> tanks = LiveTanks();
        foreach (BasePlayer t in tanks)
        {
            if (t.isPerson || t is Player) people++;
            else computers++;
        }

        int excess = people + computers - _options.Tanks;
        while (excess > 0 && d.totalToCreate > 0)
        {
            d.totalToCreate--;
            excess--;
        }

        if (excess <= 0) return;
        AIPlayer? far = null;
        float farthest = -1f;
        foreach (BasePlayer t in tanks)
        {
            if (t is not AIPlayer a || a.isPerson) continue;
            float near = float.MaxValue;
            foreach (BasePlayer p in tanks)
            {
                if (p.isPerson || p is Player) near = MathF.Min(near, Vector3.DistanceSquared(p.transform.position, a.transform.position));
            }

            if (near > farthest)
            {
                farthest = near;
                far = a;
            }
        }

        if (far is not null) Pool.Return(far.gameObject);
    }

    private ServerPerson? PersonOf(BasePlayer? tank)
    {
        if (tank is null) return null;
        foreach (ServerPerson p in _people.Values)
        {
            if (ReferenceEquals(p.Tank, tank)) return p;
        }

        return null;
    }

    private void OnEliminated(AIPlayer ai)
    {
        if (_director is null || _closing) return;
        BasePlayer? killer = ai.lastHitBy;
        Broadcast(new ServerEvent(ServerEventKind.Kill) { Text = killer?._name ?? "", Other = ai._name, Id = _entities.IdOf(ai.gameObject) });
        if (PersonOf(killer) is { } hunter) hunter.Kills++;
        if (!ai.isPerson || PersonOf(ai) is not { } victim) return;
        int score = ai.Score;
        int coins = (int)Math.Min(2L * Math.Max(0, score), int.MaxValue);
        SendEvent(victim, new ServerEvent(ServerEventKind.OwnDeath) { Score = score, Kills = victim.Kills, Coins = coins });
        Say("death " + victim.Name + " score " + score + " kills " + victim.Kills + (killer is not null ? " by " + killer._name : ""));
        victim.Tank = null;
        victim.TankId = 0;
        victim.DiedAt = Time.timeAsDouble;
        victim.WantsToPlayAgain = false;
        ai.personSteering = null;
        ai.isPerson = false;
        ai.EnableShooting(false);
    }

    private void ShowBanner(string text)
    {
        if (_match is { isActiveAndEnabled: true } gm) gm.StartRoutine(gm.ShowAlert(1, text));
        Broadcast(new ServerEvent(ServerEventKind.Banner) { Text = text });
    }

    // Every tank in play, best score first, in the server's own list (the lambda captures nothing: made once).
    private List<BasePlayer> Ranked()
    {
        _ranked.Clear();
        _ranked.AddRange(LiveTanks());
        _ranked.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        return _ranked;
    }

    private string BestTankName()
    {
        List<BasePlayer> ranked = Ranked();
        return ranked.Count > 0 ? ranked[0]._name : "";
    }

    private ServerEvent TopList()
    {
        var rows = new List<ServerTopRow>();
        foreach (BasePlayer t in Ranked())
        {
            if (rows.Count >= NetProtocol.MaxTopListRows) break;
            Vector3 at = t.transform.position;
            rows.Add(new ServerTopRow(t._name, t.Score, t.isPerson || t is Player, _entities.IdOf(t.gameObject), at.X, at.Y));
        }

        return new ServerEvent(ServerEventKind.TopList) { Rows = rows };
    }

    // Each person gets every second tick's snapshot, half of them on even ticks and half on odd ones, so no tick
    // carries everyone's.
    private void SendSnapshots(int tick)
    {
        GameObject? arena = _match?.gameObject;
        while (arena?.Parent is { } up) arena = up;
        _entities.Gather(LiveTanks(), arena);
        TellNewNames();
        foreach (ServerPerson p in _people.Values)
        {
            if (p.Tank is { } t && GameObject.Exists(t.gameObject) && t.gameObject.activeInHierarchy)
            {
                p.ViewCentre = new Vector2(t.transform.position.X, t.transform.position.Y);
                p.TankId = _entities.IdOf(t.gameObject);
            }

            if ((tick + p.Id) % NetProtocol.SnapshotEveryTicks == 0) SendSnapshot(p, tick);
        }
    }

    private void SendSnapshot(ServerPerson p, int tick)
    {
        if (p.Peer is not { } peer) return;
        List<WireEntity> visible = _visible;
        _entities.InView(p.ViewCentre, _options.ViewHalfWidth, _options.ViewHalfHeight, visible);
        // Nearest first, so a view too crowded for one packet drops the farthest entities (they come when it clears).
        _order.OwnId = p.TankId;
        _order.Centre = p.ViewCentre;
        visible.Sort(_order.Compare);
        // A tank's name id goes only to a person whose client has acknowledged the name it stands for now; until then
        // the tank goes without a name (id 0), never under the name the id stood for before.
        for (int i = 0; i < visible.Count; i++)
        {
            WireEntity e = visible[i];
            if (e.Kind != WireEntityKind.Tank || e.NameId == 0 || (p.ToldNames.TryGetValue(e.NameId, out bool known) && known)) continue;
            e.NameId = 0;
            visible[i] = e;
        }

        Dictionary<ushort, WireEntity>? baseline = p.AckTick >= 0 && p.Sent.TryGetValue(p.AckTick, out var b) ? b : null;
        int max = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
        while (true)
        {
            _writer.Reset();
            _snapshots.Write(_writer, tick, p.AckTick, p.MovedInputTick, visible, baseline, SnapshotOwnTank.Of(p.Tank));
            if (_writer.Length <= max || visible.Count == 0) break;
            visible.RemoveRange(visible.Count * 3 / 4, visible.Count - visible.Count * 3 / 4);
        }

        peer.Send(_writer, NetProtocol.UnreliableChannel, DeliveryMethod.Sequenced);
        Counters.Snapshots++;
        Counters.SnapshotBytes += _writer.Length;
        Dictionary<ushort, WireEntity> state = _spareStates.Count > 0 ? _spareStates.Pop() : new Dictionary<ushort, WireEntity>(visible.Count);
        foreach (WireEntity e in visible) state[e.Id] = e with { Mask = 0 };
        if (p.Sent.Remove(tick, out var replaced)) Spare(replaced);
        p.Sent[tick] = state;
        p.NewestSentTick = tick;
        // Older than the acknowledged one are never a base again; past the limit the oldest go (an ack of one of those
        // gets a full snapshot).
        _drop.Clear();
        foreach (int old in p.Sent.Keys)
        {
            if (old < p.AckTick || old <= tick - ServerPerson.KeptSnapshots * NetProtocol.SnapshotEveryTicks) _drop.Add(old);
        }

        foreach (int old in _drop)
        {
            if (p.Sent.Remove(old, out var gone)) Spare(gone);
        }
    }

    // A person's kept snapshots go back to the spares (a new match: nothing of the last one is a base).
    private void ForgetSent(ServerPerson p)
    {
        foreach (Dictionary<ushort, WireEntity> state in p.Sent.Values) Spare(state);
        p.Sent.Clear();
    }

    // Spare states beyond what every person may keep are left to the collector.
    private void Spare(Dictionary<ushort, WireEntity> state)
    {
        if (_spareStates.Count >= _options.MaxPeople * ServerPerson.KeptSnapshots) return;
        state.Clear();
        _spareStates.Push(state);
    }
}
