using System.Globalization;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Match;

/// <summary>
/// The player's health in the HUD, beside the ammunition and cannon gauges: a bar filled to health / max health with
/// the number written on it ("Health 72 / 100"). The bar is green, amber under half and red under a quarter; every
/// tick in which the player's health drops, the bar flashes (a white sheet over it that fades out over
/// <see cref="FlashSeconds"/> of game time). Regeneration and pickups raise the bar without a flash. It reads
/// <see cref="GameManager.MainPlayer"/> every tick; with no player's tank it keeps what it last showed.
/// </summary>
public class HealthGauge : Component
{
    /// <summary>Seconds the flash of a hit takes to fade out.</summary>
    public const float FlashSeconds = 0.35f;

    /// <summary>Opacity of the flash at the tick of the hit.</summary>
    public const float FlashAlpha = 0.65f;

    public static readonly Color Healthy = Color.FromHex(0x55C95A);
    public static readonly Color Hurt = Color.FromHex(0xF0A623);
    public static readonly Color Critical = Color.FromHex(0xE0412F);

    /// <summary>The bar's fill (horizontal).</summary>
    public readonly Image fill;

    /// <summary>The number on the bar.</summary>
    public readonly Label label;

    /// <summary>The white sheet over the bar that flashes on a hit.</summary>
    public readonly Image flash;

    private BasePlayer? _tank;
    private float _lastHealth;
    private double _hitAt = double.NegativeInfinity;
    private int _shownHealth = -1;
    private int _shownMax = -1;

    /// <summary>A gauge that shows on <paramref name="fill"/> and <paramref name="label"/> and flashes <paramref name="flash"/>.</summary>
    public HealthGauge(Image fill, Label label, Image flash)
    {
        this.fill = fill;
        this.label = label;
        this.flash = flash;
    }

    /// <summary>Game time of the last hit seen (negative infinity before the first).</summary>
    public double LastHitAt => _hitAt;

    /// <summary>The line the gauge shows for <paramref name="health"/> of <paramref name="maxHealth"/>: both rounded up, so a tank alive shows at least 1.</summary>
    public static string TextFor(float health, float maxHealth) =>
        "Health " + Whole(health).ToString(CultureInfo.InvariantCulture) + " / " + Whole(maxHealth).ToString(CultureInfo.InvariantCulture);

    /// <summary>The bar's colour at fill fraction <paramref name="fraction"/>.</summary>
    public static Color ColorFor(float fraction) => fraction < 0.25f ? Critical : fraction < 0.5f ? Hurt : Healthy;

    /// <summary>
    /// Builds the gauge's row under <paramref name="panel"/> (the HUD's gauge panel), its middle
    /// <paramref name="fromTop"/> canvas pixels below the panel's top: the health icon and the bar with its number.
    /// </summary>
    public static HealthGauge Build(GameObject panel, float fromTop)
    {
        GameObject icon = MenuWidgets.Widget(panel, "HealthIcon", new Vector2(0f, 1f), new Vector2(50f, -fromTop), new Vector2(56f, 56f));
        icon.AddComponent<Image>().sprite = PickupSprites.Health;
        GameObject back = MenuWidgets.Widget(panel, "HealthBarBack", new Vector2(0f, 1f), new Vector2(250f, -fromTop), new Vector2(320f, 46f));
        back.AddComponent<Image>().color = Color.FromHex(0x18181C);
        GameObject bar = MenuWidgets.Widget(back, "HealthBar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 38f));
        Image fill = bar.AddComponent<Image>();
        fill.color = Healthy;
        fill.fillMethod = FillMethod.Horizontal;
        GameObject sheet = MenuWidgets.Widget(back, "HealthFlash", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 46f));
        Image flash = sheet.AddComponent<Image>();
        flash.color = Color.white.WithAlpha(0f);
        Label text = MenuWidgets.Text(back, "HealthText", TextFor(100f, 100f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(312f, 42f), 30f,
            Color.white, TextAlign.Center, outline: true);

        return back.AddComponent(new HealthGauge(fill, text, flash));
    }

    protected override void Update()
    {
        BasePlayer? tank = GameManager.MainPlayer;
        if (tank is null || !GameObject.Exists(tank.gameObject))
        {
            ShowFlash();
            return;
        }

        float health = tank.health;
        float max = tank.maxHealth;
        // A new tank (a new match) starts its own record; a drop of the same tank's health is a hit.
        if (!ReferenceEquals(tank, _tank))
        {
            _tank = tank;
            _hitAt = double.NegativeInfinity;
        }
        else if (health < _lastHealth)
        {
            _hitAt = Time.timeAsDouble;
        }

        _lastHealth = health;
        float fraction = max > 0f ? Math.Clamp(health / max, 0f, 1f) : 0f;
        if (fill is not null)
        {
            fill.fillAmount = fraction;
            fill.color = ColorFor(fraction);
        }

        // The line is written only when a shown number changes: a running match makes no garbage here.
        int shownHealth = Whole(health), shownMax = Whole(max);
        if (label is not null && (shownHealth != _shownHealth || shownMax != _shownMax || label.text.Length == 0))
        {
            label.text = TextFor(health, max);
            _shownHealth = shownHealth;
            _shownMax = shownMax;
        }

        ShowFlash();
    }

    /// <summary>
    /// The flash of a hit on a tank the gauge does not watch itself: a networked match's client, whose own tank is known
    /// from the server's snapshots, calls it when their health drops.
    /// </summary>
    public void Hit()
    {
        _hitAt = Time.timeAsDouble;
        ShowFlash();
    }

    /// <summary>Opacity of the flash now: <see cref="FlashAlpha"/> at the hit, fading linearly to 0 over <see cref="FlashSeconds"/>.</summary>
    public float FlashNow()
    {
        double since = Time.timeAsDouble - _hitAt;
        if (since < 0.0 || since >= FlashSeconds) return 0f;
        return FlashAlpha * (1f - (float)(since / FlashSeconds));
    }

    private void ShowFlash()
    {
        if (flash is not null) flash.color = Color.white.WithAlpha(FlashNow());
    }

    private static int Whole(float v) => (int)Math.Clamp(MathF.Ceiling(v - 1e-4f), 0f, int.MaxValue);
}
