using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Services;

namespace Ferrox.Tests.Services;

/// <summary>
/// Which card a sponsor break shows and when a card between matches may show: the shuffled deck (every card once before
/// any comes back, from the visual stream), the five minutes between two cards between matches and the minute a match
/// must last, and the truth of every card's text.
/// </summary>
public sealed class SponsorDeckTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(20261225)]
    public void Each_round_of_the_deck_shows_every_card_once_and_no_card_follows_itself(int seed)
    {
        using var game = new FreshGame(seed: seed);
        var deck = new SponsorDeck();
        var drawn = new List<int>();
        for (int i = 0; i < SponsorDeck.Count * 12; i++) drawn.Add(deck.Draw());

        foreach (int[] round in drawn.Chunk(SponsorDeck.Count))
        {
            Assert.Equal(Enumerable.Range(0, SponsorDeck.Count), round.Order());
        }

        for (int i = 1; i < drawn.Count; i++) Assert.NotEqual(drawn[i - 1], drawn[i]);
        // Not one fixed order: the rounds are shuffled anew.
        Assert.True(drawn.Chunk(SponsorDeck.Count).Select(r => string.Join(",", r)).Distinct().Count() > 1);
    }

    [Fact]
    public void The_deck_follows_the_engine_seed_and_leaves_the_game_stream_alone()
    {
        using var a = new HeadlessHost(seed: 4242);
        using var b = new HeadlessHost(seed: 4242);

        a.Engine.MakeCurrent();
        var deck = new SponsorDeck();
        int[] orderA = Enumerable.Range(0, SponsorDeck.Count * 2).Select(_ => deck.Draw()).ToArray();
        int gameA = Rng.Range(0, int.MaxValue);

        b.Engine.MakeCurrent();
        int gameB = Rng.Range(0, int.MaxValue);
        var deckB = new SponsorDeck();
        int[] orderB = Enumerable.Range(0, SponsorDeck.Count * 2).Select(_ => deckB.Draw()).ToArray();

        Assert.Equal(gameB, gameA);
        Assert.Equal(orderA, orderB);
    }

    [Fact]
    public void Breaks_of_both_kinds_take_their_cards_from_one_deck_so_no_title_comes_back_before_all_were_shown()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        var titles = new List<string>();
        double next = world.Host.Now;
        for (int i = 0; i < SponsorDeck.Count; i++)
        {
            world.RunUntilTime(next);
            world.SettleWorkers();
            // Rewarded breaks every 90 s; an interstitial in between when its five minutes allow.
            if (world.Ads._interstitialView!.IsLoaded) world.Ads.ShowInterstitial();
            else world.Ads.ShowRewarded();
            SponsorCard card = Assert.IsType<SponsorCard>(world.Breaks!.CurrentCard);
            titles.Add(card.Title.text);
            world.RunUntilTime(card.ShownAt + SponsorBreaks.InterstitialCloseAfter);
            card.TryClose();
            next = card.ShownAt + SponsorBreaks.RewardedFillInterval;
        }

        Assert.Equal(SponsorDeck.Count, titles.Distinct().Count());
    }

    [Theory]
    [InlineData(0.0, 120.0, false)]
    [InlineData(0.0, 299.5, false)]
    [InlineData(0.0, 300.0, true)]
    [InlineData(0.0, 420.0, true)]
    public void Cards_between_matches_come_at_most_once_in_five_minutes_of_play(double first, double second, bool shown)
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        double start = world.Host.Now;
        world.RunUntilTime(start + first);
        world.Ads.ShowInterstitialAfterMatch(90);
        SponsorCard card = Assert.IsType<SponsorCard>(world.Breaks!.CurrentCard);
        world.RunUntilTime(card.ShownAt + SponsorBreaks.InterstitialCloseAfter);
        card.TryClose();
        world.SettleWorkers();

        world.RunUntilTime(card.ShownAt + second);
        world.Ads.ShowInterstitialAfterMatch(90);
        Assert.Equal(shown, world.Breaks.CurrentCard is not null);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(59.9, false)]
    [InlineData(60.0, true)]
    [InlineData(600.0, true)]
    public void A_card_between_matches_follows_only_a_match_of_a_minute_or_more(double matchSeconds, bool shown)
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        world.Ads.ShowInterstitialAfterMatch(matchSeconds);
        Assert.Equal(shown, world.Breaks!.CurrentCard is not null);
        // A card held back for a short match leaves the interstitial loaded for the next one.
        if (!shown) Assert.True(world.Ads._interstitialView!.IsLoaded);
    }

    [Fact]
    public void The_scripted_player_sees_no_card_between_matches()
    {
        using AdsWorld world = AdsWorld.WithSponsorBreaks();
        Autopilot.Enabled = true;
        world.Ads.ShowInterstitialAfterMatch(600);
        Assert.Null(world.Breaks!.CurrentCard);
    }

    public static TheoryData<int> EveryCard()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SponsorDeck.Count; i++) data.Add(i);
        return data;
    }

    // Every card tells what the game has now, as the shop, the ladder and the arenas have it: a tank's price in the shop
    // (or that it is the player's already), the ladder's coins, the number of opponents; nothing is "coming".
    [Theory]
    [MemberData(nameof(EveryCard))]
    public void Every_card_tells_what_the_game_has_now(int content)
    {
        using var game = new FreshGame();
        var breaks = new SponsorBreaks(new GameObject("Owner"), seed: 3, shopPrice: ShopOffers.PriceOf);
        var ad = new SponsorInterstitial(breaks, "unit");
        SponsorCard card = SponsorCardArt.Build(new GameObject("Canvas"), breaks, ad, content);
        string all = card.Title.text + "\n" + card.Line1.text + "\n" + card.Line2.text;
        Assert.DoesNotContain("coming", all, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("soon", all, StringComparison.OrdinalIgnoreCase);
        Assert.All([card.Title.text, card.Line1.text, card.Line2.text], t => Assert.False(string.IsNullOrWhiteSpace(t)));

        if (content < SponsorDeck.TankCards)
        {
            int type = content + 1;
            TankUpgrade stats = TankTypes.Upgrades()[type];
            Assert.Contains("Health " + (int)stats.health, card.Line1.text);
            Assert.Equal("In the shop for " + ShopPage.TankPrices()[type] + " coins, with six skins", card.Line2.text);

            // Once bought, the card says so.
            bool[] owned = new bool[UpgradeHandler.TankTypeCount];
            owned[0] = owned[type] = true;
            StoreManager.SaveFlagArray(GameEnums.charactersBought, owned);
            SponsorCard again = SponsorCardArt.Build(new GameObject("Canvas2"), breaks, ad, content);
            Assert.StartsWith("Yours already", again.Line2.text);
        }
        else if (content == SponsorDeck.ChallengeCard)
        {
            Assert.Contains(ChallangesHandler.RewardCoins + " coins for every level you complete", card.Line2.text);
        }
        else
        {
            int opponents = content == SponsorDeck.CrowdedCard ? AiHandler.OnlineCount : AiHandler.OfflineCount;
            Assert.StartsWith(opponents + " computer tanks", card.Line1.text);
        }
    }
}
