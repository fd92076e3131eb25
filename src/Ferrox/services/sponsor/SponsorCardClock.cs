using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>
/// Steps the sponsor card on screen once a tick, paused or not, from the card canvas, which is made with the provider
/// and so is long started when a card shows. A card shown while the game stands paused, or pausing it as it shows
/// over a live arena, would otherwise wait for a start step that a paused game does not run, and never count down.
/// </summary>
public sealed class SponsorCardClock : Component
{
    /// <summary>The provider whose card is stepped.</summary>
    public readonly SponsorBreaks breaks;

    /// <summary>A clock stepping the cards of <paramref name="breaks"/>.</summary>
    public SponsorCardClock(SponsorBreaks breaks) => this.breaks = breaks;

    protected override bool UpdateWhilePaused => true;

    protected override void Update() => breaks.CurrentCard?.Step();
}
