/*
 * Checks the tables that describe the tank types: upgrade records, sprites, the flat skin index
 * and the barrel layout of each cannon level. The tests share no state and can run in any order.
 * Sprite checks go down to the image bytes through the helpers at the end of the class, which read
 * four bytes a pixel: three colour channels, then alpha. Table sizes are compared with the
 * UpgradeHandler constants, so a change to those constants must be matched in the tables.
 */
using Ferrox.Content;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Frontend;

/// <summary>The fifteen tank types: their health and bullet speed, and complete, distinct sprite tables.</summary>
public sealed class TankTypeTablesTests
{
    [Fact]
    public void Type_0_keeps_the_record_defaults_and_later_types_rise_to_300_health_and_0_3_speed()
    {
        TankUpgrade[] table = TankTypes.Upgrades();
        Assert.Equal(UpgradeHandler.TankTypeCount, table.Length);
        var defaults = new TankUpgrade();
        Assert.Equal(100f, defaults.health);
        Assert.Equal(0.2f, defaults.bulletSpeed);
        Assert.Equal(defaults.health, table[0].health);
        Assert.Equal(defaults.bulletSpeed, table[0].bulletSpeed);
        Assert.Equal(300f, table[^1].health);
        // Compared to five decimals, so float rounding in the last step of the table does not fail
        // the test.
        Assert.Equal(0.3f, table[^1].bulletSpeed, 5);
        // Starts at 1 because each type is compared with the one before it; equal neighbours fail
        // as well as falling ones.
        for (int t = 1; t < table.Length; t++)
        {
            Assert.True(table[t].health > table[t - 1].health);
            Assert.True(table[t].bulletSpeed > table[t - 1].bulletSpeed);
        }
    }

    [Fact]
    public void Each_scene_gets_its_own_records()
    {
        TankUpgrade[] a = TankTypes.Upgrades();
        // Changes a record in one result and then asks for a new one. A shared array or shared
        // records would show the 1 again.
        a[2].health = 1f;
        Assert.NotEqual(1f, TankTypes.Upgrades()[2].health);
    }

    [Fact]
    public void Every_type_has_six_skins_with_two_frames_six_cannon_levels_and_a_bullet()
    {
        TankSkin[] skins = TankSprites.Skins;
        Assert.Equal(UpgradeHandler.TankTypeCount, skins.Length);
        // Collects body, top and cannon sprites across all types, so a sprite used in two places
        // is counted once.
        var all = new HashSet<Sprite>();
        foreach (TankSkin t in skins)
        {
            Assert.Equal(UpgradeHandler.SkinsPerType, t.bodies.Length);
            Assert.Equal(UpgradeHandler.SkinsPerType, t.topSkins.Length);
            Assert.Equal(UpgradeHandler.CanonLevels, t.canonSkins.Length);
            Assert.NotNull(t.bulletSkin);
            foreach (BodySkin b in t.bodies)
            {
                Assert.Equal(2, b.bodySkins.Length);
                Assert.False(SamePixels(b.bodySkins[0], b.bodySkins[1]), "track frames must differ");
                all.Add(b.bodySkins[0]);
                all.Add(b.bodySkins[1]);
            }

            all.UnionWith(t.topSkins);
            all.UnionWith(t.canonSkins);
        }

        // Each type adds 6 skins × 2 frames, 6 tops and 6 cannon levels, which makes 24, and 15
        // types make 360. One shared sprite brings the count to 359. Bullets are not part of it.
        Assert.Equal(15 * (12 + 6 + 6), all.Count);
    }

    [Fact]
    public void Hull_silhouettes_differ_between_types_and_colours_between_skins()
    {
        TankSkin[] skins = TankSprites.Skins;
        for (int a = 0; a < skins.Length; a++)
        {
            for (int b = a + 1; b < skins.Length; b++)
            {
                // Only the first frame of skin 0 stands for each type, and every pair is compared
                // once because b starts past a.
                Assert.True(Silhouette(skins[a].bodies[0].bodySkins[0]) != Silhouette(skins[b].bodies[0].bodySkins[0]),
                    $"types {a} and {b} share a hull silhouette");
            }
        }

        // Colours are compared among the skins of type 0 only.
        Color[] mean = skins[0].bodies.Select(b => MeanColour(b.bodySkins[0])).ToArray();
        for (int a = 0; a < mean.Length; a++)
        {
            for (int b = a + 1; b < mean.Length; b++)
            {
                float d = MathF.Abs(mean[a].r - mean[b].r) + MathF.Abs(mean[a].g - mean[b].g) + MathF.Abs(mean[a].b - mean[b].b);
                // The distance is the sum of three channel differences on a 0 to 1 scale, so 0.05
                // in each channel is about the limit.
                Assert.True(d > 0.15f, $"skins {a} and {b} look alike ({d})");
            }
        }
    }

