/*
 * Checks which sound clips a tank's actions start. A test builds a TankWorld, adds a sound manager
 * through AddSound and lets the world settle, so that the manager and the tanks are past their
 * start steps before anything happens. It then drops a pickup, places a toucher, fires or moves
 * the stick, and steps the host so the contact or movement is handled. The effect sources are read
 * back through Started, which turns a source into the name of its last clip; the engine source is
 * read through isPlaying.
 */
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Weapons;

namespace Ferrox.Tests.Tanks;

/// <summary>
/// What the tanks ask the sound manager to play: pickups and level-ups only on the player's tank, the ram, the volley,
/// the death, and the engine sound while the stick is pushed. Each effect source gets clips named "s2 7" and so on, so
/// a test reads which clip of which source was started last.
/// </summary>
public sealed class TankSoundTests
{
    private static SoundManager AddSound()
    {
        var holder = new GameObject("SoundManager");
        SoundManager sound = holder.AddComponent(new SoundManager(static () => GameSettingsKeeper.Ensure()));
        sound.PlayMusicDefault = false;
        sound.SOURCE2 = Source(holder);
        sound.SOURCE3 = Source(holder);
        sound.SOURCE4 = Source(holder);
        sound.playerMotionSource = Source(holder);
        sound.playerMotionSource.clip = Clip("motion");
        sound.playerMotionSource.loop = true;
        // The array lengths must cover the highest clip index expected below: 7 on source 2, 1 on
        // source 3 and 0 on source 4.
        sound.source2clips = Clips("s2", 10);
        sound.source3clips = Clips("s3", 2);
        sound.source4clips = Clips("s4", 1);
        return sound;
    }

    // The clip a source was last started with, or "" when it was never started.
    private static string Started(AudioSource? source) => source is { PlayGeneration: > 0, clip: { } c } ? c.name : "";

