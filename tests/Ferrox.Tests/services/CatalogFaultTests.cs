/*
 * Feeds the first scene faulty catalogues, pictures and links through the HTTP routes of a
 * CatalogWorld, and checks that the player still gets on. A route maps a path to the function that
 * writes its answer. When the catalogue itself is unusable the test waits for the game scene; when
 * only a picture or link is bad it waits for the menu, checks its button and closes it. Because
 * different faults end in the same scene, the Info and Errors log lines tell which one was met.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Ferrox.Platform.Imaging;
using Ferrox.Platform.UI;
using Ferrox.Services;
using Ferrox.Tests.Platform.Net;
using static Ferrox.Tests.Services.CatalogWorld;

namespace Ferrox.Tests.Services;

/// <summary>
/// Catalogues that are broken or hostile: each ends in the game scene, nothing from outside the document is read, and
/// nothing hangs or grows without bound.
/// </summary>
public sealed class CatalogFaultTests
{
    /// <summary>
    /// A row holds a label, the catalogue body and a part of the log line expected for it. An entry
    /// counts only as an app inside an apps element and needs six child nodes: the root row has six
    /// children in its app but the wrong parent, so it is reported as no entry and not as one with
    /// missing values.
    /// </summary>
    public static TheoryData<string, string, string> Unusable => new()
    {
        { "malformed XML", "<apps><app><link>x</link>", "not readable XML" },
        { "not XML at all", "{\"apps\": []}", "not readable XML" },
        { "an empty body", "", "not readable XML" },
        { "no entry", "<apps><other/></apps>", "no entry" },
        { "entries outside an apps element", "<root><app><a/><b/><c>1</c><d/><e/><f/></app></root>", "no entry" },
        { "five child nodes", Catalogue(["https://example.com/a", "http://127.0.0.1:1/p.png", "1", "3", "t"]), "has 5 of its 6 values" },
        { "an empty entry", "<apps><app/></apps>", "has 0 of its 6 values" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_catalogue_without_a_usable_entry_goes_on_to_the_game_with_a_log_line(string label, string body, string line)
    {
        using var world = new CatalogWorld(new() { ["/Apps.xml"] = Xml(body) });

        world.WaitForGameScene();

        Assert.True(world.Info.Any(l => l.Contains(line, StringComparison.Ordinal)), label + ": no line with \"" + line + "\"");
        // The rating level keeps the value from setup, so nothing was taken from the broken
        // document.
        Assert.Equal(AdManagerSetup.RateLevel, world.Ads.Ratelvlnum);
    }

    [Fact]
    public void Leaving_the_first_scene_loads_the_game_scene_once_however_often_it_is_asked()
    {
        using var world = new CatalogWorld(new()
        {
            ["/Apps.xml"] = Xml(Catalogue(
                ["https://example.com/a", "", "0", "1", "t", "a"],
                ["https://example.com/b", "", "0", "2", "t", "a"],
                ["https://example.com/c", "", "2", "3", "t", "a"])),
        });
        world.WaitForGameScene();
        // Held before the repeated calls: another load of the game scene would build a new page
        // controller and change the instance.
        UIHandler first = UIHandler.Instance!;

        // Later calls, ticks apart, as a failed picture and the close button would make them.
        for (int i = 0; i < 3; i++)
        {
            world.Ads.Callnextscene();
            world.Host.Step(2);
        }

        Assert.Same(first, UIHandler.Instance);
        // The fourth values of the entries are 1, 2 and 3; the level ends at that of the last
        // entry.
        Assert.Equal(3, world.Ads.Ratelvlnum);
    }

    [Fact]
    public void An_external_entity_naming_a_local_file_is_never_read()
    {
        // A random text, so finding it anywhere can only mean that the file was read.
        string secret = "secret-" + Guid.NewGuid().ToString("N");
        string path = Path.Combine(Path.GetTempPath(), "ferrox-entity-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, secret);
        try
        {
            // The entity stands in the fifth and sixth values, which would surface in the two
            // manager fields checked below. The document is refused whole as unreadable, and the
            // secret must not slip out through a log line either.
            string body = "<?xml version=\"1.0\"?>\n<!DOCTYPE apps [ <!ENTITY leak SYSTEM \"" + new Uri(path).AbsoluteUri + "\"> ]>\n"
                + "<apps><app><a>https://example.com/a</a><b>x</b><c>0</c><d>3</d><e>&leak;</e><f>&leak;</f></app></apps>";
            using var world = new CatalogWorld(new() { ["/Apps.xml"] = Xml(body) });

            world.WaitForGameScene();

            Assert.Contains(world.Info, l => l.Contains("not readable XML", StringComparison.Ordinal));
            Assert.DoesNotContain(secret, world.Ads.Ratetext, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, world.Ads.Adsinpagesnum, StringComparison.Ordinal);
            Assert.DoesNotContain(world.Info.Concat(world.Errors), l => l.Contains(secret, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Ten levels that each repeat the one below ten times turn the 3 characters of l0 into 30 at
    /// l1 and 30 billion at l10. Expanding them could not stay within the time and memory bounds
    /// below.
    /// </summary>
    [Fact]
    public void Nested_entities_are_not_expanded()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\"?>\n<!DOCTYPE apps [\n <!ENTITY l0 \"lol\">\n");
        for (int i = 1; i <= 10; i++) sb.Append(" <!ENTITY l").Append(i).Append(" \"").Append(string.Concat(Enumerable.Repeat("&l" + (i - 1) + ";", 10))).Append("\">\n");
        sb.Append("]>\n<apps><app><a>x</a><b>x</b><c>0</c><d>3</d><e>&l10;</e><f>x</f></app></apps>");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        using var world = new CatalogWorld(new() { ["/Apps.xml"] = Xml(sb.ToString()) });

        world.WaitForGameScene();

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
        // Counts allocations of this thread only, with those of building the world included.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 200L * 1024 * 1024);
        // The fifth value held the entity; the rating text still being the one from setup shows
        // that no part of it was used.
        Assert.Equal(AdManagerSetup.RateText, world.Ads.Ratetext);
    }

    public static TheoryData<string, Func<HttpListenerResponse, Task>> Oversized => new()
    {
        { "20 MB announced", r => Send(r, 200, "application/xml", new byte[20 * 1024 * 1024]) },
        {
            "20 MB without a length", async r =>
            {
                // Chunked sending announces no length, so the size limit can only be noticed while
                // the body is being read.
                r.SendChunked = true;
                byte[] chunk = Encoding.UTF8.GetBytes("<apps>" + new string(' ', 64 * 1024));
                // 320 chunks of 65,542 bytes make about 20 MB, far over the limit of one megabyte.
                for (int i = 0; i < 320; i++) await r.OutputStream.WriteAsync(chunk);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_body_over_one_megabyte_is_a_download_error(string label, Func<HttpListenerResponse, Task> answer)
    {
        using var world = new CatalogWorld(new() { ["/Apps.xml"] = answer });

        world.WaitForGameScene();

        Assert.True(world.Errors.Contains("error"), label);
        Assert.Contains(world.Info, l => l.Contains("too large", StringComparison.Ordinal));
    }

    /// <summary>
    /// The route would take 30 seconds to finish. The lower bound shows that the client did wait
    /// for an answer, the upper one that it gave up long before the route ended.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_is_given_up_after_five_seconds()
    {
        using var world = new CatalogWorld(new() { ["/Apps.xml"] = _ => Task.Delay(TimeSpan.FromSeconds(30)) });
        var clock = Stopwatch.StartNew();

        world.WaitForGameScene();

        Assert.InRange(clock.Elapsed.TotalSeconds, 4.5, 10);
        Assert.Contains("error", world.Errors);
        Assert.Contains(world.Info, l => l.Contains("timeout", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three fail in different ways: damaged data, a header that claims 100 million pixels, and
    /// a well-formed picture just one pixel wider than MaxSide allows.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "a corrupt picture", TestPictures.Corrupt() },
        { "a 10000 x 10000 header", TestPictures.HeaderOnly(10000, 10000) },
        { "a 2049 pixel wide picture", TestPictures.Png(PictureDecoder.MaxSide + 1, 1, 1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_does_not_decode_leaves_its_button_without_a_picture(string label, byte[] picture)
    {
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/p.png"] = Picture(picture) };
        string? baseUrl = null;
        // The catalogue must name the server's own address, which is known only after the world is
        // built. The lambda captures the variable and builds the text on request, so baseUrl has
        // to be set before the catalogue is asked for.
        routes["/Apps.xml"] = r => Xml(Catalogue(["https://example.com/a", baseUrl + "/p.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;

        world.WaitForMenu();

        Image image = world.Buttons.Single()._image!;
        Assert.Null(image.sprite);
        // The image is switched off as well as left without a sprite, so the button draws no blank
        // rectangle.
        Assert.False(image.enabled, label);
        Assert.Contains(world.Info, l => l.Contains("its button has no picture", StringComparison.Ordinal));
        world.CloseMenu();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/app")]
    [InlineData("")]
    public void A_link_other_than_http_or_https_is_not_opened(string link)
    {
        // The picture is a good one, so the link is the only fault in this entry.
        byte[] red = TestPictures.Png(8, 8, 255, 0, 0);
        var routes = new Dictionary<string, Func<HttpListenerResponse, Task>> { ["/p.png"] = Picture(red) };
        string? baseUrl = null;
        routes["/Apps.xml"] = r => Xml(Catalogue([link, baseUrl + "/p.png", "1", "3", "t", "a"]))(r);
        using var world = new CatalogWorld(routes);
        baseUrl = world.BaseUrl;
        world.WaitForMenu();

        world.Buttons.Single().GetComponent<Button>()!.Click();

        Assert.Empty(world.Opened);
        Assert.Contains(world.Errors, l => l.StartsWith("Not opening", StringComparison.Ordinal));
        // A refused link leaves the menu open, and the player can still close it.
        Assert.True(world.MenuShown);
        world.CloseMenu();
    }

    [Fact]
    public void A_catalogue_address_that_is_not_http_is_not_fetched()
    {
        using var world = new CatalogWorld(new());
        // Registers the scenes again with a file address, then loads the first scene afresh so
        // that it starts from that address. The order matters: the load uses what is registered at
        // that moment.
        Game.RegisterScenes("file:///etc/passwd");
        world.Host.LoadScene(Game.FirstScene);

        world.WaitForGameScene();

        // The refusal is logged with the same error line as a failed download; the Info line gives
        // the reason.
        Assert.Contains("error", world.Errors);
        Assert.Contains(world.Info, l => l.Contains("only http and https", StringComparison.Ordinal));
    }
}
