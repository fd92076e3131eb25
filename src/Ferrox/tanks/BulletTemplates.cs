using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tanks;

/// <summary>
/// The two bullet templates the cannons copy: <see cref="Player"/> for the player's tank ("PlayerBullet") and
/// <see cref="Opponent"/> for computer tanks ("OppBullet"). A bullet is a dynamic body with a small non-solid box, so it
/// reports contacts without pushing; its sprite is replaced by the firing tank type's bullet sprite when it is fired.
/// </summary>
public static class BulletTemplates
{
    /// <summary>
    /// Side of a bullet's box in world units. Smaller than the drawn dot: the parallel barrels of a mount stand 0.14
    /// apart, and two opponent bullets that touch destroy each other, so a wider box would wipe out a volley as it
    /// leaves. Tanks are about a unit across, so hits on them are not missed.
    /// </summary>
    public const float Size = 0.1f;

    /// <summary>Bullets draw above pickups and below tanks' labels.</summary>
    public const int SortingOrder = DrawLayers.Bullet;

    private static readonly Lazy<Template> PlayerTemplate = new(() => Make(BulletType.player));
    private static readonly Lazy<Template> OpponentTemplate = new(() => Make(BulletType.opponent));

    /// <summary>The player tank's bullet: type <see cref="BulletType.player"/>, tagged "PlayerBullet".</summary>
    public static Template Player => PlayerTemplate.Value;

    /// <summary>A computer tank's bullet: type <see cref="BulletType.opponent"/>, tagged "OppBullet".</summary>
    public static Template Opponent => OpponentTemplate.Value;

    /// <summary>The template for bullets of the given side.</summary>
    public static Template For(BulletType type) => type == BulletType.player ? Player : Opponent;

    /// <summary>The tag a bullet of the given side carries.</summary>
    public static string TagOf(BulletType type) => type == BulletType.player ? Tags.PlayerBullet : Tags.OpponentBullet;

    private static Template Make(BulletType type) => new(type == BulletType.player ? "player bullet" : "opponent bullet", () =>
    {
        var o = new GameObject("Bullet") { tag = TagOf(type) };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = PickupSprites.Bullet;
        r.sortingOrder = SortingOrder;
        o.AddComponent<Rigidbody2D>();
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(Size, Size);
        box.solid = false;
        o.AddComponent<Bullet>().type = type;
        return o;
    });
}
