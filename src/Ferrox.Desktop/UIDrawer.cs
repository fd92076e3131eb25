using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Raylib_cs;
using PColor = Ferrox.Platform.Rendering.Color;
using PImage = Ferrox.Platform.UI.Image;
using RColor = Raylib_cs.Color;

namespace Ferrox.Desktop;

/// <summary>
/// Draws one canvas's widgets in hierarchy order (later on top), each at its <see cref="UILayout"/> rectangle and
/// faded by its groups: images (sprite or flat colour, filled part only, pressed and disabled buttons tinted),
/// labels (alignment, outline, revealed characters; the first <see cref="TextCap.MaxChars"/> characters), input fields (their text and a blinking caret while focused;
/// the placeholder only while empty) and joysticks (a base ring and a handle pushed by the drag or the keys); then a
/// ring around the widget that has the keyboard focus (<see cref="UIFocus"/>).
/// </summary>
internal sealed class UIDrawer(TextureAtlas atlas, TextRenderer text)
{
    private const float LineAdvance = 1.18f;

    // The focus ring, in canvas pixels: its distance from the widget, its yellow width and its dark edge on each side.
    private const float RingGap = 4f;
    private const float RingWidth = 5f;
    private const float RingEdge = 2f;

    private readonly List<GameObject> _widgets = [];
    private readonly HashSet<Label> _hiddenPlaceholders = [];
    private readonly Dictionary<Label, InputField> _focusedFieldLabels = [];
    private readonly string[] _oneLine = new string[1];
    private readonly Dictionary<string, string[]> _splitTexts = [];
    private readonly List<string> _shownLines = [];
    private readonly List<Sprite> _unpainted = [];

    /// <summary>Real time in seconds, for the caret's blink.</summary>
    public double Clock { get; set; }

    public void Draw(Canvas canvas, CanvasMapping map)
    {
        UILayout.CollectWidgets(canvas, _widgets);
        _hiddenPlaceholders.Clear();
        _focusedFieldLabels.Clear();
        foreach (GameObject obj in _widgets)
        {
            InputField? f = obj.GetComponent<InputField>();
            if (f is null || !f.enabled) continue;
            UIPointer.ShowFieldText(f);
            if (f.placeholder is not null && f.text.Length > 0) _hiddenPlaceholders.Add(f.placeholder);
            if (f.isFocused && f.textLabel is not null) _focusedFieldLabels[f.textLabel] = f;
        }

        PaintNewArt();
        foreach (GameObject obj in _widgets) DrawWidget(obj, map);
        if (UIFocus.Focused is GameObject focused && _widgets.Contains(focused)) DrawFocusRing(focused, map);
    }

    /// <summary>
    /// A page shown for the first time brings pictures nobody has painted yet (its button faces and panels, 1 to 50 ms
    /// each): they are painted side by side on the pool before the canvas is drawn, so the frame waits for the slowest
    /// one instead of for all of them in turn. Each then goes to the GPU as it is drawn, and its pixels are dropped.
    /// </summary>
    private void PaintNewArt()
    {
        _unpainted.Clear();
        foreach (GameObject obj in _widgets)
        {
            if (obj.GetComponent<PImage>() is { enabled: true, sprite: Sprite s } && s.PaintCount == 0 && !s.HoldsPixels && !atlas.Holds(s)
                && !_unpainted.Contains(s))
            {
                _unpainted.Add(s);
            }
        }

        if (_unpainted.Count > 1) Parallel.ForEach(_unpainted, s => s.Paint());
    }

    /// <summary>
    /// The keyboard focus: a bright yellow frame <see cref="RingWidth"/> canvas pixels wide with a dark edge, a few pixels
    /// outside the widget's rectangle, drawn over the canvas's widgets so nothing hides it.
    /// </summary>
    private void DrawFocusRing(GameObject obj, CanvasMapping map)
    {
        float alpha = UILayout.AlphaOf(obj);
        if (alpha <= 0f) return;
        CanvasRect r = UILayout.RectOf(obj);
        Frame(Grow(r, RingGap + RingWidth + RingEdge), RingWidth + RingEdge * 2f, map, new PColor(0.05f, 0.05f, 0.08f, 0.9f), alpha);
        Frame(Grow(r, RingGap + RingWidth), RingWidth, map, new PColor(1f, 0.86f, 0.1f), alpha);
    }

