using Ferrox.Platform.Net;

namespace Ferrox.Platform.Routines;

public abstract partial class Wait
{
    /// <summary>
    /// Waits until the web request is done (well or not). The completion is applied in step 2 of a tick, so the
    /// routine resumes in step 5 of that same tick.
    /// </summary>
    public static Wait Request(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return new RequestWait(request);
    }
}

internal sealed class RequestWait(WebRequest request) : Wait
{
    internal override bool IsOver(double now) => request.IsDone;
}
