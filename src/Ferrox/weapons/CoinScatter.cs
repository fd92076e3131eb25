using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Weapons;

/// <summary>
/// Lays the arena's coins: when the arena starts (its match begins), <see cref="count"/> copies of <see cref="coin"/>
/// at uniformly random points of the arena rectangle, as children of this object. Nothing else makes coins; a match
/// is left by reloading the scene, which builds a fresh arena with fresh coins.
/// </summary>
public class CoinScatter : Component
{
    /// <summary>The coin to copy: a <see cref="Coin"/>, a collider, a sprite, tagged "Coin".</summary>
    public Template coin;

    /// <summary>
    /// A scatter of copies of <paramref name="coin"/>; <paramref name="measureArena"/>, when given, measures the arena
    /// rectangle before the coins are laid (the match manager's measurement).
    /// </summary>
    public CoinScatter(Template coin, Action? measureArena = null)
    {
        this.coin = coin;
        _measureArena = measureArena;
    }

    private readonly Action? _measureArena;

    /// <summary>Coins laid when the arena starts.</summary>
    public int count = 30;

    /// <summary>Lays the coins once; the arena rectangle is measured from the floor and the player's tank first.</summary>
    protected override void Start()
    {
        // The match manager measures the rectangle in its own start step; measuring here as well (the same result)
        // keeps the coins inside it whichever of the two starts first.
        _measureArena?.Invoke();
        float[]? b = ArenaBounds.Rectangle;
        if (b is null || b.Length < 4) return;
        for (int i = 0; i < count; i++)
        {
            GameObject.Instantiate(coin, ArenaBounds.RandomPoint(), coin.Rotation, gameObject);
        }
    }
}
