using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>The tanks' particle effects: the level-up sparkle and the explosion of a destroyed tank.</summary>
public static class TankEffects
{
    private static readonly Lazy<Template> ExplosionTemplate = new(() => new Template("explosion", () =>
    {
        var o = new GameObject("Explosion");
        ParticleEffect fire = o.AddComponent<ParticleEffect>();
        fire.burstCount = 70;
        fire.minSpeed = 2f;
        fire.maxSpeed = 9f;
        fire.drag = 3f;
        fire.minLifetime = 0.45f;
        fire.maxLifetime = 1.1f;
        fire.minSize = 0.35f;
        fire.maxSize = 0.9f;
        fire.endSizeFactor = 0.3f;
        fire.radius = 0.3f;
        fire.startColor = Color.FromHex(0xFFD25A);
        fire.endColor = Color.FromHex(0x8A1E0E, 0f);
        fire.sortingOrder = DrawLayers.ExplosionFire;
        fire.playOnAwake = true;

        var smoke = new GameObject("Smoke");
        smoke.SetParent(o, worldPositionStays: false);
        ParticleEffect puff = smoke.AddComponent<ParticleEffect>();
        puff.burstCount = 25;
        puff.minSpeed = 0.5f;
        puff.maxSpeed = 2.5f;
        puff.drag = 1.5f;
        puff.minLifetime = 0.8f;
        puff.maxLifetime = 1.6f;
        puff.minSize = 0.5f;
        puff.maxSize = 1.1f;
        puff.endSizeFactor = 1.6f;
        puff.radius = 0.4f;
        puff.startColor = Color.FromHex(0x3A3A3A, 0.8f);
        puff.endColor = Color.FromHex(0x3A3A3A, 0f);
        puff.sortingOrder = DrawLayers.ExplosionSmoke;
        puff.playOnAwake = true;
        return o;
    }));

    /// <summary>A burst of fire and smoke that plays as soon as it is copied into the arena.</summary>
    public static Template Explosion => ExplosionTemplate.Value;

    /// <summary>Golden sparks thrown out around the tank when its cannon level rises.</summary>
    public static void SetUpLevelUp(ParticleEffect e)
    {
        e.burstCount = 28;
        e.minSpeed = 1.5f;
        e.maxSpeed = 4f;
        e.drag = 2.5f;
        e.minLifetime = 0.4f;
        e.maxLifetime = 0.8f;
        e.minSize = 0.12f;
        e.maxSize = 0.28f;
        e.endSizeFactor = 0.2f;
        e.radius = 0.55f;
        e.startColor = Color.FromHex(0xFFF2A0);
        e.endColor = Color.FromHex(0xFFB020, 0f);
        e.sortingOrder = DrawLayers.LevelUpSparks;
    }

    /// <summary>
    /// The player's level-up burst, thrown with the HUD's "Cannons level N" line: a wide ring of bright gold sparks,
    /// many more, faster and longer-lived than the sparkle every tank shows, so it reads at a glance at any window size.
    /// </summary>
    public static void SetUpPlayerLevelUp(ParticleEffect e)
    {
        e.burstCount = 110;
        e.minSpeed = 5f;
        e.maxSpeed = 11f;
        e.drag = 3.2f;
        e.minLifetime = 0.7f;
        e.maxLifetime = 1.4f;
        e.minSize = 0.25f;
        e.maxSize = 0.55f;
        e.endSizeFactor = 0.3f;
        e.radius = 0.9f;
        // Saturated gold to orange: it stands out on the pale floors as well as on the dark one.
        e.startColor = Color.FromHex(0xFFC414);
        e.endColor = Color.FromHex(0xFF5A00, 0f);
        e.sortingOrder = DrawLayers.LevelUpSparks;
    }
}
