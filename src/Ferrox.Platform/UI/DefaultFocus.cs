using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Marks a page's default button (the choice most players make there: Retry after a match, Resume on the pause
/// overlay). When the keys or the gamepad first move the focus on a page, or a page replaces the focused one while the
/// keys are in use, the focus starts on it instead of on the page's first widget. Put it on the button's object.
/// </summary>
public sealed class DefaultFocus : Component
{
}
