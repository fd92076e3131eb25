using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// Put on a page whose own controls read Left and Right (the shop pages through its tanks with them): while it is
/// active and enabled on the screen canvas that has the keyboard focus, Left and Right do not move the focus. Tab, Up
/// and Down still do.
/// </summary>
public sealed class SideKeysClaim : Component
{
}
