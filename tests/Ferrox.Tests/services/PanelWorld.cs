using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Services;

/// <summary>
/// A hidden panel with an animated-panel component on a bare screen canvas, on a fresh headless game, and the clock
/// of its last showing: elements (a picture with a caption under it) are added to the panel's lists, then
/// <see cref="Show"/> enables the panel between ticks and <see cref="RunTo"/> runs to a time after that.
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    private readonly FreshGame game = new();

    public PanelWorld(UIBase? panel = null)
    {
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent(new Canvas());
        Panel = new GameObject("Panel");
        Panel.SetParent(Canvas);
        Panel.SetActive(false);
        Ui = panel is null ? Panel.AddComponent<UIBase>() : Panel.AddComponent(panel);
        Host.Step();
    }

    public HeadlessHost Host => game.Host;

    public GameObject Canvas { get; }

    public GameObject Panel { get; }

    public UIBase Ui { get; }

    /// <summary>Game time of the last <see cref="Show"/>.</summary>
    public double ShownAt { get; private set; }

    /// <summary>An element at <paramref name="at"/>: a 200 × 100 widget with an opaque picture and a caption label under it.</summary>
    public GameObject Element(string name, Vector2 at, Color? color = null)
    {
        var e = new GameObject(name);
        e.SetParent(Panel);
        e.transform.localPosition = new Vector3(at, 0f);
        e.AddComponent<UIRect>().size = new Vector2(200f, 100f);
        e.AddComponent<Image>().color = color ?? Color.white;
        var caption = new GameObject("Caption");
        caption.SetParent(e);
        caption.AddComponent<UIRect>().size = new Vector2(180f, 80f);
        caption.AddComponent<Label>().text = name;
        return e;
    }

    /// <summary>Four elements in a row for one list, 300 pixels apart.</summary>
    public List<GameObject> Row(string prefix, float y) =>
        [.. Enumerable.Range(0, 4).Select(i => Element(prefix + i, new Vector2(-450f + 300f * i, y)))];

    public void Show()
    {
        ShownAt = Host.Now;
        Panel.SetActive(true);
    }

    public void Hide() => Panel.SetActive(false);

    /// <summary>Runs every tick that starts before <paramref name="seconds"/> after the last showing.</summary>
    public void RunTo(double seconds)
    {
        while (Host.Now - ShownAt < seconds - 1e-6) Host.Step();
    }

    public static float AlphaOf(GameObject e) => e.GetComponent<Image>()!.color.a;

    public static float CaptionAlphaOf(GameObject e) => e.FindChild("Caption")!.GetComponent<Label>()!.color.a;

    public static Vector3 At(GameObject e) => e.transform.localPosition;

    public void Dispose() => game.Dispose();
}
