/*
 * Tallies a physics world in one pass over its bodies and one over its contacts; the result is a
 * snapshot that later steps do not update.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Ferrox.Bench.Scenarios;

/// <summary>What an Aether world holds: bodies (enabled ones among them), fixtures, contacts and touching contacts.</summary>
internal readonly record struct WorldCounts(int Bodies, int Enabled, int Fixtures, int Contacts, int Touching)
{
    public static WorldCounts Of(World world)
    {
        int enabled = 0, fixtures = 0, touching = 0;
        for (int i = 0; i < world.BodyList.Count; i++)
        {
            Body b = world.BodyList[i];
            if (b.Enabled) enabled++;
            // Fixtures of disabled bodies are counted too.
            fixtures += b.FixtureList.Count;
        }

        foreach (var c in world.ContactList)
        {
            // A contact is listed once bounding boxes overlap but touches only when the shapes
            // meet, so Touching is at most Contacts.
            if (c.IsTouching) touching++;
        }

        return new WorldCounts(world.BodyList.Count, enabled, fixtures, world.ContactCount, touching);
    }

    public override string ToString() =>
        Bodies + " bodies (" + Enabled + " enabled), " + Fixtures + " fixtures, " + Contacts + " contacts (" + Touching + " touching)";
}
