using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using static Ferrox.Content.SceneParts;

namespace Ferrox.Scenes;

/// <summary>
/// Builds the game scene from <see cref="ArenaParts"/>: the camera following the player's tank, the sound manager, the
/// tank type tables, the page controller with the menu pages and the gameplay page, and the arena root with the match
/// manager, the 100 × 100 floor at the origin, its four borders, the player's tank, the pickups and the opponents. The
/// arena root is built hidden: the scene opens on a menu page, and the loading page shows the arena when a match begins.
/// </summary>
/// <remarks>
/// Creation order decides the order of the start steps: the match manager (which measures the arena) is created
/// before the opponent director (which places opponents inside it).
/// </remarks>
public static class ArenaScene
{
    /// <summary>Build index and name of the game scene.</summary>
    public const int BuildIndex = 1;
    public const string SceneName = "Game";

    /// <summary>Side of the square floor in world units.</summary>
    public const float FloorSize = 100f;

    /// <summary>Thickness of the border walls in world units.</summary>
    public const float BorderThickness = 1f;

    /// <summary>
    /// Half the size a tank of scale 1 is taken to have against a border: a clamped tank facing the wall touches it
    /// (its hull is longer than this), one driving along the wall does not (its hull is narrower).
    /// </summary>
    public const float TankReach = 0.5f;

    /// <summary>Half the visible height of the camera: 20 units top to bottom, about 36 across at 16:9.</summary>
    public const float CameraSize = 10f;

    /// <summary>
    /// Builds the scene into the current engine (called by the scene manager), part by part. <paramref name="sounds"/>
    /// is the game's sound set while it is being made on a worker (the scene does not wait for it); null takes it now.
    /// </summary>
    public static void Build(Task<SoundSet>? sounds = null)
    {
        // A join asked for (the command line, the online page) makes this load the arena of a networked match.
        if (Ferrox.Net.ClientValues.Of(Engine.Current)?.TakeJoin() is { } join)
        {
            ClientArenaScene.Build(join, sounds);
            return;
        }

        CamFollow follow = ArenaParts.AddCamera();
        ArenaParts.AddSoundManager(sounds);
        StartServices.AddTo();
        GameObject tables = ArenaParts.TankTablesHolder();

        (UIHandler ui, GameplayHud hud, MenuPages pages) = ArenaParts.AddPages();
        ArenaParts.AddTankTables(tables, pages.ShopView.Widgets());
        ChallengeSetup.AddTo(hud);

        GameObject arena = new("Arena");
        GameObject manager = ArenaParts.ManagerHolder(arena);
        Material[] floors = ArenaParts.FloorMaterials();
        GameObject floor = ArenaParts.AddFloor(arena, floors[0]);
        ArenaParts.AddBorders(arena);

        Player player = ArenaParts.AddPlayerTank(arena, hud.Joystick, Vector3.Zero);
        player.handsOff = () => ui.GetComponent<MenuKeys>() is { HoldsTank: true };
        GameObject tank = player.gameObject;
        follow.player = tank;
        ArenaCues.Dress(follow.GetComponent<Camera>()!, tank);
        tank.AddComponent<DeathRecap>();

        ArenaParts.AddManager(manager, floor, floors, hud);
        ArenaParts.AddFireControl(arena, hud);
        PickupsSetup.AddTo(arena);
        OpponentSetup.AddTo(arena);
        if (Autopilot.Enabled)
        {
            Child(arena, "Autopilot").AddComponent<Autopilot>();
            ui.gameObject.AddComponent(new MenuAutopilot(ui, pages));
        }

        ui.maingameObject = arena;
        ui._player = player;
        // Nothing plays behind the menus: the match begins when the loading page ends and shows the arena.
        arena.SetActive(false);
    }
}
