/*
 * Fills a scene entirely from code, with no image files. Register hands Build to SceneManager
 * under BuildIndex; Build then creates the objects one after another, painting their pictures with
 * Checker, Hull and Disc and placing canvas elements through Widget. The controls that must react
 * are kept in locals until the end, when a DemoDriver on the player receives them.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Desktop;

/// <summary>
/// A small scene with one of every drawable kind, for checking the renderer without the game (<c>--demo</c>): a tiled
/// floor, sprites turned, tinted and flipped, a looping particle effect, a world label and health bar over a sprite
/// driven by the stick, and a screen canvas with a label, a filling gauge, a button, a text field and the joystick.
/// </summary>
internal static class DemoScene
{
    public const int BuildIndex = 1000;

    /// <summary>
    /// Passes Build as a delegate without calling it, so no object is created until SceneManager
    /// invokes it.
    /// </summary>
    public static void Register() => SceneManager.Register(BuildIndex, "Demo", Build);

    private static void Build()
    {
        var camObj = new GameObject("Main Camera");
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        camObj.AddComponent(new Camera { orthographicSize = 10f, backgroundColor = Color.FromHex(0x1B2127) });

        var floor = new GameObject("floor");
        // Scale and tiling belong together: 100 over 50 repeats gives each checker tile 2 units of
        // scale. Changing only one resizes the squares.
        floor.transform.localScale = new Vector3(100f, 100f, 1f);
        floor.AddComponent(new MeshRenderer
        {
            material = new Material("floor") { mainTexture = new Sprite("floor tile", Checker(64, 0xC9CFC0, 0xBCC3B2)), tiling = new Vector2(50f, 50f) },
        });

        // Painted once and shared by all six tanks, which therefore differ only in place, angle,
        // tint and flip.
        Sprite hull = new("hull", Hull(96, 0x3D8BD9), 96f);
        for (int i = 0; i < 6; i++)
        {
            // For i = 5, x is -12 + 5 * 4.5 = 10.5 and the angle 150 degrees; being odd it is
            // tinted, and it alone is flipped.
            var s = new GameObject("tank " + i);
            s.transform.position = new Vector3(-12f + i * 4.5f, 5f, 0f);
            s.transform.eulerAngles = new Vector3(0f, 0f, i * 30f);
            s.AddComponent(new SpriteRenderer { sprite = hull, color = i % 2 == 0 ? Color.white : Color.FromHex(0xFF8080), flipX = i == 5 });
        }

        var player = new GameObject("player");
        player.AddComponent(new SpriteRenderer { sprite = new Sprite("player", Hull(96, 0x52B043), 96f), sortingOrder = 5 });
        var tag = new GameObject("tag");
        // Parented to the player so that the name and bar follow it; the local position set next
        // is an offset from the player, not a place in the world.
        tag.SetParent(player, worldPositionStays: false);
        tag.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        tag.AddComponent(new Canvas { mode = CanvasMode.World, pixelsPerUnit = 100f });
        Widget(tag, "name", Vector2.One * 0.5f, new Vector2(0f, 20f), new Vector2(300f, 40f))
            .AddComponent(new Label { text = "Commander", fontSize = 34f, outline = true });
        Widget(tag, "bar back", Vector2.One * 0.5f, new Vector2(0f, -12f), new Vector2(120f, 14f))
            .AddComponent(new Image { color = new Color(0f, 0f, 0f, 0.6f) });
        // Same centre as the backing but 4 smaller each way, which leaves a dark border of 2 on
        // every side. The fill stays at 0.7, as the driver is given only the screen gauge.
        Widget(tag, "bar", Vector2.One * 0.5f, new Vector2(0f, -12f), new Vector2(116f, 10f))
            .AddComponent(new Image { color = Color.FromHex(0x4CD964), fillMethod = FillMethod.Horizontal, fillAmount = 0.7f });

        var sparks = new GameObject("sparks");
        sparks.transform.position = new Vector3(6f, -4f, 0f);
        sparks.AddComponent(new ParticleEffect { loop = true, duration = 0.5f, burstCount = 25, playOnAwake = true, startColor = Color.FromHex(0xFFC040), endColor = new Color(1f, 0.2f, 0f, 0f) });

        var ui = new GameObject("ui");
        ui.AddComponent(new Canvas { sortingOrder = 1 });
        Widget(ui, "title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1200f, 80f))
            .AddComponent(new Label { text = "Ferrox renderer demo — Zoë’s tank", fontSize = 56f, outline = true });
        Widget(ui, "gauge back", new Vector2(0f, 1f), new Vector2(220f, -150f), new Vector2(360f, 40f))
            .AddComponent(new Image { color = new Color(0f, 0f, 0f, 0.5f) });
        Image gauge = Widget(ui, "gauge", new Vector2(0f, 1f), new Vector2(220f, -150f), new Vector2(350f, 30f))
            .AddComponent(new Image { color = Color.FromHex(0xF5A623), fillMethod = FillMethod.Horizontal, fillAmount = 0.4f });
        GameObject fireObj = Widget(ui, "fire", new Vector2(1f, 0f), new Vector2(-220f, 220f), new Vector2(220f, 220f));
        // The disc image is the raycast target and shares its object with the Button.
        fireObj.AddComponent(new Image { sprite = new Sprite("disc", Disc(128, 0xD9534F)), raycastTarget = true });
        Button fire = fireObj.AddComponent(new Button());
        Widget(fireObj, "fire label", Vector2.One * 0.5f, Vector2.Zero, new Vector2(220f, 60f)).AddComponent(new Label { text = "FIRE", fontSize = 44f });
        GameObject fieldObj = Widget(ui, "field", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(500f, 70f));
        fieldObj.AddComponent(new Image { color = new Color(1f, 1f, 1f, 0.85f), raycastTarget = true });
        Label fieldText = Widget(fieldObj, "text", Vector2.One * 0.5f, Vector2.Zero, new Vector2(470f, 60f))
            .AddComponent(new Label { fontSize = 40f, color = Color.black, alignment = TextAlign.Left });
        // Has the same rectangle as the text label, so the hint sits exactly where typed text
        // appears.
        Label hint = Widget(fieldObj, "placeholder", Vector2.One * 0.5f, Vector2.Zero, new Vector2(470f, 60f))
            .AddComponent(new Label { text = "Enter nickname", fontSize = 40f, color = new Color(0f, 0f, 0f, 0.4f), alignment = TextAlign.Left });
        fieldObj.AddComponent(new InputField { textLabel = fieldText, placeholder = hint, characterLimit = 12 });
        Joystick stick = Widget(ui, "joystick", Vector2.Zero, new Vector2(260f, 260f), new Vector2(300f, 300f))
            .AddComponent(new Joystick { radius = 130f });

        // Comes last because the stick, gauge and button it refers to must exist first.
        player.AddComponent(new DemoDriver { Stick = stick, Gauge = gauge, Fire = fire });
    }

    /// <summary>
    /// Position is an offset from the anchor point, a fraction of the parent's area with y upwards.
    /// Anchor (1, 0) with offset (-220, 220) thus lies inward from the bottom-right corner. Returns
    /// the object so callers can chain AddComponent.
    /// </summary>
    private static GameObject Widget(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        obj.AddComponent(new UIRect { anchor = anchor, size = size });
        obj.transform.localPosition = new Vector3(position, 0f);
        return obj;
    }

    private static PixelImage Checker(int size, uint a, uint b)
    {
        var img = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
        {
            // Colour a is used where x and y fall in the same half. At size 64, (0, 0) and (40,
            // 40) get a, while (40, 0) gets b.
            for (int x = 0; x < size; x++) img.SetPixel(x, y, Color.FromHex((x < size / 2) == (y < size / 2) ? a : b));
        }

        return img;
    }

    private static PixelImage Hull(int size, uint rgb)
    {
        var img = new PixelImage(size, size);
        // At size 96 the margin is 12, so the body covers 12 to 83 and its dark edge takes 12 to
        // 15 and 80 to 83.
        int m = size / 8;
        for (int y = m; y < size - m; y++)
        {
            for (int x = m; x < size - m; x++)
            {
                bool edge = x < m + 4 || x >= size - m - 4 || y < m + 4 || y >= size - m - 4;
                img.SetPixel(x, y, edge ? Color.FromHex(0x1A1A1A) : Color.FromHex(rgb));
            }
        }

        // Runs after the body so that the barrel overwrites it. At size 96 it fills columns 42 to
        // 53 from row 0 to 47; its width is fixed at 12, so size must be at least 12.
        for (int y = 0; y < size / 2; y++)
        {
            for (int x = size / 2 - 6; x < size / 2 + 6; x++) img.SetPixel(x, y, Color.FromHex(0x333333));
        }

        return img;
    }

    private static PixelImage Disc(int size, uint rgb)
    {
        var img = new PixelImage(size, size);
        // Serves as both radius and centre coordinate: size 128 gives 63, so the disc spans 0 to
        // 126.
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
                // With r = 63 the dark rim is where d exceeds 58: (63, 3) has d = 60 and is rim,
                // (63, 10) has 53 and takes rgb. Pixels beyond r are not written.
                if (d <= r) img.SetPixel(x, y, d > r - 5f ? Color.FromHex(0x2A0E0D) : Color.FromHex(rgb));
            }
        }

        return img;
    }
}
