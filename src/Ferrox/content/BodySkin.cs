using Ferrox.Platform.Rendering;

namespace Ferrox;

/// <summary>
/// The two hull images of one skin. Frame 0 is the still image (the shop shows it and a tank starts with it); frames 0
/// and 1 alternate while the tank moves, so the tracks seem to roll.
/// </summary>
public class BodySkin
{
    public Sprite[] bodySkins = new Sprite[2];
}
