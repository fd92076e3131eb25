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
    /// The layers, lowest first: the folders of src/Ferrox, a type's layer being the folder of the file that declares it
    /// (<see cref="LayerGraph.LayerOf"/>), so the classes the game's design names count where they sit although they keep
    /// the namespace Ferrox or none. "root" is src/Ferrox itself (the entry point, the headless drivers and the
    /// class-wide values), above every folder but replay, which plays whole games again as the drivers do.
    /// </summary>
    public static readonly string[] Order =
        ["content", "services", "weapons", "tanks", "opponents", "match", "net", "frontend", "scenes", "root", "replay"];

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
        "SoundManager -> Ferrox.Frontend.GameSettings",
        "SoundManager -> Ferrox.Frontend.GameSettingsKeeper",
        "SoundManager -> Ferrox.UIHandler",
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
        "Ferrox.Player -> Ferrox.Frontend.Wallet",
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
        Game.Uses.Where(u => Rank(Game.LayerOf(u.From)) < Rank(Game.LayerOf(u.To))).Select(u => u.From + " -> " + u.To);

    [Fact]
    public void No_type_uses_a_type_of_a_higher_layer()
    {
        string[] against = UsesAgainstTheOrder().Where(u => !NotYetCut.Contains(u))
            .Select(u => "\"" + u + "\", // " + string.Join(" uses ", u.Split(" -> ").Select(Game.LayerOf))).Order().ToArray();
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

    // Every type sits in a layer's folder and in that folder's namespace (Ferrox for src/Ferrox's root), or keeps the
    // full name the game's design gives it: the namespace Ferrox, or none.
    [Fact]
    public void Every_type_of_the_game_sits_in_a_layer_with_its_namespace()
    {
        string[] misplaced = Game.Types.Where(t =>
            {
                string layer = Game.LayerOf(t), ns = LayerGraph.NamespaceOf(t);
                if (Array.IndexOf(Order, layer) < 0) return true;
                string own = layer == "root" ? "Ferrox" : "Ferrox." + char.ToUpperInvariant(layer[0]) + layer[1..];
                return ns != own && ns != "Ferrox" && ns != "";
            })
            .Select(t => t + " (folder " + Game.LayerOf(t) + ", namespace "
                         + (LayerGraph.NamespaceOf(t) is "" ? "none" : LayerGraph.NamespaceOf(t)) + ")")
            .ToArray();
        Assert.True(misplaced.Length == 0, "types outside every layer or its namespace:\n" + string.Join("\n", misplaced));
    }

    // One use of each kind the reader must see, all in the allowed direction; a kind it missed would let uses of that
    // kind against the order go unseen.
    [Theory]
    [InlineData("Ferrox.AIPlayer", "Ferrox.BasePlayer")]                // base type
    [InlineData("Ferrox.BasePlayer", "Ferrox.Canon")]                   // a field's element type
    [InlineData("Ferrox.Scenes.ArenaScene", "Ferrox.GameManager")]      // a callee's return type, kept in a local
    [InlineData("Ferrox.Frontend.DeathRecap", "Ferrox.Bullet")]         // a generic call and a field read in a body
    public void The_reader_sees_uses_of_every_kind(string from, string to) => Assert.Contains((from, to), Game.Uses);

    // A type's layer is its file's folder, read from the PDB whatever the type holds (code, only constants, an
    // interface's or an enum's members), and the sources say the same for every type.
    [Theory]
    [InlineData("Ferrox.GameManager", "match")]             // a design class in namespace Ferrox, partial over two files
    [InlineData("AdManager", "services")]                   // a design class outside any namespace
    [InlineData("Ferrox.Game", "root")]
    [InlineData("Ferrox.GameEnums", "frontend")]            // constants only: no method at all
    [InlineData("Ferrox.Frontend.IMatchObserver", "frontend")] // an interface: no method body
    [InlineData("Ferrox.BulletType", "weapons")]            // an enum
    public void A_type_s_layer_is_the_folder_of_its_file(string type, string folder) => Assert.Equal(folder, Game.LayerOf(type));

    [SkippableFact]
    public void The_sources_place_every_type_where_the_pdb_does()
    {
        Skip.If(LayerGraph.RepositoryFolder() is null, "the tests run outside the repository");
        string[] differ = Game.Types.Where(t => !LayerGraph.FoldersInSources.TryGetValue(t, out string? f) || f != Game.LayerOf(t))
            .Select(t => t + ": " + Game.LayerOf(t) + " by the PDB, " + LayerGraph.FoldersInSources.GetValueOrDefault(t, "nowhere") + " by the sources")
            .ToArray();
        Assert.True(differ.Length == 0, string.Join("\n", differ));
    }

    private static int Rank(string layer)
    {
        int i = Array.IndexOf(Order, layer);
        Assert.True(i >= 0, "no layer " + layer + " in the order");
        return i;
    }
}
