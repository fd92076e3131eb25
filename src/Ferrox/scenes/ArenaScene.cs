using System.Numerics;
using Ferrox.Platform;
using static Ferrox.SceneParts;

namespace Ferrox;

/// <summary>
/// Builds the game scene: the camera following the player's tank, the sound manager, the tank type tables, the page
/// controller with the menu pages and the gameplay page, and the arena root with the match manager, the 100 × 100
/// floor at the origin, its four borders, the player's tank, the pickups and the opponents. The arena root is built
/// hidden: the scene opens on a menu page, and the loading page shows the arena when a match begins.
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

    /// <summary>Builds the scene into the current engine (called by the scene manager).</summary>
    public static void Build()
    {
        GameObject cameraObj = new("Main Camera");
        cameraObj.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = cameraObj.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = Color.FromHex(0x1C2127);
        CamFollow follow = cameraObj.AddComponent<CamFollow>();

        AddSoundManager();
        StartServices.AddTo();

        UpgradeHandler upgrades = new GameObject("UpgradeHandler").AddComponent<UpgradeHandler>();
        upgrades.skinUpgrades = TankSprites.Skins;
        upgrades.upgrades = TankTypes.Upgrades();

        (UIHandler ui, GameplayHud hud, MenuPages pages) = AddPages();
        pages.ShopView.Wire(upgrades);
        ChallengeSetup.AddTo(hud);

        GameObject arena = new("Arena");
        GameManager gm = Child(arena, "GameManager").AddComponent<GameManager>();
        Material[] floors = FloorMaterials();
        GameObject floor = AddFloor(arena, floors[0]);
        AddBorders(arena);

        Template playerTank = TankTemplate.Create<Player>("PlayerTank", Tags.Player, BulletType.player, (p, _) =>
        {
            p.leftJoystick = hud.Joystick;
            p.AutoShooting = false;
        });
        GameObject tank = GameObject.Instantiate(playerTank, Vector3.Zero, Quaternion.Identity, arena);
        follow.player = tank;
        ArenaCues.Dress(cam, tank);
        tank.AddComponent<DeathRecap>();

        gm.background = floor;
        gm.bgmats = floors;
        gm.explosion = TankEffects.Explosion;
        gm.canonLvlProgress = hud.CanonBar;
        gm.playerProps = [hud.Ammunition];
        gm.Alert = hud.Alert;
        gm.AlertImgs = ArenaSprites.AlertBanners;
        gm.bulletsWarning = hud.BulletsWarning;
        gm.playerStat = hud.RankLine;
        gm.playerStatsList = hud.Rows;

        FireControl fire = Child(arena, "FireControl").AddComponent<FireControl>();
        fire.fireButton = hud.FireButton;

        PickupsSetup.AddTo(arena);
        OpponentSetup.AddTo(arena);
        if (Autopilot.Enabled)
        {
            Child(arena, "Autopilot").AddComponent<Autopilot>();
            MenuAutopilot menus = ui.gameObject.AddComponent<MenuAutopilot>();
            menus.ui = ui;
            menus.pages = pages;
        }

        ui.maingameObject = arena;
        ui._player = tank.GetComponent<Player>();
        // Nothing plays behind the menus: the match begins when the loading page ends and shows the arena.
        arena.SetActive(false);
    }

    /// <summary>The three floor choices: 0 sand, 1 dark slate (names turn white on it), 2 pale green.</summary>
    public static Material[] FloorMaterials()
    {
        var mats = new Material[ArenaSprites.FloorCount];
        float repeats = FloorSize / ArenaSprites.TileUnits;
        for (int i = 0; i < mats.Length; i++)
        {
            mats[i] = new Material("floor " + i) { mainTexture = ArenaSprites.Floor(i), tiling = new Vector2(repeats, repeats) };
        }

        return mats;
    }

    // The floor shows the first choice until the match manager draws one when the match starts.
    private static GameObject AddFloor(GameObject arena, Material first)
    {
        GameObject floor = Child(arena, "Floor");
        floor.transform.localScale = new Vector3(FloorSize, FloorSize, 1f);
        MeshRenderer mesh = floor.AddComponent<MeshRenderer>();
        mesh.material = first;
        return floor;
    }

    /// <summary>
    /// The four walls, tagged "border". With the arena rectangle (49.5, −48.5, 49.5, −48.5) their inner faces stand
    /// half a tank beyond each bound: at x = 50 and y = 50 (the floor's edges) and at x = −49 and y = −49, a unit
    /// inside the floor's low edges, because the low bounds keep tanks a unit further in.
    /// </summary>
    private static void AddBorders(GameObject arena)
    {
        float high = FloorSize * 0.5f - 0.5f + TankReach;   // 49.5 + 0.5 = 50
        float low = 1f + 0.5f - FloorSize * 0.5f - TankReach; // −48.5 − 0.5 = −49
        float half = BorderThickness * 0.5f;
        float length = FloorSize + 2f * BorderThickness;
        Border(arena, "BorderRight", new Vector3(high + half, 0f, 0f), new Vector2(BorderThickness, length));
        Border(arena, "BorderLeft", new Vector3(low - half, 0f, 0f), new Vector2(BorderThickness, length));
        Border(arena, "BorderTop", new Vector3(0f, high + half, 0f), new Vector2(length, BorderThickness));
        Border(arena, "BorderBottom", new Vector3(0f, low - half, 0f), new Vector2(length, BorderThickness));
    }

    private static void Border(GameObject arena, string name, Vector3 centre, Vector2 size)
    {
        GameObject wall = Child(arena, name);
        wall.tag = Tags.Border;
        wall.transform.localPosition = centre;
        wall.transform.localScale = new Vector3(size, 1f);
        wall.AddComponent<BoxCollider2D>();
        MeshRenderer mesh = wall.AddComponent<MeshRenderer>();
        mesh.material = ArenaCues.BorderMaterial(size);
        mesh.sortingOrder = DrawLayers.Border;
    }

    // The sound manager with its sources and the clips the game makes (once per process, shared by every reload),
    // and the M and N keys that switch music and effects.
    private static void AddSoundManager()
    {
        var holder = new GameObject("SoundManager");
        SoundManager sound = holder.AddComponent<SoundManager>();
        SoundSet clips = GameSounds.Shared;
        sound.bg_music_clip = clips.ListFor(SoundSlotSource.Music);
        sound.source1clips = clips.ListFor(SoundSlotSource.Source1);
        sound.source2clips = clips.ListFor(SoundSlotSource.Source2);
        sound.source3clips = clips.ListFor(SoundSlotSource.Source3);
        sound.source4clips = clips.ListFor(SoundSlotSource.Source4);
        sound.MUSICSOURCE = [Source(holder, "Music")];
        sound.SORUCE1 = Source(holder, "Source1");
        sound.SOURCE2 = Source(holder, "Source2");
        sound.SOURCE3 = Source(holder, "Source3");
        sound.SOURCE4 = Source(holder, "Source4");
        AudioSource motion = Source(holder, "PlayerMotion");
        motion.clip = clips.Motion;
        motion.loop = true;
        motion.volume = 0.5f;
        sound.playerMotionSource = motion;
        holder.AddComponent<SoundKeys>().sound = sound;
    }

    private static AudioSource Source(GameObject holder, string name) => Child(holder, name).AddComponent<AudioSource>();

    /// <summary>The page controller with its keys, the screen canvas with the gameplay page and the menu pages, and the dialogs above them.</summary>
    private static (UIHandler Ui, GameplayHud Hud, MenuPages Pages) AddPages()
    {
        var uiObj = new GameObject("UIHandler");
        UIHandler ui = uiObj.AddComponent<UIHandler>();
        GameObject canvasObj = Child(uiObj, "Canvas");
        canvasObj.AddComponent<Canvas>().mode = CanvasMode.Screen;
        GameplayHud hud = GameplayHud.Build(canvasObj);
        MenuPages pages = MenuPages.Build(ui, canvasObj, hud);
        MenuKeys keys = uiObj.AddComponent<MenuKeys>();
        keys.ui = ui;
        pages.BuildDialogs(uiObj, ui, keys);
        keys.pauseOverlay = pages.PauseOverlay;
        keys.quitDialog = pages.QuitDialog;
        return (ui, hud, pages);
    }
}
