using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Scenes;

/// <summary>
/// The loading popup's spinner: a ring of dots, one bright and the others fading behind it, the bright one stepping
/// round the ring once every <see cref="TurnSeconds"/> seconds of game time.
/// </summary>
internal sealed class LoadingSpinner : Component
{
    /// <summary>Game seconds for one turn of the bright dot.</summary>
    public const float TurnSeconds = 1.2f;

    /// <summary>The dots in clockwise order, starting at the top.</summary>
    public Image[] dots = [];

    /// <summary>Opacity of the dot furthest behind the bright one (0..1).</summary>
    public float dimmest = 0.18f;

    protected override void Update()
    {
        int n = dots.Length;
        if (n == 0) return;
        double turns = Time.timeAsDouble / TurnSeconds;
        double head = (turns - Math.Floor(turns)) * n;
        for (int i = 0; i < n; i++)
        {
            // How many steps the dot is behind the bright one, 0 .. n - 1.
            double behind = (head - i + n) % n;
            float alpha = 1f - (1f - dimmest) * (float)(behind / n);
            Image dot = dots[i];
            dot.color = dot.color with { a = alpha };
        }
    }
}