    [Fact]
    public void Every_sprite_has_a_dark_outline_around_a_drawn_shape()
    {
        foreach (TankSkin t in TankSprites.Skins)
        {
            // Takes one sample of each kind of sprite per type: the first body frame, the first
            // top, the lowest cannon level and the bullet.
            foreach (Sprite s in new[] { t.bodies[0].bodySkins[0], t.topSkins[0], t.canonSkins[0], t.bulletSkin! })
            {
                (int opaque, int dark) = Count(s);
                // At least about a fiftieth of the image must be drawn: in a 100 × 100 image, more
                // than 200 pixels.
                Assert.True(opaque > s.Image.Width * s.Image.Height / 50, s.name + " is nearly empty");
                Assert.True(dark > 0, s.name + " has no outline");
            }
        }
    }

    /// <summary>
    /// 3 × 6 + 2 = 20, and 14 × 6 + 5 = 89 is the last index of the 90 skins.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 20)]
    [InlineData(0, 0, 0)]
    [InlineData(14, 5, 89)]
    public void The_flat_skin_index_is_type_times_six_plus_skin(int type, int skin, int flat) =>
        Assert.Equal(flat, UpgradeHandler.FlatSkinIndex(type, skin));

    [Fact]
    public void The_cannon_layout_has_level_plus_one_barrels_inside_the_cannon_image()
    {
        float half = TankSprites.CanonPixels / TankSprites.PixelsPerUnit / 2f;
        for (int level = 0; level < CanonLayout.LevelCount; level++)
        {
            // Levels count from 0, so level 0 has one barrel.
            Assert.Equal(level + 1, CanonLayout.CountAt(level));
            for (int i = 0; i < CanonLayout.CountAt(level); i++)
            {
                var p = CanonLayout.Position(level, i);
                // Barrels keep half a unit away from the image's left and right edges; only X is
                // checked.
                Assert.InRange(MathF.Abs(p.X), 0f, half - 0.5f);
                Assert.InRange(MathF.Abs(CanonLayout.Angle(level, i)), 0f, 45f);
            }
        }
    }

    private static bool SamePixels(Sprite a, Sprite b) => a.Image.Pixels.AsSpan().SequenceEqual(b.Image.Pixels);

    /// <summary>
    /// Turns the image into one character per pixel from its alpha alone, so two hulls that differ
    /// only in colour give equal strings.
    /// </summary>
    private static string Silhouette(Sprite s)
    {
        var bits = new char[s.Image.Width * s.Image.Height];
        for (int i = 0; i < bits.Length; i++) bits[i] = s.Image.Pixels[i * 4 + 3] > 128 ? '1' : '0';
        return new string(bits);
    }

    private static Color MeanColour(Sprite s)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        byte[] px = s.Image.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Leaves out see-through and soft edge pixels, whose colour would blur the mean.
            if (px[i + 3] < 250) continue;
            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
            n++;
        }

        // With no opaque pixel this is 0 / 0, which gives NaN, and the distance check that uses it
        // then fails.
        return new Color(r / n / 255f, g / n / 255f, b / n / 255f);
    }

    private static (int Opaque, int Dark) Count(Sprite s)
    {
        int opaque = 0, dark = 0;
        byte[] px = s.Image.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 200) continue;
            opaque++;
            // The bytes are added as ints, so the sum runs to 765 without wrapping: 30 + 30 + 40 =
            // 100 counts as dark, 40 + 40 + 40 = 120 does not.
            if (px[i] + px[i + 1] + px[i + 2] < 120) dark++;
        }

        return (opaque, dark);
    }
}
