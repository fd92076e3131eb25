using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// The shop page's scene data that the shop controller (<see cref="UpgradeHandler"/>) is made with: the prices, the
/// tank cards, the labels, bars and buttons, and the strip that carries the cards.
/// </summary>
public sealed class ShopWidgets
{
    /// <summary>Coin price of each tank type.</summary>
    public required int[] Prices { get; init; }

    /// <summary>Coin prices of skins, by price entry.</summary>
    public required int[] SkinPrices { get; init; }

    /// <summary>The skin of every type that a watched sponsor break unlocks.</summary>
    public required int VideoSkin { get; init; }

    public required Sprite CoinIcon { get; init; }

    /// <summary>The tank cards, by tank index.</summary>
    public required CharItem[] Cards { get; init; }

    public required Label Title { get; init; }

    public required Label TankPrice { get; init; }

    public required Label SkinPrice { get; init; }

    public required Image HealthBar { get; init; }

    public required Image BulletSpeedBar { get; init; }

    public required Button Next { get; init; }

    public required Button Prev { get; init; }

    public required GameObject Play1 { get; init; }

    public required GameObject Play2 { get; init; }

    public required Label Play2Caption { get; init; }

    public required GameObject VideoSkinButton { get; init; }

    public required Label Status { get; init; }

    public required Transform Strip { get; init; }
}
