using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// The networked client's values of one game, on an object of its own kept across scene loads: the join the next game
/// scene builds its client arena for, and how the last join went (the headless summary reports it). The object is made
/// by the first join asked for; a game that never joins has none, so nothing of a local match changes.
/// </summary>
public sealed class ClientValues : Component
{
    /// <summary>Name of the kept object.</summary>
    public const string ObjectName = "ClientValues";

    /// <summary>The join asked for and not yet taken by a scene; null for none (the scene then opens on its menus).</summary>
    public ClientJoinRequest? PendingJoin;

    /// <summary>The state the last client connection ended in or stands in now; null before any join.</summary>
    public ClientState? LastState;

    /// <summary>The last client connection's round trip in milliseconds, as last measured.</summary>
    public int LastRoundTripMs;

    /// <summary>The last refusal's or loss's message.</summary>
    public string LastMessage = "";

    /// <summary>True once the last join reached the match (its welcome came), whatever happened after.</summary>
    public bool LastJoined;

    /// <summary>Networked matches this game reached (welcomes), its tanks destroyed in them, and the kills those tanks had.</summary>
    public int Joins;
    public int Deaths;
    public int Kills;

    /// <summary>Takes the pending join (once): the scene being built becomes its client arena.</summary>
    public ClientJoinRequest? TakeJoin()
    {
        ClientJoinRequest? join = PendingJoin;
        PendingJoin = null;
        return join;
    }

    /// <summary>
    /// Joins the server <paramref name="request"/> names (the online page's Join): the game scene is loaded anew (at the
    /// end of the tick) and built as the arena of that networked match. Leaving it loads the game scene as usual again.
    /// </summary>
    public static void Join(ClientJoinRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Current.PendingJoin = request;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The values of the current engine's game, made (and kept across loads) on first use.</summary>
    public static ClientValues Current
    {
        get
        {
            if (Of(Engine.Current) is { } found) return found;
            var holder = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(holder);
            return holder.AddComponent<ClientValues>();
        }
    }

    /// <summary>The values of <paramref name="engine"/>'s game, or null while it has never joined.</summary>
    public static ClientValues? Of(Engine engine)
    {
        IReadOnlyList<GameObject> roots = engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject r = roots[i];
            if (!r.IsDestroyed && r.name == ObjectName && r.GetComponent<ClientValues>() is { } v) return v;
        }

        return null;
    }
}
