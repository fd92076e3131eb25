using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tanks;

/// <summary>
/// The white flash that marks a hit on the player's tank: for <see cref="Seconds"/> of game time a white silhouette of
/// the hull's current frame is drawn over the whole tank, fading from <see cref="PeakAlpha"/> to nothing. The hull's own
/// colours are never tinted, so a hit cannot read as a red skin. The player's damage routine calls <see cref="Flash"/>;
/// the flash's renderer is made under the tank the first time. A hidden hull (a destroyed tank) shows no flash.
/// </summary>
public class HitFlash : Component
{
    /// <summary>Seconds a flash lasts.</summary>
    public const float Seconds = 0.1f;

    /// <summary>Opacity of the silhouette at the hit.</summary>
    public const float PeakAlpha = 0.9f;

    /// <summary>Name of the silhouette's object under the tank.</summary>
    public const string SheetName = "HitFlash";

    /// <summary>The hull whose shape flashes.</summary>
    public SpriteRenderer? hull;

    /// <summary>The silhouette drawn over the tank.</summary>
    public SpriteRenderer? sheet;

    private double _at = double.NegativeInfinity;

    /// <summary>Starts a flash now (a second hit restarts it).</summary>
    public void Flash()
    {
        hull ??= GetComponent<BasePlayer>()?._body;
        if (sheet is null)
        {
            GameObject o = SceneParts.Child(gameObject, SheetName);
            sheet = o.AddComponent<SpriteRenderer>();
            sheet.sortingOrder = DrawLayers.TankHitFlash;
        }

        _at = Time.timeAsDouble;
        Show();
    }

    /// <summary>Opacity of the flash now.</summary>
    public float AlphaNow()
    {
        double since = Time.timeAsDouble - _at;
        if (since < 0.0 || since >= Seconds) return 0f;
        return PeakAlpha * (1f - (float)(since / Seconds));
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (sheet is null) return;
        float alpha = AlphaNow();
        bool on = alpha > 0f && hull is not null && hull.enabled && hull.sprite is not null;
        if (on)
        {
            sheet.sprite = Silhouettes.Of(hull!.sprite!);
            sheet.color = Color.white.WithAlpha(alpha);
        }

        if (sheet.enabled != on) sheet.enabled = on;
    }
}
