using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox;

/// <summary>The match manager as the tanks and the opponents call it: the player's explosion, the warning and the banners.</summary>
public partial class GameManager : IArenaMatch
{
    Template? IArenaMatch.Explosion => explosion;

    void IArenaMatch.WarnNoAmmunition()
    {
        if (isActiveAndEnabled) StartRoutine(ShowBulletsWarning());
    }

    void IArenaMatch.Alert(int type, string text)
    {
        if (isActiveAndEnabled) StartRoutine(ShowAlert(type, text));
    }
}
