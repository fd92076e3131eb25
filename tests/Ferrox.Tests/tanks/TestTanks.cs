using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Tanks;

namespace Ferrox.Tests.Tanks;

/// <summary>Tank components for the tests' own tanks: of a type named by the test, on a template's parts or on loose ones.</summary>
internal static class TestTanks
{
    /// <summary>A tank component of type <typeparamref name="T"/> (the common tank, the player's or an opponent) on <paramref name="parts"/>.</summary>
    public static T Make<T>(TankParts parts) where T : BasePlayer
    {
        BasePlayer tank = typeof(T) == typeof(Player) ? new Player(parts)
            : typeof(T) == typeof(AIPlayer) ? new AIPlayer(parts)
            : typeof(T) == typeof(BasePlayer) ? new BasePlayer(parts)
            : throw new ArgumentException("no tank of type " + typeof(T).Name);
        return (T)tank;
    }

    /// <summary>
    /// A bare tank component for <paramref name="root"/>: its label, bar and sprites sit on an object of their own, away
    /// from the tank, so the tank finds no sprite renderer of its own at start (nothing for the damage flash to tint).
    /// </summary>
    public static T Bare<T>(GameObject root) where T : BasePlayer => root.AddComponent(Make<T>(LooseParts()));

    private static TankParts LooseParts()
    {
        var holder = new GameObject("loose tank parts");
        T Part<T>(string name) where T : Component, new()
        {
            var o = new GameObject(name);
            o.SetParent(holder, worldPositionStays: false);
            return o.AddComponent<T>();
        }

        return new TankParts
        {
            Name = Part<Label>("Name"),
            LabelCanvas = Part<Canvas>("Label"),
            HealthBar = Part<Image>("Health"),
            Body = Part<SpriteRenderer>("Hull"),
            Top = Part<SpriteRenderer>("Top"),
            Cannon = Part<SpriteRenderer>("Cannon"),
            Shadow = Part<SpriteRenderer>("Shadow"),
        };
    }
}
