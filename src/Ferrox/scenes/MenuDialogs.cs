using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// The dialogs' canvas above the menu pages (sorting order <see cref="MenuPages.DialogCanvasOrder"/>): the pause
/// overlay (Resume, Settings, Leave match) and the quit question (Stay, Quit), both hidden. Built after the menu keys,
/// whose operations the buttons call.
/// </summary>
public sealed class MenuDialogs
{
    public required GameObject PauseOverlay { get; init; }

    /// <summary>The pause overlay's title, which the menu keys set as the overlay opens.</summary>
    public required Label PauseTitle { get; init; }

    public required Button Resume { get; init; }

    /// <summary>The pause overlay's button opening the settings page.</summary>
    public required Button PauseSettings { get; init; }

    public required Button Leave { get; init; }

    public required GameObject QuitDialog { get; init; }

    public required Button QuitNo { get; init; }

    public required Button QuitYes { get; init; }

    /// <summary>Builds both dialogs on a canvas under <paramref name="holder"/>; Settings opens <paramref name="settings"/>.</summary>
    public static MenuDialogs Build(GameObject holder, UIHandler ui, MenuKeys keys, SettingsPage settings)
    {
        GameObject canvasObj = SceneParts.Child(holder, "DialogCanvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        canvas.sortingOrder = MenuPages.DialogCanvasOrder;

        GameObject pauseOverlay = Page(canvasObj, "PauseOverlay");
        pauseOverlay.GetComponent<Image>()!.color = Veil;
        GameObject pausePanel = Panel(pauseOverlay, "Panel", Centre, Vector2.Zero, new Vector2(760f, 640f));
        Label pauseTitle = Text(pausePanel, "Title", MenuKeys.PausedTitle, Top, new Vector2(0f, -90f), new Vector2(700f, 110f), 84f, Gold, outline: true);
        Button resume = Button(pausePanel, "Resume", "Resume", ButtonStyle.Primary, Centre, new Vector2(0f, 50f), new Vector2(520f, 110f), keys.Resume);
        Button pauseSettings = Button(pausePanel, "Settings", "Settings", ButtonStyle.Secondary, Centre, new Vector2(0f, -75f), new Vector2(520f, 110f),
            () => settings.Open(fromPause: true));
        Button leave = Button(pausePanel, "Leave", "Leave match", ButtonStyle.Danger, Centre, new Vector2(0f, -200f), new Vector2(520f, 110f), ui.LeaveMatch);
        settings.keys = keys;

        GameObject quitDialog = Page(canvasObj, "QuitDialog");
        quitDialog.GetComponent<Image>()!.color = Veil;
        GameObject quitPanel = Panel(quitDialog, "Panel", Centre, Vector2.Zero, new Vector2(820f, 460f));
        Text(quitPanel, "Title", "Quit Ferrox?", Top, new Vector2(0f, -100f), new Vector2(760f, 110f), 80f, Gold, outline: true);
        Text(quitPanel, "Body", "Your coins and best score are saved.", Centre, new Vector2(0f, 10f), new Vector2(760f, 60f), 40f, Muted);
        Button quitNo = Button(quitPanel, "Stay", "Stay", ButtonStyle.Secondary, Centre, new Vector2(-190f, -130f), new Vector2(340f, 110f), keys.CloseQuit);
        Button quitYes = Button(quitPanel, "Quit", "Quit", ButtonStyle.Danger, Centre, new Vector2(190f, -130f), new Vector2(340f, 110f), keys.Quit, MenuSprites.Quit);
        MenuDefaults.MarkDialogs(resume, quitNo);
        return new MenuDialogs
        {
            PauseOverlay = pauseOverlay,
            PauseTitle = pauseTitle,
            Resume = resume,
            PauseSettings = pauseSettings,
            Leave = leave,
            QuitDialog = quitDialog,
            QuitNo = quitNo,
            QuitYes = quitYes,
        };
    }
}
