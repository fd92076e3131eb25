using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

namespace Ferrox.Match;

/// <summary>
/// The level-up the player cannot miss. When the player's cannon level rises (<see cref="BasePlayer.CanonLevelRaised"/>),
/// a wide burst of sparks is thrown at the tank (a particle effect of its own, added under the tank the first time the
/// cue sees it) and a line "Cannons level N" shows over the arena for <see cref="ShowSeconds"/> of game time, popping
/// in and fading out over its last <see cref="FadeSeconds"/>. The level-up sound is the tank's own (its ladder requests
/// it on every rung). The cue lives on the gameplay page and follows whichever tank is <see cref="GameManager.MainPlayer"/>.
/// </summary>
public class LevelUpCue : Component
{
    /// <summary>Seconds the line stays up.</summary>
    public const float ShowSeconds = 1.8f;

    /// <summary>Seconds of the line's fade at the end.</summary>
    public const float FadeSeconds = 0.45f;

    /// <summary>Name of the burst's object under the player's tank.</summary>
    public const string BurstName = "LevelUpBurst";

    /// <summary>The line "Cannons level N".</summary>
    public readonly Label label;

    private Player? _tank;
    private ParticleEffect? _burst;
    private double _shownAt = double.NegativeInfinity;
    private readonly Action<int> _onRaised;

    /// <summary>A cue that shows its line on <paramref name="label"/>.</summary>
    public LevelUpCue(Label label)
    {
        this.label = label;
        _onRaised = Raised;
    }

    /// <summary>The line for cannon level <paramref name="level"/>.</summary>
    public static string TextFor(int level) => "Cannons level " + level;

    /// <summary>The burst under the followed tank, once the cue has seen one.</summary>
    public ParticleEffect? Burst => _burst;

    /// <summary>True while the line shows.</summary>
    public bool Showing => label is not null && label.gameObject.activeSelf;

    /// <summary>Builds the hidden line and its cue under the gameplay page <paramref name="page"/>, above the middle, under the alert banner.</summary>
    public static LevelUpCue Build(GameObject page)
    {
        Label line = MenuWidgets.Text(page, "LevelUp", "", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 100f), 72f,
            MenuWidgets.Gold, TextAlign.Center, outline: true);
        line.gameObject.SetActive(false);
        return page.AddComponent(new LevelUpCue(line));
    }

    protected override void Update()
    {
        Follow(GameManager.MainPlayer);
        if (!Showing) return;
        double since = Time.timeAsDouble - _shownAt;
        if (since >= ShowSeconds)
        {
            label.gameObject.SetActive(false);
            return;
        }

        float fade = (float)Math.Clamp((ShowSeconds - since) / FadeSeconds, 0.0, 1.0);
        label.color = label.color.WithAlpha(fade);
    }

    protected override void OnDestroy() => Follow(null);

    /// <summary>Listens to <paramref name="tank"/> (and no longer to the tank before it); gives it its burst.</summary>
    public void Follow(Player? tank)
    {
        if (tank is not null && !GameObject.Exists(tank.gameObject)) tank = null;
        if (ReferenceEquals(tank, _tank)) return;
        if (_tank is not null) _tank.CanonLevelRaised -= _onRaised;
        _tank = tank;
        _burst = null;
        if (tank is null) return;
        tank.CanonLevelRaised += _onRaised;
        GameObject? holder = tank.gameObject.FindChild(BurstName);
        if (holder is null)
        {
            holder = SceneParts.Child(tank.gameObject, BurstName);
            TankEffects.SetUpPlayerLevelUp(holder.AddComponent<ParticleEffect>());
        }

        _burst = holder.GetComponent<ParticleEffect>();
    }

    /// <summary>
    /// Shows the line for cannon level <paramref name="level"/> (and plays the followed tank's burst, when it has one):
    /// the cue's own answer to its tank's level-up, and how a networked match's client, which has no tank of its own
    /// class, shows its tank's.
    /// </summary>
    public void Show(int level) => Raised(level);

    private void Raised(int level)
    {
        _burst?.Play();
        if (label is null) return;
        label.text = TextFor(level);
        label.color = label.color.WithAlpha(1f);
        label.gameObject.SetActive(true);
        label.transform.localScale = Vector3.One;
        Tween.Kill(label.transform);
        Tween.PunchScale(label.transform, new Vector3(0.35f, 0.35f, 0f), 0.45f, 6);
        _shownAt = Time.timeAsDouble;
    }
}
