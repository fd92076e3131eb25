using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Services;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// The game scene built for a networked match joined as a client: the camera, the sound manager, the tank tables and
/// the pages as in a local match, the floor and its borders, and in place of the local match (its manager, the
/// player's tank, the opponents, the pickups) the client's world, which draws the arena from the server's snapshots,
/// with the pages of a networked match beside the page controller and a notice for a refusal or a lost server. The
/// game-over page's Retry plays again in the same match on the same connection; leaving (Esc's "Leave match", the
/// game-over page's shop button, the notice) reloads the game scene, which then opens on its menus as usual.
/// </summary>
public static class ClientArenaScene
{
    /// <summary>Builds the scene for <paramref name="join"/> into the current engine (from the game scene's builder).</summary>
    public static ClientWorld Build(ClientJoinRequest join, Task<SoundSet>? sounds = null)
    {
        GameManager.isChallengeMode = false;
        CamFollow follow = ArenaParts.AddCamera();
        ArenaParts.AddSoundManager(sounds);
        StartServices.AddTo();
        GameObject tables = ArenaParts.TankTablesHolder();
        (UIHandler ui, GameplayHud hud, MenuPages pages) = ArenaParts.AddPages();
        ArenaParts.AddTankTables(tables, pages.ShopView.Widgets());
        // A networked match has no recording to watch again, and no challenge.
        pages.WatchReplay.gameObject.SetActive(false);
        hud.Challenge.gameObject.SetActive(false);
        // The minimap's own component reads a local match's tanks: the client's world draws on its widgets instead.
        hud.Minimap.enabled = false;
        // Hidden until the player fires with no rounds left (a local match's manager hides it at start).
        hud.BulletsWarning.SetActive(false);

        GameObject arena = new("Arena");
        Material[] floors = ArenaParts.FloorMaterials();
        GameObject floor = ArenaParts.AddFloor(arena, floors[0]);
        ArenaParts.AddBorders(arena);
        GameObject cameraTarget = SceneParts.Child(arena, "CameraTarget");
        follow.player = cameraTarget;

        if (join.FromChoices)
        {
            join = join with
            {
                Name = PlayerRecords.Current.Name(UIHandler.DefaultName),
                TankType = UpgradeHandler.selectedUpgrade,
                Skin = UpgradeHandler.selectedType,
                FromChoices = false,
            };
        }

        var connection = new ClientConnection(join);
        MenuKeys? keys = ui.GetComponent<MenuKeys>();
        // Hands off the tank while the match menu (or the settings opened from it) is over the match.
        ClientControlsReader controls = ClientControlsReader.For(hud, Autopilot.Enabled,
            () => keys is { IsPaused: true } || ui.currentPage == SettingsPage.PageIndex);
        // The world is a root of its own: it keeps polling while the arena is hidden (the game-over page).
        ClientWorld world = new GameObject("ClientWorld").AddComponent(new ClientWorld(connection, controls.Read));
        world.PuppetParent = arena;
        world.gameObject.AddComponent(new ClientCameraTarget(world, cameraTarget));
        world.gameObject.AddComponent(new ClientFloor(world, floor.GetComponent<MeshRenderer>()!, floors));
        ClientArenaCues cues = world.gameObject.AddComponent(new ClientArenaCues(world));
        cues.OwnLevelRaised += hud.LevelUp.Show;
        hud.Minimap.gameObject.AddComponent(new ClientMinimap(world, hud.Minimap));

        GameObject noticeCanvas = SceneParts.Child(ui.gameObject, "NoticeCanvas");
        noticeCanvas.AddComponent<Canvas>().sortingOrder = MenuPages.DialogCanvasOrder + 5;
        GameObject notice = Page(noticeCanvas, "Notice");
        notice.GetComponent<Image>()!.color = Veil;
        GameObject panel = Panel(notice, "Panel", Centre, Vector2.Zero, new Vector2(1100f, 360f));
        Label noticeText = Text(panel, "Text", "", Centre, Vector2.Zero, new Vector2(1020f, 280f), 46f, Paper);

        var parts = new ClientPageParts
        {
            Health = hud.Health,
            CanonBar = hud.CanonBar,
            Ammunition = hud.Ammunition,
            BulletsWarning = hud.BulletsWarning,
            Rows = hud.Rows,
            RankLine = hud.RankLine,
            Alert = hud.Alert,
            AlertText = hud.Alert.GetComponentInChildren<Label>(true)!,
            Notice = notice,
            NoticeText = noticeText,
        };
        ClientMatchPages matchPages = ui.gameObject.AddComponent(new ClientMatchPages(ui, world, parts));
        // Retry plays again on the same connection; the shop button and Esc's "Leave match" still lead off the match.
        pages.Retry.onClick.RemoveAllListeners();
        pages.Retry.onClick.AddListener(matchPages.PlayAgain);
        ui.maingameObject = arena;
        arena.SetActive(false);
        return world;
    }
}
