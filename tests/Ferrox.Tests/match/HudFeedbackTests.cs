/*
 * Checks the match's visual feedback by building a gauge or cue on a bare page, changing the
 * player's state in a tank world and reading labels, colours and alphas after the host has
 * stepped. World.Settle comes before the change under test, so that the tank's set-up is done
 * first. Hits come from a toucher tagged as an opponent's bullet, level-ups from cannon points
 * followed by SetCanonSkin or a collected feed. One test goes through the real arena scene
 * instead, to cover a boosted start. Durations and peak alphas are taken from the classes' own
 * constants, so the tests follow when those are tuned.
 */
using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tanks;
using Ferrox.Tests.Tanks;
using Ferrox.Weapons;

namespace Ferrox.Tests.Match;

/// <summary>
/// What a player reads at a glance: the health gauge with its number and its flash on a hit, the level-up (a burst at
/// the tank, the level-up sound, "Cannons level N" for a moment) and the white hit flash on the player's tank.
/// </summary>
public sealed class HudFeedbackTests
{
    /// <summary>
    /// Makes the least a gauge or cue needs as a parent: a screen canvas with a "Gameplay" page
    /// stretched over it, the same names the arena scene uses.
    /// </summary>
    private static GameObject Page()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>().mode = CanvasMode.Screen;
        GameObject page = MenuWidgets.Widget(canvas, "Gameplay", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        page.GetComponent<UIRect>()!.stretch = true;
        return page;
    }

    /// <summary>
    /// The number and the bar treat fractions differently: health 0.5 reads as 1, so a living tank
    /// does not show 0, while the bar keeps the exact 0.005. The last row has a maximum other than
    /// 100, so the fill must be a ratio: 96 / 160 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "Health 100 / 100", 1f)]
    [InlineData(72f, 100f, "Health 72 / 100", 0.72f)]
    [InlineData(0.5f, 100f, "Health 1 / 100", 0.005f)]
    [InlineData(0f, 100f, "Health 0 / 100", 0f)]
    [InlineData(96f, 160f, "Health 96 / 160", 0.6f)]
    public void The_gauge_shows_the_player_s_health_as_a_bar_and_a_number(float health, float max, string text, float fill)
    {
        using var world = new TankWorld();
        HealthGauge gauge = HealthGauge.Build(Page(), 42f);
        world.Settle();
        world.Player.maxHealth = max;
        world.Player.health = health;
        world.Host.Step();
        Assert.Equal(text, gauge.label.text);
        Assert.Equal(fill, gauge.fill.fillAmount, 4);
        Assert.Equal(HealthGauge.ColorFor(fill), gauge.fill.color);
    }

    /// <summary>
    /// Both limits belong to the better colour: exactly 0.5 is still green and exactly 0.25 still
    /// amber.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0x55C95A)]
    [InlineData(0.5f, 0x55C95A)]
    [InlineData(0.49f, 0xF0A623)]
    [InlineData(0.25f, 0xF0A623)]
    [InlineData(0.24f, 0xE0412F)]
    public void The_bar_turns_amber_under_half_and_red_under_a_quarter(float fraction, uint rgb) =>
        Assert.Equal(Color.FromHex(rgb), HealthGauge.ColorFor(fraction));

    [Fact]
    public void A_hit_flashes_the_gauge_and_healing_does_not()
    {
        using var world = new TankWorld();
        HealthGauge gauge = HealthGauge.Build(Page(), 42f);
        world.Settle();
        // The gauge has now read the full health, and that first reading must not count as a hit.
        world.Host.Step(2);
        Assert.Equal(0f, gauge.flash.color.a);

        TankWorld.Toucher("OppBullet", world.Player.transform.position);
        Assert.True(world.Host.RunUntil(() => world.Player.health < 100f, 0.5));
        // Gives the gauge a step after the health change, so that its label and flash reflect the
        // hit.
        world.Host.Step();
        Assert.Equal("Health 96 / 100", gauge.label.text);
        float first = gauge.flash.color.a;
        Assert.InRange(first, 0.5f, HealthGauge.FlashAlpha);
        Assert.Equal(1f, gauge.flash.color.r);
        world.Host.RunFor(0.15);
        // The flash fades rather than switching off: after 0.15 s it has lost at least 0.1 of its
        // alpha but is still visible.
        Assert.InRange(gauge.flash.color.a, 0.01f, first - 0.1f);
        world.Host.RunFor(HealthGauge.FlashSeconds);
        Assert.Equal(0f, gauge.flash.color.a);

        // Regeneration raises the bar a second later, without a flash.
        Assert.True(world.Host.RunUntil(() => world.Player.health > 96f, 1.5));
        world.Host.Step();
        Assert.Equal("Health 99 / 100", gauge.label.text);
        Assert.Equal(0f, gauge.flash.color.a);
    }

