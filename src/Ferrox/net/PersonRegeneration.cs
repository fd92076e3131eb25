using Ferrox.Content;
using Ferrox.Services;

namespace Ferrox.Net;

/// <summary>
/// A person's tank heals as the player's tank does: <see cref="Player.RegenHealth"/> health every regeneration interval
/// of the game's difficulty (the player's own, taken when the tank is given), up to full health. Its clock counts
/// while the tank is at full health, so the first tick after a hit may heal at once, as the player's does. Stepped
/// from the tank's own frame step, in game time, so a tape played again heals alike.
/// </summary>
public sealed class PersonRegeneration
{
    /// <summary>Seconds between two regeneration ticks (0.75 s to 1.5 s by difficulty).</summary>
    public float Interval { get; private set; } = 1f;

    /// <summary>Seconds since the last regeneration tick.</summary>
    public float Since { get; internal set; }

    /// <summary>A new tank: the clock from zero at the difficulty's interval.</summary>
    public void Restart()
    {
        Since = 0f;
        Interval = DifficultyRules.For(PlayerSettings.Difficulty).RegenInterval;
    }

    /// <summary>One tick of <paramref name="dt"/> seconds for <paramref name="tank"/>.</summary>
    public void Step(BasePlayer tank, float dt)
    {
        Since += dt;
        if (!GameTimer.Due(Since, Interval) || tank.health >= tank.maxHealth) return;
        Since = 0f;
        tank.health = Math.Clamp(tank.health + Player.RegenHealth, 0f, tank.maxHealth);
        tank.UpdateHealthBar();
    }
}
