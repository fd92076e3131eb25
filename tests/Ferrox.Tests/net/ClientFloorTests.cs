using Ferrox.Net;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Net;

/// <summary>
/// A joined client lays the floor the server's match chose, whatever its own last pick was, and names the tanks to
/// suit it (white on the dark floor).
/// </summary>
public sealed class ClientFloorTests
{
    [Fact]
    public void The_client_lays_the_server_s_floor_and_names_its_tanks_white_on_the_dark_one()
    {
        using var server = new ServerWorld(seed: 41);
        void ServerTick()
        {
            server.Host.Step();
            server.Driver.AfterTick();
        }

        // The server's match on the dark floor; the client's own last pick the light one.
        server.Host.Engine.MakeCurrent();
        GameManager.bgindex = 1;
        var client = new ClientMatch(server.Port, "Floor");
        try
        {
            client.Engine.MakeCurrent();
            GameManager.bgindex = 0;
            server.Host.Engine.MakeCurrent();
            Assert.True(ClientMatch.Run(ServerTick, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            ClientMatch.Run(ServerTick, [client], 0.5);
            ClientWorld world = client.World!;
            ClientFloor floor = world.GetComponent<ClientFloor>()!;
            Assert.Equal(1, floor.Shown);
            Assert.True(world.DarkFloor, "the names are not drawn for the dark floor");
            MeshRenderer mesh = client.Engine.Scene.Roots.Single(r => r.name == "Arena").transform.Find("Floor")!.gameObject.GetComponent<MeshRenderer>()!;
            Assert.Equal("floor 1", mesh.material!.name);
        }
        finally
        {
            client.Engine.MakeCurrent();
            client.Dispose();
            server.Host.Engine.MakeCurrent();
        }
    }
}