    /// <summary>
    /// A canon feed is worth 2 points, so the row starting at 18 reaches 20 and gains a level,
    /// which adds the clip on source 4. The row starting at 10 ends at 12 and sounds the pickup
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("BulletFeed", 10f, "s2 7", "")]
    [InlineData("CanonFeed", 10f, "s2 7", "")]
    [InlineData("CanonFeed", 18f, "s2 7", "s4 0")]
    [InlineData("Health", 10f, "s2 7", "")]
    public void The_player_s_tank_sounds_its_pickups_and_level_ups(string pickup, float points, string source2, string source4)
    {
        using var world = new TankWorld(canonPoints: points);
        SoundManager sound = AddSound();
        world.Settle();
        Touch(world, pickup, world.Player.transform.position);

        Assert.Equal(source2, Started(sound.SOURCE2));
        Assert.Equal(source4, Started(sound.SOURCE4));
    }

    [Theory]
    [InlineData("BulletFeed", 10f)]
    [InlineData("CanonFeed", 18f)]
    [InlineData("Health", 10f)]
    public void An_opponent_s_pickups_and_level_ups_play_nothing(string pickup, float points)
    {
        using var world = new TankWorld(canonPoints: points);
        SoundManager sound = AddSound();
        // Far from the player's tank at the origin, so the opponent is the one that touches the
        // pickup and no player sound can mix in.
        var at = new Vector3(20f, 10f, 0f);
        AIPlayer tank = TankWorld.Tank<AIPlayer>("Opponent", at, points);
        world.Settle();
        OpponentStands(tank);
        int before = tank.canSkinIndex;
        Touch(world, pickup, at);

        // The canon row goes from 18 to 20 points, and the skin index rising by one proves that
        // the level-up took place. The silence checked next is therefore not that of a pickup
        // nobody collected.
        Assert.Equal(pickup == "CanonFeed" ? before + 1 : before, tank.canSkinIndex);
        Assert.Equal("", Started(sound.SOURCE2));
        Assert.Equal("", Started(sound.SOURCE4));
    }

    [Fact]
    public void A_ram_sounds_clip_1_of_source_2_and_an_opponent_bullet_nothing()
    {
        using var world = new TankWorld();
        SoundManager sound = AddSound();
        world.Settle();
        // The silent case has to come first: Started reports the last start of a source, so a clip
        // left by the ram would hide whether the bullet had played one.
        TankWorld.Toucher("OppBullet", world.Player.transform.position);
        world.Host.Step(2);
        Assert.Equal("", Started(sound.SOURCE2));

        TankWorld.Toucher("Opponent", world.Player.transform.position, solid: true);
        world.Host.Step(2);
        Assert.Equal("s2 1", Started(sound.SOURCE2));
    }

    [Fact]
    public void A_volley_sounds_the_shot_only_with_ammunition_and_the_death_its_own_clip()
    {
        using var world = new TankWorld();
        SoundManager sound = AddSound();
        world.Settle();
        Player p = world.Player;
        // The empty tank is tried before the loaded one for the same reason: once the shot clip
        // has started, source 3 no longer reads as never started.
        p._bullets = 0;
        p.Shoot();
        Assert.Equal("", Started(sound.SOURCE3));

        p._bullets = 5;
        p.Shoot();
        Assert.Equal("s3 0", Started(sound.SOURCE3));

        // Low enough for a single opponent bullet to be fatal. The death shares source 3 with the
        // shot, so the name changes from "s3 0" to "s3 1".
        p.health = 4f;
        TankWorld.Toucher("OppBullet", p.transform.position);
        world.Host.Step(2);
        Assert.Equal("s3 1", Started(sound.SOURCE3));
    }

    [Fact]
    public void The_engine_sounds_while_the_stick_is_pushed_and_stops_on_release()
    {
        using var world = new TankWorld();
        SoundManager sound = AddSound();
        world.Settle();
        Assert.False(sound.playerMotionSource!.isPlaying);

        world.Stick.SetDrag(new Vector2(0f, 1f));
        world.Host.Step(3);
        Assert.True(sound.playerMotionSource.isPlaying);
        // Three ticks with the stick held must give one start. Starting the looping clip again on
        // every tick would raise the generation further and keep cutting the sound back to its
        // beginning.
        Assert.Equal(1, sound.playerMotionSource.PlayGeneration);

        world.Stick.ReleaseDrag();
        world.Host.Step();
        Assert.False(sound.playerMotionSource.isPlaying);
    }

    // The engine hum used to loop on over the game-over page after a death while driving (the dead tank's frame step
    // no longer runs, so the stick's release never reached it).
    [Theory]
    [InlineData("destroyed")]
    [InlineData("taken out by a completed challenge")]
    public void The_engine_stops_when_the_tank_leaves_the_match_while_driving(string how)
    {
        using var world = new TankWorld();
        SoundManager sound = AddSound();
        world.Settle();
        world.Stick.SetDrag(new Vector2(0f, 1f));
        world.Host.Step(3);
        Assert.True(sound.playerMotionSource!.isPlaying);

        Player p = world.Player;
        // The two labels pick the way out of the match: a fatal bullet, or a direct call of
        // hideplayer.
        if (how == "destroyed")
        {
            p.health = 4f;
            TankWorld.Toucher("OppBullet", p.transform.position);
        }
        else
        {
            p.hideplayer();
        }

        // The stick is still pushed during these two seconds, so the silence has to come from the
        // tank leaving and not from a release.
        world.Host.RunFor(2.0);
        Assert.False(sound.playerMotionSource.isPlaying);
    }

    // The opponent must not drive off the pickup or turn toward anything while the test watches.
    private static void OpponentStands(AIPlayer tank)
    {
        tank.canMove = false;
        tank.isAlwaysMove = true;
        tank.Direction = Vector3.Zero;
    }

    /// <summary>
    /// Puts the pickup right on the given spot, so it overlaps the tank there, and runs two ticks
    /// for the contact to be handled. Health comes out of the pool while the feeds are
    /// instantiated. A name other than "Health" or "BulletFeed" yields a canon feed, so a misspelt
    /// row would not fail here.
    /// </summary>
    private static void Touch(TankWorld world, string pickup, Vector3 at)
    {
        if (pickup == "Health")
        {
            Pool.Get(PickupTemplates.Health, at);
        }
        else
        {
            Template t = pickup == "BulletFeed" ? PickupTemplates.BulletFeed : PickupTemplates.CanonFeed;
            GameObject.Instantiate(t, at, t.Rotation);
        }

        world.Host.Step(2);
    }

    /// <summary>
    /// Gives every source a child object of its own under the manager's holder, so the sources can
    /// be started and read independently.
    /// </summary>
    private static AudioSource Source(GameObject holder)
    {
        var o = new GameObject("source");
        o.SetParent(holder, worldPositionStays: false);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The samples are all zero; the tests look at nothing but the name.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new short[22050]);

    private static AudioClip[] Clips(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Clip(prefix + " " + i)).ToArray();
}