    private static CanvasRect Grow(CanvasRect r, float by) => new(r.x - by, r.y - by, r.width + by * 2f, r.height + by * 2f);

    /// <summary>A hollow rectangle: four bars <paramref name="width"/> canvas pixels thick along the inside of <paramref name="outer"/>.</summary>
    private void Frame(CanvasRect outer, float width, CanvasMapping map, PColor color, float alpha)
    {
        TextureRegion white = atlas.WhiteTexel;
        RColor c = Colors.ToRaylib(color, alpha);
        float inner = MathF.Max(0f, outer.height - width * 2f);
        ReadOnlySpan<CanvasRect> bars =
        [
            new(outer.x, outer.yMax - width, outer.width, width),
            new(outer.x, outer.y, outer.width, width),
            new(outer.x, outer.y + width, width, inner),
            new(outer.xMax - width, outer.y + width, width, inner),
        ];
        foreach (CanvasRect bar in bars) Raylib.DrawTexturePro(white.Texture, white.Source, map.Rect(bar), Vector2.Zero, 0f, c);
    }

    private bool CaretOn => Clock % 1.0 < 0.55;

    private void DrawWidget(GameObject obj, CanvasMapping map)
    {
        IReadOnlyList<Component> comps = obj.Components;
        bool any = false;
        for (int i = 0; i < comps.Count && !any; i++)
        {
            any = comps[i].enabled && comps[i] is PImage or Label or InputField or Joystick;
        }

        if (!any) return;
        float alpha = UILayout.AlphaOf(obj);
        if (alpha <= 0f) return;
        CanvasRect rect = UILayout.RectOf(obj);
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.enabled) continue;
            switch (c)
            {
                case PImage img:
                    DrawImage(img, rect, map, alpha);
                    break;
                case Label label when !_hiddenPlaceholders.Contains(label):
                    Vector2 end = DrawLabel(label, rect, map, alpha, out float size);
                    if (_focusedFieldLabels.ContainsKey(label) && CaretOn) DrawCaret(end, size, label.color, alpha);
                    break;
                case InputField field when field.textLabel is null:
                    DrawBareField(field, rect, map, alpha);
                    break;
                case Joystick stick:
                    DrawJoystick(stick, rect, map, alpha);
                    break;
            }
        }
    }

    private void DrawImage(PImage img, CanvasRect rect, CanvasMapping map, float alpha)
    {
        PColor color = img.color;
        Button? button = img.GetComponent<Button>();
        if (button is not null && button.enabled)
        {
            if (!button.interactable) color *= new PColor(0.78f, 0.78f, 0.78f, 0.5f);
            else if (button.IsPressed) color *= new PColor(0.75f, 0.75f, 0.75f);
        }

        if (color.a * alpha <= 0f) return;
        TextureRegion region = img.sprite is Sprite s ? atlas.Get(s) : atlas.WhiteTexel;
        Rectangle src = region.Source;
        if (img.preserveAspect && img.sprite is Sprite sp && rect.width > 0f && rect.height > 0f)
        {
            float k = MathF.Min(rect.width / sp.Width, rect.height / sp.Height);
            float w = sp.Width * k;
            float h = sp.Height * k;
            rect = new CanvasRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
        }

        if (img.fillMethod != FillMethod.None)
        {
            float f = Math.Clamp(img.fillAmount, 0f, 1f);
            if (f <= 0f) return;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                rect = rect with { width = rect.width * f };
                if (img.sprite is not null) src.Width *= f;
            }
            else
            {
                rect = rect with { height = rect.height * f };
                if (img.sprite is not null)
                {
                    src.Y += src.Height * (1f - f);
                    src.Height *= f;
                }
            }
        }

        Raylib.DrawTexturePro(region.Texture, src, map.Rect(rect), Vector2.Zero, 0f, Colors.ToRaylib(color, alpha));
    }

    /// <summary>Draws the label's lines in its rectangle; returns where its text ends (for a caret) and the glyph height.</summary>
    private Vector2 DrawLabel(Label label, CanvasRect rect, CanvasMapping map, float alpha, out float size)
    {
        size = label.fontSize * map.Scale.Y;
        Rectangle area = map.Rect(rect);
        TextCap.Lines(LinesOf(label.VisibleText), _shownLines);
        List<string> lines = _shownLines;
        float advance = size * LineAdvance;
        float top = area.Y + (area.Height - (advance * (lines.Count - 1) + size)) * 0.5f;
        RColor color = Colors.ToRaylib(label.color, alpha);
        RColor outline = new((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.85f));
        float d = MathF.Max(size * 0.06f, 0.0001f);
        Vector2 end = new(area.X, top);
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            float width = text.Measure(line, size).X;
            float x = label.alignment switch
            {
                TextAlign.Left => area.X,
                TextAlign.Right => area.X + area.Width - width,
                _ => area.X + (area.Width - width) * 0.5f,
            };
            var at = new Vector2(x, top + advance * i);
            if (label.outline && line.Length > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    text.Draw(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, outline);
                }
            }

            text.Draw(line, at, size, color);
            end = new Vector2(x + width, at.Y);
        }

        return end;
    }

    /// <summary>
    /// The text's lines without a new array each frame: a one-line text (nearly every label) is its own line, and a
    /// text with line breaks is split once and kept while it is shown (at most a few hundred texts are kept).
    /// </summary>
    private string[] LinesOf(string text)
    {
        if (!text.Contains('\n'))
        {
            _oneLine[0] = text;
            return _oneLine;
        }

        if (!_splitTexts.TryGetValue(text, out string[]? lines))
        {
            if (_splitTexts.Count >= 256) _splitTexts.Clear();
            lines = text.Split('\n');
            _splitTexts[text] = lines;
        }

        return lines;
    }

    private void DrawCaret(Vector2 topLeft, float size, PColor color, float alpha)
    {
        TextureRegion white = atlas.WhiteTexel;
        var caret = new Rectangle(topLeft.X + size * 0.04f, topLeft.Y + size * 0.05f, MathF.Max(size * 0.06f, 0.0001f), size * 0.9f);
        Raylib.DrawTexturePro(white.Texture, white.Source, caret, Vector2.Zero, 0f, Colors.ToRaylib(color, alpha));
    }

    /// <summary>A field without a label of its own: its text left-aligned inside, half its height tall.</summary>
    private void DrawBareField(InputField field, CanvasRect rect, CanvasMapping map, float alpha)
    {
        Rectangle area = map.Rect(rect);
        float size = area.Height * 0.5f;
        var at = new Vector2(area.X + size * 0.3f, area.Y + (area.Height - size) * 0.5f);
        text.Draw(field.text, at, size, Colors.ToRaylib(PColor.white, alpha));
        if (field.isFocused && CaretOn) DrawCaret(at + new Vector2(text.Measure(field.text, size).X, 0f), size, PColor.white, alpha);
    }

    private void DrawJoystick(Joystick stick, CanvasRect rect, CanvasMapping map, float alpha)
    {
        float scale = MathF.Abs(UILayout.ScaleOf(stick.gameObject).X);
        float radius = stick.radius * scale;
        if (radius <= 0f) return;
        Vector2 centre = rect.center + stick.BaseOffset;
        Vector2 push = stick.IsDragging ? stick.DragDirection : new Vector2(stick.ExternalDirection.X, stick.ExternalDirection.Y);
        if (push.Length() > 1f) push = Vector2.Normalize(push);
        Vector2 handle = centre + push * radius;

        Disc(atlas.Dot, centre, radius, map, new PColor(1f, 1f, 1f, 0.16f), alpha);
        Disc(atlas.Ring, centre, radius, map, new PColor(1f, 1f, 1f, 0.55f), alpha);
        Disc(atlas.Dot, handle, radius * 0.45f, map, new PColor(0f, 0f, 0f, 0.25f), alpha);
        Disc(atlas.Dot, handle, radius * 0.42f, map, new PColor(1f, 1f, 1f, stick.IsDragging ? 0.85f : 0.65f), alpha);
    }

    private static void Disc(TextureRegion region, Vector2 centre, float radius, CanvasMapping map, PColor color, float alpha)
    {
        Rectangle dest = map.Rect(new CanvasRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f));
        Raylib.DrawTexturePro(region.Texture, region.Source, dest, Vector2.Zero, 0f, Colors.ToRaylib(color, alpha));
    }
}
