using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Lays out widgets in canvas pixels (origin bottom-left, y up). A screen canvas covers
/// <see cref="ScreenCanvasSize"/>: the 1920×1080 reference layout widened or heightened to the window's aspect, so
/// 1080 (or 1920) canvas pixels always span the window's shorter reference side. A world canvas's pixels sit around its
/// object's world position, <see cref="Canvas.pixelsPerUnit"/> to a world unit, and stay upright whatever the object's
/// rotation. Each widget's rectangle comes from its <see cref="UIRect"/> inside its parent's rectangle; local scale
/// scales the widget and everything under it about its pivot. Headless runs keep the reference size.
/// </summary>
public static class UILayout
{
    public static readonly Vector2 ReferenceSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>
    /// Size of every screen canvas of the current engine in canvas pixels (<see cref="Engine.ScreenCanvasSize"/>); the
    /// desktop host sets it from the window each frame. The reference size where no engine is current.
    /// </summary>
    public static Vector2 ScreenCanvasSize
    {
        get => Engine.CurrentOrNull?.ScreenCanvasSize ?? ReferenceSize;
        set => Engine.Current.ScreenCanvasSize = value;
    }

    /// <summary>The screen canvas size for a window: the reference layout widened (wide windows) or heightened (tall ones).</summary>
    public static Vector2 CanvasSizeFor(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return ReferenceSize;
        float aspect = windowWidth / windowHeight;
        float referenceAspect = ReferenceSize.X / ReferenceSize.Y;
        return aspect >= referenceAspect
            ? new Vector2(ReferenceSize.Y * aspect, ReferenceSize.Y)
            : new Vector2(ReferenceSize.X, ReferenceSize.X / aspect);
    }

    /// <summary>Turns a pointer position (canvas pixels from the top-left, as <see cref="Input.PointerPosition"/>) into canvas pixels, y up.</summary>
    public static Vector2 PointerToCanvas(Vector2 pointer) => new(pointer.X, ScreenCanvasSize.Y - pointer.Y);

