/*
 * Builds the objects that physics tests put into a world and records what the engine tells them.
 * Each factory method creates a named, tagged object, places it, then attaches a collider and a
 * probe; tanks and bullets also get a rigid body. When the engine steps, it calls the probe's
 * enter methods, which append to one list in order of arrival. Tests reach that list through the
 * Probe extension and set objects in motion with Move.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;

namespace Ferrox.Tests.Platform.Physics;

/// <summary>Records the contact and sensing steps its object receives, as "contact:OTHER" and "sense:OTHER".</summary>
internal sealed class PhysicsProbe : Component
{
    public List<string> Events { get; } = [];

    public Action<Contact>? OnContact { get; set; }

    public int Contacts => Events.Count(e => e.StartsWith("contact:", StringComparison.Ordinal));

    public int Senses => Events.Count(e => e.StartsWith("sense:", StringComparison.Ordinal));

    protected internal override void OnContactEnter(Contact contact)
    {
        Events.Add("contact:" + contact.gameObject.name);
        // Runs after the entry is added, so a handler that reads Events already finds this contact
        // in it.
        OnContact?.Invoke(contact);
    }

    protected internal override void OnSenseEnter(Collider other) => Events.Add("sense:" + other.gameObject.name);
}

/// <summary>Writes its object's position every frame step, as the game moves tanks and bullets.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerTick { get; set; }

    /// <summary>
    /// Adds a fixed amount per call with no time factor: ten updates with PerTick.X at 0.1 move the
    /// object by 1.
    /// </summary>
    protected internal override void Update() => transform.position += PerTick;
}

/// <summary>Builds the kinds of physics objects the game uses: tanks, bullets, pickups, walls.</summary>
internal static class PhysicsScene
{
    public static GameObject Tank(string name, float x, float y, bool withSensor = false)
    {
        var tank = new GameObject(name) { tag = "Player" };
        tank.transform.position = new Vector3(x, y, 0);
        tank.AddComponent<Rigidbody2D>();
        tank.AddComponent<BoxCollider2D>();
        tank.AddComponent<PhysicsProbe>();
        if (withSensor)
        {
            var sensor = new GameObject(name + "-sensor");
            // Keeping the local position centres the sensor on the tank wherever the tank was
            // placed; for a tank at x = 9 the 4 × 4 area spans 7 to 11.
            sensor.SetParent(tank, worldPositionStays: false);
            sensor.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(4, 4) });
            sensor.AddComponent<PhysicsProbe>();
        }

        return tank;
    }

    public static GameObject Bullet(string name, float x, float y)
    {
        var bullet = new GameObject(name) { tag = "PlayerBullet" };
        bullet.transform.position = new Vector3(x, y, 0);
        bullet.AddComponent<Rigidbody2D>();
        // Full side lengths, so the box reaches 0.1 from its centre each way.
        bullet.AddComponent(new BoxCollider2D { size = new Vector2(0.2f, 0.2f), solid = false });
        bullet.AddComponent<PhysicsProbe>();
        return bullet;
    }

    /// <summary>A pickup: no rigid body (a static body of its own), reports contacts, pushes nothing.</summary>
    public static GameObject Pickup(string name, float x, float y)
    {
        var pickup = new GameObject(name) { tag = "BulletFeed" };
        pickup.transform.position = new Vector3(x, y, 0);
        pickup.AddComponent(new BoxCollider2D { size = new Vector2(0.6f, 0.6f), solid = false });
        pickup.AddComponent<PhysicsProbe>();
        return pickup;
    }

    public static GameObject Wall(string name, float x, float y, float w, float h)
    {
        var wall = new GameObject(name) { tag = "border" };
        wall.transform.position = new Vector3(x, y, 0);
        // The size is taken before the transform's scale: w = 0.5 under a scale of 2 covers 1
        // unit.
        wall.AddComponent(new BoxCollider2D { size = new Vector2(w, h) });
        wall.AddComponent<PhysicsProbe>();
        return wall;
    }

    /// <summary>
    /// The object must carry a probe, as those built here do; the null-forgiving operator only
    /// silences the compiler.
    /// </summary>
    public static PhysicsProbe Probe(this GameObject obj) => obj.GetComponent<PhysicsProbe>()!;

    public static Mover Move(this GameObject obj, float dx, float dy) =>
        obj.AddComponent(new Mover { PerTick = new Vector3(dx, dy, 0) });

    public static Vector2 XY(this GameObject obj) => new(obj.transform.position.X, obj.transform.position.Y);
}
