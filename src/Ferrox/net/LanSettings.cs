using System.Net;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// The LAN list's setting for one game, kept by its engine: the query's target from <c>--lan-broadcast</c> (null: the
/// variable or the default, see <see cref="LanBroadcast"/>). The desktop sets it once at start; the "Play online" page
/// reads it whenever it asks.
/// </summary>
public sealed class LanSettings : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    private string? _broadcast;

    /// <summary>Takes the <c>ADDR[:PORT]</c> given on the command line (null or blank: none).</summary>
    public void Use(string? broadcast) => _broadcast = string.IsNullOrWhiteSpace(broadcast) ? null : broadcast.Trim();

    /// <summary>The <c>ADDR[:PORT]</c> given on the command line, or null.</summary>
    public string? Given() => _broadcast;

    /// <summary>The endpoints a LAN query goes to now, on the game's port unless the setting names one.</summary>
    public IReadOnlyList<IPEndPoint> Targets(int port = HostAddress.DefaultPort) => LanBroadcast.Targets(_broadcast, port);

    /// <summary>The settings of the engine current in this flow of execution (made on first use).</summary>
    public static LanSettings Current => Engine.Current.Part<LanSettings>(Slot);

    /// <summary>The settings of <paramref name="engine"/> (made on first use).</summary>
    public static LanSettings Of(Engine engine) => engine.Part<LanSettings>(Slot);
}
