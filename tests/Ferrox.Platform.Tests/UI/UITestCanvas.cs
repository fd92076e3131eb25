/*
 * Builds an object holding just a Canvas, with the given sorting order also written into its name.
 */
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.UI;

/// <summary>A bare screen canvas for widget tests.</summary>
internal static class UITestCanvas
{
    public static GameObject Make(int order = 0)
    {
        var obj = new GameObject("canvas " + order);
        obj.AddComponent(new Canvas { sortingOrder = order });
        return obj;
    }
}