    /// <summary>The canvas a widget belongs to: the nearest enabled <see cref="Canvas"/> on it or above it.</summary>
    public static Canvas? CanvasOf(GameObject obj)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            Canvas? c = o.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c;
        }

        return null;
    }

    /// <summary>The widget's rectangle in its canvas's pixels.</summary>
    public static CanvasRect RectOf(GameObject obj) => Compute(obj).Rect;

    public static CanvasRect RectOf(Component widget) => Compute(widget.gameObject).Rect;

    /// <summary>
    /// The widget's rectangle with every <see cref="UIRestingPlace"/> that is holding, on it or above it, taken at its
    /// resting place: where it will be once its entrance is over (its <see cref="RectOf(GameObject)"/> when none holds).
    /// </summary>
    public static CanvasRect RestingRectOf(GameObject obj) => Compute(obj, resting: true).Rect;

    /// <summary>The product of the local scales from the canvas down to the widget (x and y).</summary>
    public static Vector2 ScaleOf(GameObject obj) => Compute(obj).Scale;

    /// <summary>Opacity of a widget: the product of every <see cref="CanvasGroup.alpha"/> on it and above it, 0..1.</summary>
    public static float AlphaOf(GameObject obj)
    {
        float alpha = 1f;
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is CanvasGroup g && g.enabled && !c.IsDestroyed) alpha *= Math.Clamp(g.alpha, 0f, 1f);
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled <see cref="CanvasGroup"/> on the widget or above it is not interactable.</summary>
    public static bool InteractableInHierarchy(GameObject obj)
    {
        for (GameObject? o = obj; o is not null; o = o.Parent)
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is CanvasGroup g && g.enabled && !c.IsDestroyed && !g.interactable) return false;
            }
        }

        return true;
    }

    /// <summary>World position of a point given in a world canvas's pixels (the canvas stays upright: rotation is ignored).</summary>
    public static Vector3 CanvasToWorld(Canvas canvas, Vector2 canvasPoint)
    {
        Vector3 origin = canvas.transform.position;
        Vector2 k = WorldUnitsPerPixel(canvas);
        return new Vector3(origin.X + canvasPoint.X * k.X, origin.Y + canvasPoint.Y * k.Y, origin.Z);
    }

    /// <summary>World units per canvas pixel of a world canvas along x and y (its object's scale included).</summary>
    public static Vector2 WorldUnitsPerPixel(Canvas canvas)
    {
        float ppu = canvas.pixelsPerUnit > 0f ? canvas.pixelsPerUnit : 100f;
        Vector3 s = canvas.transform.lossyScale;
        return new Vector2(MathF.Abs(s.X) / ppu, MathF.Abs(s.Y) / ppu);
    }

    /// <summary>
    /// Every active, enabled canvas of the scene: screen canvases by <see cref="Canvas.sortingOrder"/> (equal orders in
    /// hierarchy order; later ones draw on top), world canvases in hierarchy order.
    /// </summary>
    public static void CollectCanvases(Scene scene, List<Canvas> screen, List<Canvas> world)
    {
        screen.Clear();
        world.Clear();
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i], screen, world);

        // A stable insertion sort: equal orders keep hierarchy order, and the host's per-frame call allocates nothing
        // (a scene has a handful of screen canvases).
        for (int i = 1; i < screen.Count; i++)
        {
            Canvas canvas = screen[i];
            int j = i - 1;
            for (; j >= 0 && screen[j].sortingOrder > canvas.sortingOrder; j--) screen[j + 1] = screen[j];
            screen[j + 1] = canvas;
        }
    }

    private static void CollectCanvases(GameObject obj, List<Canvas> screen, List<Canvas> world)
    {
        if (!obj.activeInHierarchy) return;
        foreach (Component c in obj.ComponentList)
        {
            if (c is Canvas canvas && canvas.enabled && !c.IsDestroyed)
            {
                (canvas.mode == CanvasMode.World ? world : screen).Add(canvas);
                break;
            }
        }

        List<GameObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i], screen, world);
    }

    /// <summary>
    /// The active objects of a canvas in drawing order (the canvas's object first, then depth first in hierarchy order;
    /// later ones on top). Canvases nested inside are left out: they are canvases of their own.
    /// </summary>
    public static void CollectWidgets(Canvas canvas, List<GameObject> into)
    {
        into.Clear();
        if (!canvas.gameObject.activeInHierarchy) return;
        into.Add(canvas.gameObject);
        List<GameObject> children = canvas.gameObject.ChildList;
        for (int i = 0; i < children.Count; i++) CollectWidgets(children[i], into);
    }

    private static void CollectWidgets(GameObject obj, List<GameObject> into)
    {
        if (!obj.activeInHierarchy) return;
        Canvas? nested = obj.GetComponent<Canvas>();
        if (nested is not null && nested.enabled) return;
        into.Add(obj);
        List<GameObject> children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) CollectWidgets(children[i], into);
    }

    private readonly record struct Frame(CanvasRect Rect, Vector2 Scale);

    private static Frame Compute(GameObject obj, bool resting = false)
    {
        Canvas? canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && canvas.enabled) return CanvasFrame(canvas);

        Frame parent = obj.Parent is null ? ScreenFrame() : Compute(obj.Parent, resting);
        Vector3 lp3 = obj.transform.localPosition;
        Vector3 ls3 = obj.transform.localScale;
        if (resting && obj.GetComponent<UIRestingPlace>() is { holding: true, enabled: true } place)
        {
            lp3 = place.localPosition;
            ls3 = place.localScale;
        }

        var local = new Vector2(lp3.X, lp3.Y);
        var ownScale = new Vector2(ls3.X, ls3.Y);
        Vector2 ps = parent.Scale;
        Vector2 scale = ps * ownScale;
        CanvasRect pr = parent.Rect;

        UIRect? r = obj.GetComponent<UIRect>();
        Vector2 pivot;
        Vector2 pivotPoint;
        Vector2 unscaledSize;
        if (r is null)
        {
            // A plain container: it takes its parent's rectangle, moved by its local position.
            pivot = new Vector2(0.5f, 0.5f);
            pivotPoint = pr.center + local * ps;
            unscaledSize = pr.size;
        }
        else if (r.stretch)
        {
            // Fills the parent's rectangle less size (a margin of size/2 on each side), moved by the local position.
            pivot = r.pivot;
            Vector2 margin = r.size * ps;
            unscaledSize = Vector2.Max(Vector2.Zero, pr.size - margin);
            var inner = new CanvasRect(pr.x + margin.X * 0.5f, pr.y + margin.Y * 0.5f, unscaledSize.X, unscaledSize.Y);
            pivotPoint = inner.PointAt(pivot) + local * ps;
        }
        else
        {
            pivot = r.pivot;
            pivotPoint = pr.PointAt(r.anchor) + local * ps;
            unscaledSize = r.size * ps;
        }

        Vector2 size = Vector2.Abs(unscaledSize * ownScale);
        Vector2 min = pivotPoint - pivot * size;
        return new Frame(new CanvasRect(min.X, min.Y, size.X, size.Y), scale);
    }

    private static Frame CanvasFrame(Canvas canvas)
    {
        if (canvas.mode == CanvasMode.Screen) return ScreenFrame();
        UIRect? r = canvas.GetComponent<UIRect>();
        Vector2 size = r?.size ?? Vector2.Zero;
        Vector2 pivot = r?.pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 min = -pivot * size;
        return new Frame(new CanvasRect(min.X, min.Y, size.X, size.Y), Vector2.One);
    }

    private static Frame ScreenFrame() => new(new CanvasRect(0f, 0f, ScreenCanvasSize.X, ScreenCanvasSize.Y), Vector2.One);
}
