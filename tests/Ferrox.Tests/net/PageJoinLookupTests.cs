using System.Net;
using System.Net.Sockets;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Scenes;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Net;

/// <summary>
/// Joining by a host name from the "Play online" page: the name is looked up on a worker while the game goes on and the
/// page says so; the answer is taken on the engine's thread; leaving the page, a failed lookup or one without an answer
/// joins nothing. The resolvers here are the tests' own: no name is ever sent to a real one.
/// </summary>
public sealed class PageJoinLookupTests
{
    // A resolver that answers only when the test opens its gate (or after 10 s, so a resolver run on the engine's thread
    // shows as a stall, not a hang), and notes the thread it ran on and whether its lookup was cancelled.
    private sealed class GatedResolver
    {
        public readonly ManualResetEventSlim Gate = new();
        public IPAddress[] Answer = [IPAddress.Parse("192.0.2.7"), IPAddress.Loopback];
        public Exception? Failure;
        public int Thread = -1;
        public int Calls;
        public CancellationToken Token;

        public Task<IPAddress[]> Lookup(string host, CancellationToken cancel)
        {
            Calls++;
            Thread = Environment.CurrentManagedThreadId;
            Token = cancel;
            Gate.Wait(TimeSpan.FromSeconds(10));
            return Failure is { } f ? Task.FromException<IPAddress[]>(f) : Task.FromResult(Answer);
        }
    }

    private static (FrontEndWorld World, PlayOnlinePage Page, List<ClientJoinRequest> Joins) Open(GatedResolver resolver, double timeoutSeconds = 30)
    {
        var w = new FrontEndWorld();
        PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
        page.targets = () => [new IPEndPoint(LanBroadcast.LoopbackBroadcast, 9)];
        var joins = new List<ClientJoinRequest>();
        page.joiner = new PageJoin(resolver.Lookup, TimeSpan.FromSeconds(timeoutSeconds), joins.Add, () => page);
        w.Press("MainPage/PlayOnline");
        w.Host.Step();
        Assert.Equal(PlayOnlinePage.PageIndex, w.Ui.currentPage);
        return (w, page, joins);
    }

    private static void JoinAddress(FrontEndWorld w, PlayOnlinePage page, string text)
    {
        page.AddressField.text = text;
        page.JoinButton.Click();
        w.Host.Step();
    }

    // Steps the game (real time passing too: the resolver runs on a worker) until done holds, at most 10 s.
    private static bool StepUntil(FrontEndWorld w, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (done()) return true;
            w.Host.Step();
            Thread.Sleep(1);
        }

        return done();
    }

    [Fact]
    public void A_host_name_is_looked_up_off_the_engines_thread_while_the_page_says_so_then_joined_at_its_address()
    {
        var resolver = new GatedResolver();
        (FrontEndWorld w, PlayOnlinePage page, List<ClientJoinRequest> joins) = Open(resolver);
        using (w)
        {
            int engineThread = Environment.CurrentManagedThreadId;
            JoinAddress(w, page, "game.example:28000");
            // The game goes on while the resolver has not answered.
            double before = w.Host.Now;
            w.Host.Step(30);
            Assert.True(w.Host.Now - before >= 0.49);
            Assert.Equal("Looking up game.example...", page.Status.text);
            Assert.Empty(joins);
            Assert.True(StepUntil(w, () => resolver.Calls == 1));
            Assert.NotEqual(engineThread, resolver.Thread);

            resolver.Gate.Set();
            Assert.True(StepUntil(w, () => joins.Count == 1), "the join never came");
            ClientJoinRequest join = joins[0];
            Assert.Equal(("192.0.2.7", 28000, "game.example:28000"), (join.Host, join.Port, join.Address));
            Assert.True(join.FromChoices);
            Assert.Equal("Joining game.example:28000...", page.Status.text);
            Assert.Empty(page.GetComponentsInChildren<PageJoinLookup>());
        }
    }

    [Fact]
    public void An_ip_address_is_joined_at_once_without_a_lookup()
    {
        var resolver = new GatedResolver();
        (FrontEndWorld w, PlayOnlinePage page, List<ClientJoinRequest> joins) = Open(resolver);
        using (w)
        {
            JoinAddress(w, page, "127.0.0.1:28001");
            ClientJoinRequest join = Assert.Single(joins);
            Assert.Equal(("127.0.0.1", 28001, "127.0.0.1:28001"), (join.Host, join.Port, join.Address));
            Assert.Equal(0, resolver.Calls);
        }
    }

    [Fact]
    public void Leaving_the_page_cancels_the_lookup_and_a_late_answer_joins_nothing()
    {
        var resolver = new GatedResolver();
        (FrontEndWorld w, PlayOnlinePage page, List<ClientJoinRequest> joins) = Open(resolver);
        using (w)
        {
            JoinAddress(w, page, "game.example");
            Assert.True(StepUntil(w, () => resolver.Calls == 1));
            page.BackButton.Click();
            w.Host.Step();
            Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);
            Assert.True(resolver.Token.IsCancellationRequested, "the lookup was not cancelled");

            resolver.Gate.Set();
            for (int i = 0; i < 30; i++)
            {
                w.Host.Step();
                Thread.Sleep(1);
            }

            Assert.Empty(joins);
        }
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("nothing")]
    [InlineData("silent")]
    public void A_name_that_cannot_be_looked_up_says_so_and_joins_nothing(string answer)
    {
        var resolver = new GatedResolver();
        if (answer == "fails") resolver.Failure = new SocketException((int)SocketError.HostNotFound);
        if (answer == "nothing") resolver.Answer = [];
        if (answer != "silent") resolver.Gate.Set();
        (FrontEndWorld w, PlayOnlinePage page, List<ClientJoinRequest> joins) = Open(resolver, timeoutSeconds: 0.2);
        using (w)
        {
            JoinAddress(w, page, "nowhere.example");
            Assert.True(StepUntil(w, () => page.Status.text.StartsWith("Cannot find", StringComparison.Ordinal)), "still: " + page.Status.text);
            Assert.Equal("Cannot find the server nowhere.example", page.Status.text);
            resolver.Gate.Set();
            w.Host.Step(10);
            Assert.Empty(joins);
            Assert.Empty(page.GetComponentsInChildren<PageJoinLookup>());
        }
    }
}
