using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Put on a page that reads every key itself for a moment (a control waiting for the key to bind to it): while it is
/// active and enabled on the screen canvas that has the keyboard focus, no key moves the focus or clicks the focused
/// widget. The pointer still works.
/// </summary>
public sealed class FocusKeysClaim : Component
{
}
