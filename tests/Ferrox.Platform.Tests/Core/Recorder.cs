/*
 * Provides two probe components that tests attach to objects to see what the engine calls.
 * Recorder notes life-cycle steps as text, and one list handed to several recorders gives their
 * order across objects. Ticker notes frame numbers instead, from timed calls and from routines.
 */
using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Platform.Routines;

namespace Ferrox.Tests.Platform.Core;

/// <summary>A component that writes each step it receives into a shared journal, as "Step:Tag".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    public string Id { get; set; } = "";

    protected internal override void Awake() => Journal.Add("Awake:" + Id);

    protected internal override void OnEnable() => Journal.Add("Enable:" + Id);

    protected internal override void Start() => Journal.Add("Start:" + Id);

    protected internal override void Update() => Journal.Add("Update:" + Id);

    protected internal override void OnDisable() => Journal.Add("Disable:" + Id);

    protected internal override void OnDestroy() => Journal.Add("Destroy:" + Id);
}

/// <summary>Counts calls and ticks for timed-call and routine tests.</summary>
internal sealed class Ticker : Component
{
    public List<long> Calls { get; } = [];

    public void Ping() => Calls.Add(Time.frameCount);

    /// <summary>
    /// The minus sign tells Pong from Ping within one list; at frame 0 both would record 0.
    /// </summary>
    public void Pong() => Calls.Add(-Time.frameCount);

    public IEnumerator WaitThenMark(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Calls.Add(Time.frameCount);
    }

    public IEnumerator EveryTick()
    {
        while (true)
        {
            // Records before it yields, so a fresh routine leaves an entry as soon as it starts.
            Calls.Add(Time.frameCount);
            yield return null;
        }
    }
}
