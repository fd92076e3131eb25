/*
 * Exercises the link between CoinsStatus and StoreManager: a shown status writes the stored
 * balance to its label, follows later credits and debits, and stops listening when it is hidden or
 * destroyed. The tests build bare pages with Page and Child, move coins through StoreManager or
 * write the total straight to Prefs, then compare label texts. StoreManager.ListenerCount is
 * checked as well, because a listener that is left behind or subscribed twice would not show in
 * the text.
 */
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>The balance label of the front-end pages: what it shows, when it listens, and that it stops listening.</summary>
public sealed class CoinsStatusTests : IDisposable
{
    private const int SceneIndex = 57;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so coins and listeners start afresh
    /// in each one and Dispose ends that game.
    /// </summary>
    private readonly FreshGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_first_run_shows_no_coins()
    {
        (CoinsStatus status, Label label) = Page("Main");

        Assert.Same(label, status.txt);
        Assert.Equal("0", label.text);
        Assert.Equal(1, StoreManager.ListenerCount);
    }

    [Fact]
    public void A_label_set_by_the_scene_is_kept_and_an_unset_one_is_found_below_even_while_hidden()
    {
        var page = new GameObject("Shop");
        Label first = Child(page, "Title").AddComponent<Label>();
        GameObject hiddenRow = Child(page, "Row");
        hiddenRow.SetActive(false);
        Label nested = Child(hiddenRow, "Coins").AddComponent<Label>();
        Prefs.SetInt("totalCoins", 42);

        // The page is hidden while the component is added, so txt can be set before the component
        // is first enabled. On a shown page the lookup would run at once and could take the Title
        // label.
        page.SetActive(false);
        CoinsStatus chosen = page.AddComponent<CoinsStatus>();
        chosen.txt = nested;
        page.SetActive(true);
        Assert.Same(nested, chosen.txt);
        Assert.Equal("42", nested.text);
        Assert.Equal("", first.text);

        // Here txt stays unset on a shown page, so adding the component has to find the label by
        // itself, two levels down.
        var other = new GameObject("Main");
        Label onRow = Child(Child(other, "Row"), "Coins").AddComponent<Label>();
        CoinsStatus found = other.AddComponent<CoinsStatus>();
        Assert.Same(onRow, found.txt);
        Assert.Equal("42", onRow.text);
    }

    [Fact]
    public void Every_credit_and_debit_shows_the_new_balance_on_every_shown_label()
    {
        (_, Label main) = Page("Main");
        (_, Label shop) = Page("Shop");

        StoreManager.AddCoins(1000, true);
        Assert.Equal(["1000", "1000"], new[] { main.text, shop.text });

        StoreManager.DeductCoins(250);
        Assert.Equal(["750", "750"], new[] { main.text, shop.text });

        // A second game process was paid meanwhile: the labels show the stored balance.
        Prefs.SetInt("totalCoins", 2750);
        // 2750 + 200 = 2950. A balance remembered from before the direct write would give 750 +
        // 200 = 950.
        StoreManager.AddCoins(200, true);
        Assert.Equal(["2950", "2950"], new[] { main.text, shop.text });
        // The debit is larger than the balance of 2950, and the balance stops at 0 instead of
        // going negative.
        StoreManager.DeductCoins(5000);
        Assert.Equal(["0", "0"], new[] { main.text, shop.text });
    }

    [Fact]
    public void A_hidden_page_shows_the_balance_again_when_it_is_shown()
    {
        (CoinsStatus status, Label label) = Page("Shop");
        status.gameObject.SetActive(false);
        Assert.Equal(0, StoreManager.ListenerCount);

        StoreManager.AddCoins(300, true);
        // Nothing listened when the 300 coins came in, so the text can only come from the showing
        // itself.
        status.gameObject.SetActive(true);
        Assert.Equal("300", label.text);
        StoreManager.DeductCoins(100);
        Assert.Equal("200", label.text);

        // Unsubscribed by hand: the next showing listens again.
        status.Disable();
        // The repeated call must be harmless: there is no subscription left to remove.
        status.Disable();
        StoreManager.AddCoins(1, true);
        Assert.Equal("200", label.text);
        // Disable called by hand leaves the component enabled, so it is switched off and on to get
        // a new enabling, which reads 200 + 1 = 201.
        status.enabled = false;
        status.enabled = true;
        Assert.Equal("201", label.text);
        Assert.Equal(1, StoreManager.ListenerCount);
    }

    [Fact]
    public void Enabling_twice_without_a_disable_listens_once()
    {
        (CoinsStatus status, Label label) = Page("Main");
        // Page has already enabled the component once, so these two runs make three enablings with
        // no disabling between them.
        game.Host.Engine.Run(status, ComponentStep.Enable);
        game.Host.Engine.Run(status, ComponentStep.Enable);
        Assert.Equal(1, StoreManager.ListenerCount);
        StoreManager.AddCoins(10, true);
        Assert.Equal("10", label.text);

        // One hiding takes it off the list entirely.
        status.gameObject.SetActive(false);
        Assert.Equal(0, StoreManager.ListenerCount);
    }

    [Fact]
    public void A_destroyed_label_is_skipped_and_a_destroyed_listener_unsubscribes()
    {
        (CoinsStatus kept, Label keptLabel) = Page("Main");
        (CoinsStatus labelGone, Label removed) = Page("Shop");
        (CoinsStatus objectGone, Label withObject) = Page("Reward");
        (CoinsStatus destroyed, _) = Page("GameOver");

        GameObject.DestroyComponent(removed);
        GameObject.Destroy(withObject.gameObject);
        GameObject.Destroy(destroyed.gameObject);
        // Destruction takes effect as the frame runs, so a step must pass before the coins are
        // added.
        game.Host.Step();

        StoreManager.AddCoins(70, true);
        Assert.Equal("70", keptLabel.text);
        // The destroyed labels can still be read, and keep the 0 written when their pages were
        // made.
        Assert.Equal("0", removed.text);
        Assert.Equal("0", withObject.text);

        // Only the listener whose own component went stops; the two that lost their label skip it.
        Assert.Equal(3, StoreManager.ListenerCount);
        Assert.True(kept.isActiveAndEnabled && labelGone.isActiveAndEnabled && objectGone.isActiveAndEnabled);
    }

    [Fact]
    public void Listeners_do_not_pile_up_over_scene_reloads_and_pages_shown_again()
    {
        Label? current = null;
        // The builder runs at every load and points current at the new scene's label, so the loop
        // never checks one from an earlier scene.
        SceneManager.Register(SceneIndex, "CoinPages", () => current = Page("Main").Label);
        for (int reload = 0; reload < 40; reload++)
        {
            game.Host.LoadScene(SceneIndex);
            game.Host.Step();
            GameObject page = current!.gameObject.Parent!;
            for (int shown = 0; shown < 3; shown++)
            {
                page.SetActive(false);
                page.SetActive(true);
            }

            // Each round adds 5 coins to a total that outlives the reload: 5 after the first, 200
            // after the fortieth.
            StoreManager.AddCoins(5, true);
            Assert.Equal(1, StoreManager.ListenerCount);
            Assert.Equal(((reload + 1) * 5).ToString(), current.text);
        }
    }

    private static (CoinsStatus Status, Label Label) Page(string name)
    {
        var page = new GameObject(name);
        Label label = Child(page, "Coins").AddComponent<Label>();
        // The label has to exist before CoinsStatus is added, because adding it looks the label up
        // and writes the balance.
        return (page.AddComponent<CoinsStatus>(), label);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.SetParent(parent, worldPositionStays: false);
        o.AddComponent<UIRect>();
        return o;
    }
}