    [Fact]
    public void A_cannon_level_up_throws_a_burst_at_the_tank_sounds_and_shows_the_line_for_a_moment()
    {
        // 38 points put the tank at level 2, near enough to the next level for one feed to lift it
        // to 3.
        using var world = new TankWorld(canonPoints: 38f);
        SoundManager sound = ArenaParts.AddSoundManager();
        sound.PlayMusicDefault = false;
        LevelUpCue cue = LevelUpCue.Build(Page());
        world.Settle();
        world.Host.Step();
        Assert.Equal(2, world.Player.canSkinIndex);
        ParticleEffect burst = cue.Burst!;
        Assert.NotNull(burst);
        Assert.Same(world.Player.gameObject, burst.gameObject.Parent);
        // Taken as a baseline, since reaching level 2 during set-up may already have played the
        // burst.
        int plays = burst.PlayCount;

        GameObject feed = GameObject.Instantiate(PickupTemplates.CanonFeed, world.Player.transform.position, PickupTemplates.CanonFeed.Rotation);
        Assert.True(world.Host.RunUntil(() => world.Player.canSkinIndex == 3, 0.5), "no level-up");
        double raisedAt = world.Host.Now;

        Assert.Equal(plays + 1, burst.PlayCount);
        Assert.True(burst.IsAlive);
        Assert.True(burst.Particles.Count > 50, burst.Particles.Count + " sparks");
        Assert.True(cue.Showing);
        Assert.Equal("Cannons level 3", cue.label.text);
        Assert.Equal(1f, cue.label.color.a);
        AudioSource levelUp = Assert.IsType<AudioSource>(sound.SOURCE4);
        Assert.NotNull(levelUp.clip);
        Assert.Contains("level-up", levelUp.clip!.name);
        Assert.True(levelUp.PlayGeneration > 0);

        // The two runs bracket the end of the line: at 0.2 s before ShowSeconds it is partly faded
        // but shown, and 0.05 s after it is gone.
        world.Host.RunFor(LevelUpCue.ShowSeconds - 0.2);
        Assert.True(cue.Showing);
        Assert.InRange(cue.label.color.a, 0.05f, 0.95f);
        world.Host.RunFor(0.25);
        Assert.False(cue.Showing);
        Assert.True(world.Host.Now - raisedAt < LevelUpCue.ShowSeconds + 0.1);
        _ = feed;
    }

    [Fact]
    public void A_climb_over_several_levels_shows_one_line_with_the_level_reached()
    {
        using var world = new TankWorld(canonPoints: 10f);
        LevelUpCue cue = LevelUpCue.Build(Page());
        world.Settle();
        world.Host.Step();
        var raised = new List<int>();
        // Subscribed after the set-up, so only the rises made below are collected.
        world.Player.CanonLevelRaised += raised.Add;
        world.Player._canonStrength = 45f;
        world.Player.SetCanonSkin();
        // Going from 10 to 45 points raises the event once with the level reached, not once per
        // level passed.
        Assert.Equal([3], raised);
        Assert.Equal("Cannons level 3", cue.label.text);

        // No rise, no line: more points at the top level change nothing.
        world.Player._canonStrength = 80f;
        world.Player.SetCanonSkin();
        // The first call at 80 points rises from 3 to 5; this repeat finds the level unchanged and
        // must add nothing to the list.
        world.Player.SetCanonSkin();
        Assert.Equal([3, 5], raised);
    }

