using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// One 64-bit value (FNV-1a over bit patterns) that sums up what a match decided: every active tank's position,
/// rotation, health, score, kills, cannon points and ammunition, every active bullet's position, and the wallet (the
/// stored coins and the coins of the running match). Objects are visited in hierarchy order of the scene (roots in
/// order, each object before its children), which is the order the engine runs them in, so two runs that agree on the
/// scene agree on the value. Nothing visual (particles, pages, tweens) takes part. Two runs that end with the same
/// hash played the same match; a replay compares its hash with the recorded one.
/// </summary>
public static class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of the current engine's scene and the wallet as they stand.</summary>
    public static ulong Current() => Of(Engine.Current.Scene);

    /// <summary>The hash of <paramref name="scene"/> and the wallet as they stand.</summary>
    public static ulong Of(Scene scene)
    {
        ulong h = OffsetBasis;
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], ref h, null);
        Mix(ref h, StoreManager.totalCoins);
        Mix(ref h, Player._coins);
        return h;
    }

    /// <summary>
    /// Writes every value the hash takes in, one object a line (its path, then the values, floats also as bit
    /// patterns), and the wallet, so two runs whose hashes part can be compared line by line to find the value that
    /// parted first. A diagnostic: the headless run writes it when asked (<c>FERROX_HASH_TRACE</c>).
    /// </summary>
    public static void Dump(Scene scene, TextWriter to)
    {
        ulong h = OffsetBasis;
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], ref h, to);
        to.WriteLine("wallet " + StoreManager.totalCoins + " " + Player._coins);
    }

    /// <summary>The hash as the command line and the headless summary print it: 0x and 16 hex digits.</summary>
    public static string Format(ulong hash) => "0x" + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Visit(GameObject obj, ref ulong h, TextWriter? dump)
    {
        if (!obj.activeInHierarchy) return;
        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case BasePlayer tank:
                    Mix(ref h, 1);
                    Mix(ref h, tank.transform.position);
                    Quaternion r = tank.transform.rotation;
                    Mix(ref h, r.X);
                    Mix(ref h, r.Y);
                    Mix(ref h, r.Z);
                    Mix(ref h, r.W);
                    Mix(ref h, tank.health);
                    Mix(ref h, tank._score);
                    Mix(ref h, tank is Player p ? p.kills : 0);
                    Mix(ref h, tank._canonStrength);
                    Mix(ref h, tank._bullets);
                    dump?.WriteLine("tank " + obj.name + " pos " + Text(tank.transform.position) + " rot " + Text(r.X) + " " + Text(r.Y) + " "
                        + Text(r.Z) + " " + Text(r.W) + " health " + tank.health + " score " + tank._score + " canon " + tank._canonStrength
                        + " bullets " + tank._bullets);
                    break;
                case Bullet bullet:
                    Mix(ref h, 2);
                    Mix(ref h, bullet.transform.position);
                    dump?.WriteLine("bullet " + obj.name + " pos " + Text(bullet.transform.position));
                    break;
            }
        }

        IReadOnlyList<GameObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], ref h, dump);
    }

    private static string Text(Vector3 v) => Text(v.X) + " " + Text(v.Y) + " " + Text(v.Z);

    private static string Text(float f) =>
        f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "/" + BitConverter.SingleToInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, v.X);
        Mix(ref h, v.Y);
        Mix(ref h, v.Z);
    }

    // -0 and +0 are one value to the game; so they are to the hash.
    private static void Mix(ref ulong h, float f) => Mix(ref h, f == 0f ? 0 : BitConverter.SingleToInt32Bits(f));

    private static void Mix(ref ulong h, int value)
    {
        uint v = unchecked((uint)value);
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * Prime;
            v >>= 8;
        }
    }
}
