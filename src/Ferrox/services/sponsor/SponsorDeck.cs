using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>
/// The order in which sponsor breaks show their cards: a shuffled deck of every card, drawn one by one, shuffled again
/// when it runs out, so no card comes back before every other card has been shown once, and the last card of one round
/// never opens the next. Interstitial and rewarded breaks draw from the same deck.
/// </summary>
/// <remarks>
/// The shuffles draw from the engine's visual stream, never from the game stream: whether a break shows at all depends
/// on a load that finishes in real time and on what the player presses outside any match, so a draw from the game
/// stream would make two runs of one seed play different matches. A break never shows during a recorded match, so a
/// recording replays the same whatever the deck did.
/// </remarks>
public sealed class SponsorDeck
{
    /// <summary>Cards 0 .. <see cref="TankCards"/> − 1: the shop's tank types 1 .. 14 (type 0 is every player's first).</summary>
    public static readonly int TankCards = UpgradeHandler.TankTypeCount - 1;

    /// <summary>The challenge ladder's card.</summary>
    public static readonly int ChallengeCard = TankCards;

    /// <summary>The crowded arena's card and the classic arena's card.</summary>
    public static readonly int CrowdedCard = TankCards + 1;
    public static readonly int ClassicCard = TankCards + 2;

    /// <summary>Cards in the deck.</summary>
    public static readonly int Count = TankCards + 3;

    private readonly List<int> _left = [];
    private int _last = -1;

    /// <summary>Cards still to be drawn in this round.</summary>
    public int Left => _left.Count;

    /// <summary>The next card; a fresh shuffle when the round is over.</summary>
    public int Draw()
    {
        if (_left.Count == 0) Shuffle();
        int card = _left[^1];
        _left.RemoveAt(_left.Count - 1);
        _last = card;
        return card;
    }

    private void Shuffle()
    {
        for (int i = 0; i < Count; i++) _left.Add(i);
        // Fisher–Yates from the end: position i takes one of 0..i.
        for (int i = Count - 1; i > 0; i--)
        {
            int j = VisualRng.Range(0, i + 1);
            (_left[i], _left[j]) = (_left[j], _left[i]);
        }

        // The first card of the new round (drawn from the end) must not repeat the last one of the round before.
        if (Count > 1 && _left[^1] == _last)
        {
            int j = VisualRng.Range(0, Count - 1);
            (_left[^1], _left[j]) = (_left[j], _left[^1]);
        }
    }
}
