using Ferrox.Platform.Core;

/// <summary>Actions every animated panel offers its buttons. The desktop game has no store of other games to open.</summary>
public class CommonUIActions : Component
{
    /// <summary>The "more games" action; it has no effect.</summary>
    public void ShowMoreGames()
    {
    }
}
