namespace Ferrox.Tests;

/// <summary>
/// The game's folders are layers, one namespace each, and a layer uses only itself and the layers below it
/// (docs/ARCHITECTURE.md). Read from the compiled game assembly, so every kind of use counts: base types and
/// interfaces, field, property and event types, method signatures and locals, attributes, and every type, field and
/// method token in the method bodies (calls with their callees' parameter and return types, field reads, casts,
/// <c>typeof</c>, lambdas and iterators, which the compiler nests inside the type that wrote them), so a Debug and a
/// Release build give the same uses against the order. Constants are the one use it cannot see: the compiler copies
/// their values into the user.
/// </summary>
public sealed class LayerOrderTests
{
    /// <summary>
    /// The layers, lowest first. "services" also holds the services and small components the game's design declares
    /// outside any namespace; "root" is the namespace Ferrox itself (the entry point, the headless drivers and the
    /// class-wide values), above every folder but replay, which plays whole games again as the drivers do.
    /// </summary>
    public static readonly string[] Order =
        ["content", "services", "weapons", "tanks", "opponents", "match", "frontend", "scenes", "root", "replay"];

    /// <summary>
    /// Uses against the order that are still to be cut, each "user -> used" by full name. Mostly the class-wide
    /// references every part reaches (the match manager, the page controller, the tank type tables, the settings):
    /// each wants an interface or an event in the lower layer, or a callback handed in at creation. The list only
    /// shrinks: a use cut must leave it (see <see cref="Every_listed_use_is_still_there"/>), and a new use against the
    /// order fails the build's tests.
    /// </summary>
    private static readonly HashSet<string> NotYetCut =
    [
        // services -> frontend
        "AdManager -> Ferrox.Frontend.GameSettings",
        "AdManager -> Ferrox.Frontend.GameSettingsKeeper",
        "AdManager -> Ferrox.UIHandler",
        "AdManager -> Ferrox.UpgradeHandler",
        "Ferrox.Services.SponsorCardArt -> Ferrox.Frontend.ShopPage",
        "Ferrox.Services.SponsorCardArt -> Ferrox.StoreManager",
        // weapons -> tanks
        "Ferrox.Bullet -> Ferrox.BasePlayer",
        "Ferrox.Bullet -> Ferrox.Tanks.SpawnShield",
        "Ferrox.Canon -> Ferrox.BasePlayer",
        "Ferrox.Canon -> Ferrox.Player",
        // weapons -> match
        "Ferrox.Canon -> Ferrox.GameManager",
        "Ferrox.Weapons.CoinScatter -> Ferrox.GameManager",
        "Ferrox.FeedHandler -> Ferrox.GameManager",
        "Ferrox.HealthGenerator -> Ferrox.GameManager",
        // tanks -> opponents
        "Ferrox.Player -> Ferrox.AiHandler",
        "Ferrox.Player -> Ferrox.Opponents.DifficultyTable",
        // tanks -> match
        "Ferrox.BasePlayer -> Ferrox.GameManager",
        "Ferrox.Player -> Ferrox.GameManager",
        // tanks -> frontend
        "Ferrox.BasePlayer -> Ferrox.UpgradeHandler",
        "Ferrox.Player -> Ferrox.Frontend.DeathRecap",
        "Ferrox.Player -> Ferrox.Frontend.KeptChoices",
        "Ferrox.Player -> Ferrox.StoreManager",
        "Ferrox.Player -> Ferrox.UIHandler",
        "Ferrox.Player -> Ferrox.UpgradeHandler",
        // opponents -> match
        "Ferrox.AIPlayer -> Ferrox.GameManager",
        "Ferrox.AiHandler -> Ferrox.GameManager",
        // opponents -> frontend
        "Ferrox.Opponents.DifficultyTable -> Ferrox.Frontend.GameSettings",
        "Ferrox.Opponents.DifficultyTable -> Ferrox.Frontend.GameSettingsKeeper",
    ];

    private static LayerGraph Game => LayerGraph.Of(typeof(Ferrox.Game).Assembly.Location);

    private static IEnumerable<string> UsesAgainstTheOrder() =>
        Game.Uses.Where(u => Rank(LayerGraph.LayerOf(u.From)) < Rank(LayerGraph.LayerOf(u.To))).Select(u => u.From + " -> " + u.To);

    [Fact]
    public void No_type_uses_a_type_of_a_higher_layer()
    {
        string[] against = UsesAgainstTheOrder().Where(u => !NotYetCut.Contains(u))
            .Select(u => "\"" + u + "\", // " + string.Join(" uses ", u.Split(" -> ").Select(LayerGraph.LayerOf))).Order().ToArray();
        Assert.True(against.Length == 0,
            against.Length + " uses against the layer order " + string.Join(" < ", Order) + ":\n" + string.Join("\n", against));
    }

    [Fact]
    public void Every_listed_use_is_still_there()
    {
        HashSet<string> now = [.. UsesAgainstTheOrder()];
        string[] gone = NotYetCut.Where(u => !now.Contains(u)).Order().ToArray();
        Assert.True(gone.Length == 0, "cut, take them off the list of uses still to cut:\n\"" + string.Join("\",\n\"", gone) + "\",");
    }

    [Fact]
    public void Every_namespace_of_the_game_is_a_layer()
    {
        string[] unknown = Game.Types.Where(t => Array.IndexOf(Order, LayerGraph.LayerOf(t)) < 0)
            .Select(t => t + " (namespace " + (LayerGraph.NamespaceOf(t) is "" ? "none" : LayerGraph.NamespaceOf(t)) + ")")
            .ToArray();
        Assert.True(unknown.Length == 0, "types outside every layer:\n" + string.Join("\n", unknown));
    }

    // One use of each kind the reader must see, all in the allowed direction; a kind it missed would let uses of that
    // kind against the order go unseen.
    [Theory]
    [InlineData("Ferrox.AIPlayer", "Ferrox.BasePlayer")]        // base type
    [InlineData("Ferrox.BasePlayer", "Ferrox.Canon")]             // a field's element type
    [InlineData("Ferrox.Scenes.ArenaScene", "Ferrox.GameManager")]        // a callee's return type, kept in a local
    [InlineData("Ferrox.Frontend.DeathRecap", "Ferrox.Bullet")]         // a generic call and a field read in a body
    public void The_reader_sees_uses_of_every_kind(string from, string to) => Assert.Contains((from, to), Game.Uses);

    private static int Rank(string layer)
    {
        int i = Array.IndexOf(Order, layer);
        Assert.True(i >= 0, "no layer " + layer + " in the order");
        return i;
    }
}
