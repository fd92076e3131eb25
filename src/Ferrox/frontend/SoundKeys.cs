using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// The desktop's sound keys, beside the front end's other keys: M switches the music, N the effects, each on its own (the main
/// page's sound button switches both together). The button's face follows the effects switch, as it does when the
/// button is pressed. The keys do nothing while the nickname field takes typing, and work while a match is paused.
/// Switching music on restarts the menu music, except during a match, where the gameplay page keeps it stopped.
/// </summary>
public class SoundKeys : Component
{
    /// <summary>The manager the keys switch.</summary>
    public readonly SoundManager sound;

    /// <summary>Keys that switch <paramref name="sound"/>.</summary>
    public SoundKeys(SoundManager sound) => this.sound = sound;

    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        if (sound is null) return;
        UIHandler? ui = UIHandler.Instance;
        if (ui?.playerNameTxt is { isFocused: true } || PlayOnlinePage.TypingOn(ui)) return;
        if (Input.GetKeyDown(Key.M)) ToggleMusic(ui);
        if (Input.GetKeyDown(Key.N)) ToggleEffects(ui);
    }

    private void ToggleMusic(UIHandler? ui)
    {
        if (!SoundManager.ismutemusic)
        {
            sound.DisableMusic();
            return;
        }

        sound.EnableMusic();
        if (ui is not null && ui.currentPage == UIHandler.GameplayPage) sound.StopBgM();
    }

    private void ToggleEffects(UIHandler? ui)
    {
        if (SoundManager.ismutesound) sound.EnableSounds();
        else sound.DisableSounds();
        ui?.CheckSoundBtn();
    }
}
