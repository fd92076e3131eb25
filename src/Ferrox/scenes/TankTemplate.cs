using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Tanks;
using static Ferrox.Content.SceneParts;

namespace Ferrox.Scenes;

/// <summary>
/// Builds tank templates, the player's and the opponents' alike. The root carries the rigid body, the solid hull box
/// and the tank component; its first child is the 16 × 16 sensing area; then the hull, top, cannon and shadow sprites
/// (the hull first: it is the one the damage flash tints), the upright label canvas with the name and the health bar,
/// the six cannon mounts (one per cannon level, each cannon where its barrel is drawn) and the particle effects, the
/// level-up one first. A tank starts dressed as type 0, skin 0, with the mount of level 0 shown.
/// </summary>
public static class TankTemplate
{
    /// <summary>Hull box in tank units: a little narrower than long, like the hull sprites.</summary>
    public static readonly Vector2 HullSize = new(0.95f, 1.2f);

    /// <summary>Side of the sensing area in world units.</summary>
    public const float SenseSize = 16f;

    /// <summary>Sorting orders of the tank's parts (see <see cref="DrawLayers"/>); labels are drawn above the world.</summary>
    public const int ShadowOrder = DrawLayers.TankShadow;
    public const int HullOrder = DrawLayers.TankHull;
    public const int CannonOrder = DrawLayers.TankCannon;
    public const int TopOrder = DrawLayers.TankTop;

    /// <summary>Widget pixels per world unit of the label canvas.</summary>
    public const float LabelPixelsPerUnit = 100f;

    /// <summary>
    /// A tank template: <paramref name="make"/> makes the tank component <typeparamref name="T"/> on the copy's parts,
    /// <paramref name="tag"/> is the hull's tag ("Player" or "Opponent"), <paramref name="bulletType"/> the side its
    /// cannons fire for. <paramref name="configure"/> runs on every copy after it is assembled and before any creation
    /// step, to fill the component's other settings.
    /// </summary>
    public static Template Create<T>(string name, string tag, BulletType bulletType, Func<TankParts, T> make,
        Action<T, GameObject>? configure = null)
        where T : BasePlayer =>
        new(name, () =>
        {
            GameObject root = Build(name, tag, bulletType, make, out T tank);
            configure?.Invoke(tank, root);
            return root;
        });

    private static GameObject Build<T>(string name, string tag, BulletType bulletType, Func<TankParts, T> make, out T tank) where T : BasePlayer
    {
        var root = new GameObject(name) { tag = tag };
        root.AddComponent<Rigidbody2D>();
        BoxCollider2D hull = root.AddComponent<BoxCollider2D>();
        hull.size = HullSize;

        GameObject sense = Child(root, "Sense");
        BoxCollider2D area = sense.AddComponent<BoxCollider2D>();
        area.size = new Vector2(SenseSize, SenseSize);
        area.isTrigger = true;

        TankSkin look = TankSprites.Skins[0];
        SpriteRenderer body = Renderer(root, "Hull", look.bodies[0].bodySkins[0], HullOrder);
        SpriteRenderer top = Renderer(root, "Top", look.topSkins[0], TopOrder);
        SpriteRenderer cannon = Renderer(root, "Cannon", look.canonSkins[0], CannonOrder);
        SpriteRenderer shadow = Renderer(root, "Shadow", TankSprites.Shadow, ShadowOrder);
        shadow.transform.localPosition = new Vector3(0.06f, -0.08f, 0f);

        (Canvas canvas, Label label, Image bar) = LabelCanvas(root, tag == Tags.Player ? Color.FromHex(0x3CCB5A) : Color.FromHex(0xE0483E));

        var mounts = new GameObject[CanonLayout.LevelCount];
        Template bullet = BulletTemplates.For(bulletType);
        tank = make(new TankParts
        {
            Name = label,
            LabelCanvas = canvas,
            HealthBar = bar,
            Body = body,
            Top = top,
            Cannon = cannon,
            Shadow = shadow,
        });
        for (int level = 0; level < mounts.Length; level++)
        {
            GameObject mount = Child(root, "Canons" + level);
            for (int i = 0; i < CanonLayout.CountAt(level); i++)
            {
                GameObject barrel = Child(mount, "Canon" + i);
                Vector2 p = CanonLayout.Position(level, i);
                barrel.transform.localPosition = new Vector3(p, 0f);
                barrel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CanonLayout.Angle(level, i) * (MathF.PI / 180f));
                barrel.AddComponent(new Canon(tank, bullet));
            }

            mount.SetActive(level == 0);
            mounts[level] = mount;
        }

        ParticleEffect levelUp = Child(root, "LevelUp").AddComponent<ParticleEffect>();
        TankEffects.SetUpLevelUp(levelUp);

        root.AddComponent(tank);
        tank.canonsHave = mounts;
        tank.canon = mounts[0];
        tank.effects = [levelUp];
        tank.tankSkinLoop = [look.bodies[0].bodySkins[0], look.bodies[0].bodySkins[1]];
        tank.bulletSkin = look.bulletSkin;
        tank.canMove = false;
        SpawnShield.AddTo(root, armOnStart: tank is Player);
        return root;
    }

    // The name about 1.1 units above the tank's centre and the health bar under it with a gap, so a letter's descender
    // (y, g, the lower strokes of CJK) is never drawn under the bar; both upright whatever the tank's heading.
    private static (Canvas Canvas, Label Name, Image Bar) LabelCanvas(GameObject root, Color barColor)
    {
        GameObject holder = Child(root, "Label");
        Canvas canvas = holder.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        canvas.pixelsPerUnit = LabelPixelsPerUnit;
        holder.AddComponent<UIRect>().size = new Vector2(240f, 240f);

        GameObject nameObj = Child(holder, "Name");
        UIRect nameRect = nameObj.AddComponent<UIRect>();
        nameRect.size = new Vector2(240f, 46f);
        nameObj.transform.localPosition = new Vector3(0f, 112f, 0f);
        Label name = nameObj.AddComponent<Label>();
        name.fontSize = 38f;
        name.color = Color.black;

        GameObject back = Child(holder, "HealthBack");
        back.AddComponent<UIRect>().size = new Vector2(104f, 14f);
        back.transform.localPosition = new Vector3(0f, 74f, 0f);
        back.AddComponent<Image>().color = Color.FromHex(0x1B1B1F, 0.8f);

        GameObject fill = Child(back, "Health");
        fill.AddComponent<UIRect>().size = new Vector2(98f, 8f);
        Image bar = fill.AddComponent<Image>();
        bar.color = barColor;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        return (canvas, name, bar);
    }

    private static SpriteRenderer Renderer(GameObject root, string name, Sprite sprite, int order)
    {
        SpriteRenderer r = Child(root, name).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
