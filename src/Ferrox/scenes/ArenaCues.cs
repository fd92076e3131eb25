using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Scenes;

/// <summary>
/// What makes the arena read at a glance, on every floor and in grey as well as in colour: a near-black backdrop
/// outside the floor, walls painted as a black-and-yellow band (dark stripes on the light floors, yellow ones on the
/// dark floor), and a bright ring around the player's tank, so it differs from the opponents' tanks by more than the
/// hull's colour.
/// </summary>
public static class ArenaCues
{
    /// <summary>What the camera shows beyond the floor and the walls.</summary>
    public static readonly Color Backdrop = Color.FromHex(0x08090B);

    /// <summary>Sorting order of the ring: above the bullets and the shadow's level, under the hull.</summary>
    public const int RingOrder = TankTemplate.ShadowOrder;

    /// <summary>The backdrop on <paramref name="camera"/>, the ring on the player's tank <paramref name="playerTank"/>.</summary>
    public static void Dress(Camera camera, GameObject playerTank)
    {
        camera.backgroundColor = Backdrop;
        AddRing(playerTank);
    }

    /// <summary>A wall's material: the band, repeated once per world unit along the wall of <paramref name="size"/> units.</summary>
    public static Material BorderMaterial(Vector2 size) =>
        new("border") { mainTexture = HudSprites.BorderBand, tiling = size / HudSprites.BandTileUnits };

    // The ring lies under the hull, around it, and goes out with it when the tank is destroyed.
    private static void AddRing(GameObject playerTank)
    {
        Player? player = playerTank.GetComponent<Player>();
        if (player is null) return;
        SpriteRenderer ring = SceneParts.Child(playerTank, "Ring").AddComponent<SpriteRenderer>();
        ring.sprite = HudSprites.PlayerRing;
        ring.sortingOrder = RingOrder;
        playerTank.AddComponent(new PlayerRing(ring, player._body));
    }
}