    [Fact]
    public void A_boosted_start_shows_its_level_as_the_match_begins()
    {
        using var game = new FreshGame(seed: 3);
        Game.RegisterScenes();
        game.Host.LoadScene(ArenaScene.BuildIndex);
        game.Host.Step();
        // The boosted start's cannon points, given before the match as the reward does.
        UIHandler.Instance!._player!._canonStrength = UIHandler.BoostCanonPoints;
        Scenes.GameSceneFlow.StartMatch(game.Host);
        // Long enough for the match to set the tank up, yet short enough for the line to be still
        // on show.
        game.Host.RunFor(0.3);
        LevelUpCue cue = game.Host.Engine.Scene.Roots.Single(r => r.name == "UIHandler").FindChild("Canvas/Gameplay")!.GetComponent<LevelUpCue>()!;
        Assert.Equal(1, Live.Player.canSkinIndex);
        Assert.True(cue.Showing, "no level-up line at the start of a boosted match");
        Assert.Equal("Cannons level 1", cue.label.text);
        Assert.Equal(1, cue.Burst!.PlayCount);
    }

    [Fact]
    public void An_opponent_s_level_up_shows_no_line()
    {
        using var world = new TankWorld();
        LevelUpCue cue = LevelUpCue.Build(Page());
        world.Settle();
        // Only the player's level-ups belong on this page, so a second tank gains the points while
        // the player's stay as they were.
        BasePlayer opponent = TankWorld.Tank<BasePlayer>("Opponent", new Vector3(10f, 0f, 0f), canonPoints: 10f);
        world.Host.Step(2);
        opponent._canonStrength = 30f;
        opponent.SetCanonSkin();
        world.Host.Step();
        Assert.False(cue.Showing);
    }

    [Fact]
    public void A_hit_flashes_the_player_s_tank_white_for_a_tenth_of_a_second_and_never_tints_the_hull()
    {
        using var world = new TankWorld();
        world.Settle();
        Player p = world.Player;
        TankWorld.Toucher("OppBullet", p.transform.position);
        Assert.True(world.Host.RunUntil(() => p.health < 100f, 0.5));
        double hitAt = world.Host.Now;

        HitFlash flash = p.GetComponent<HitFlash>()!;
        SpriteRenderer sheet = flash.sheet!;
        Assert.True(sheet.enabled);
        Assert.Same(p.gameObject, sheet.gameObject.Parent);
        // The flash has to sort above the top skin too, or that part of the tank would cover it.
        Assert.True(sheet.sortingOrder > p.topSkin.sortingOrder, "the flash is drawn under part of the tank");
        Assert.Equal(1f, sheet.color.r);
        Assert.Equal(1f, sheet.color.g);
        Assert.Equal(1f, sheet.color.b);
        Assert.InRange(sheet.color.a, 0.5f, HitFlash.PeakAlpha);

        // The silhouette has the hull's shape: white where the hull is drawn, clear where it is not.
        Sprite hull = p._body.sprite!;
        Sprite white = sheet.sprite!;
        Assert.Equal(hull.WorldSize, white.WorldSize);
        int opaque = 0;
        // Starts at 3 and steps by 4 to visit the alpha byte of each four-byte pixel; i - 1 is
        // then the colour byte just before it.
        for (int i = 3; i < hull.Image.Pixels.Length; i += 4)
        {
            Assert.Equal(hull.Image.Pixels[i], white.Image.Pixels[i]);
            if (white.Image.Pixels[i] > 0)
            {
                opaque++;
                Assert.Equal(255, white.Image.Pixels[i - 1]);
            }
        }

        // Guards the loop above, which would also pass on two wholly clear images.
        Assert.True(opaque > 100);
        // The silhouette is kept per hull sprite: asking again returns the same object instead of
        // building another.
        Assert.Same(white, Silhouettes.Of(hull));

        // Through the flash and after it, the hull keeps its own colours.
        while (world.Host.Now < hitAt + 0.5)
        {
            Assert.Equal(Color.white, p.mainMat!.color);
            // The small margin absorbs rounding in the summed clock, so a tick landing exactly on
            // the flash's end is not judged too early.
            if (world.Host.Now >= hitAt + HitFlash.Seconds + 1e-6) Assert.False(sheet.enabled, "still flashing at " + (world.Host.Now - hitAt));
            world.Host.Step();
        }
    }
}
