using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Content;

/// <summary>
/// The widget shapes the menu pages are made of, in canvas pixels of the 1920 × 1080 reference layout (y up): full-page
/// roots, panels, texts, buttons with a face and a caption, icons. Every position is the offset of the widget's centre
/// from its anchor point in the parent's rectangle.
/// </summary>
internal static class MenuWidgets
{
    public static readonly Color Ink = Color.FromHex(0x15171B);
    public static readonly Color Paper = Color.FromHex(0xF3EEDF);
    public static readonly Color Gold = Color.FromHex(0xFFD34D);
    public static readonly Color Muted = Color.FromHex(0xB9BDC4);
    public static readonly Color Veil = Color.FromHex(0x0B0D10, 0.72f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A widget object with its rectangle.</summary>
    public static GameObject Widget(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject o = SceneParts.Child(parent, name);
        UIRect r = o.AddComponent<UIRect>();
        r.anchor = anchor;
        r.size = size;
        o.transform.localPosition = new Vector3(position, 0f);
        return o;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        GameObject o = Widget(parent, name, Centre, Vector2.Zero, Vector2.Zero);
        o.GetComponent<UIRect>()!.stretch = true;
        return o;
    }

    /// <summary>A full-page root, hidden until its page is shown; with <paramref name="blocks"/> it takes the pointer everywhere.</summary>
    public static GameObject Page(GameObject canvas, string name, bool blocks = true)
    {
        GameObject page = Fill(canvas, name);
        if (blocks) page.AddComponent<Image>().color = Color.clear with { a = 0f };
        if (blocks) page.GetComponent<Image>()!.raycastTarget = true;
        page.SetActive(false);
        return page;
    }

    /// <summary>A picture filling its parent.</summary>
    public static Image Picture(GameObject parent, string name, Sprite? sprite, Color? tint = null)
    {
        Image img = Fill(parent, name).AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint ?? Color.white;
        return img;
    }

    /// <summary>A rounded dark panel.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        GameObject o = Widget(parent, name, anchor, position, size);
        Image img = o.AddComponent<Image>();
        img.sprite = MenuSprites.Panel((int)size.X, (int)size.Y);
        img.raycastTarget = true;
        return o;
    }

    /// <summary>A text label.</summary>
    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAlign align = TextAlign.Center, bool outline = false)
    {
        Label l = Widget(parent, name, anchor, position, size).AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? Paper;
        l.alignment = align;
        l.outline = outline;
        return l;
    }

    /// <summary>An icon picture at its own size.</summary>
    public static Image Icon(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        Image img = Widget(parent, name, anchor, position, new Vector2(size, size)).AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        return img;
    }

    /// <summary>
    /// A button: a face of <paramref name="style"/>, a caption (font a third of the height unless given) and an optional
    /// icon at its left; <paramref name="click"/> runs on each click.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size,
        Action click, Sprite? icon = null, float? fontSize = null)
    {
        GameObject o = Widget(parent, name, anchor, position, size);
        o.AddComponent<Image>().sprite = MenuSprites.Button(style, (int)size.X, (int)size.Y);
        Button b = o.AddComponent<Button>();
        b.onClick.AddListener(click);
        float font = fontSize ?? MathF.Min(size.Y * 0.36f, 60f);
        float iconSize = size.Y * 0.66f;
        float textLeft = icon is null ? 0f : iconSize + 24f;
        if (icon is not null) Icon(o, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(24f + iconSize * 0.5f, 0f), iconSize);
        Text(o, "Caption", caption, Centre, new Vector2(textLeft * 0.5f, 0f), new Vector2(size.X - textLeft - 30f, size.Y * 0.8f), font,
            Color.white, TextAlign.Center, outline: true);
        return b;
    }

    /// <summary>A square button showing only an icon on its face.</summary>
    public static Button IconButton(GameObject parent, string name, Sprite icon, ButtonStyle style, Vector2 anchor, Vector2 position, float size,
        Action click)
    {
        GameObject o = Widget(parent, name, anchor, position, new Vector2(size, size));
        o.AddComponent<Image>().sprite = MenuSprites.Button(style, (int)size, (int)size);
        Button b = o.AddComponent<Button>();
        b.onClick.AddListener(click);
        Icon(o, "Icon", icon, Centre, Vector2.Zero, size * 0.7f);
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label CaptionOf(Button button) => button.gameObject.FindChild("Caption")!.GetComponent<Label>()!;
}
