using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Services;
using static Ferrox.Content.SceneParts;

namespace Ferrox.Scenes;

/// <summary>
/// The parts the game scene is assembled from, each building its objects into the current engine: the camera, the
/// sound manager, the tank type tables, the pages with the gameplay HUD, and the arena's own parts (the match manager,
/// the floor, the borders, the player's tank, the fire control). The arena rectangle comes from one function,
/// <see cref="Bounds(Vector3, Vector3)"/>: the match manager measures it with that function and the borders stand
/// where it says, so the test arenas built from these parts cannot drift from the game's.
/// </summary>
/// <remarks>
/// Each part creates its objects in the order the scene has always had; the scene calls the parts in its own fixed
/// order, which decides the order of the start steps. A part given no parent builds its object as a root.
/// </remarks>
public static class ArenaParts
{
    /// <summary>The rectangle a tank's centre may take (<see cref="ArenaRectangle.Of"/>), for the scene's borders.</summary>
    public static float[] Bounds(Vector3 floorScale, Vector3 tankScale) => ArenaRectangle.Of(floorScale, tankScale);

    /// <summary>The game's arena rectangle: the square floor of <see cref="ArenaScene.FloorSize"/> and a tank of scale 1, (49.5, −48.5, 49.5, −48.5).</summary>
    public static float[] Bounds() => Bounds(FloorScale, Vector3.One);

    /// <summary>Local scale of the game's floor quad.</summary>
    public static Vector3 FloorScale => new(ArenaScene.FloorSize, ArenaScene.FloorSize, 1f);

    /// <summary>The main camera at z = −10 with the follower that keeps the player's tank in view (its target is set later).</summary>
    public static CamFollow AddCamera()
    {
        GameObject cameraObj = new("Main Camera");
        cameraObj.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = cameraObj.AddComponent<Camera>();
        cam.orthographicSize = ArenaScene.CameraSize;
        cam.backgroundColor = Color.FromHex(0x1C2127);
        return cameraObj.AddComponent<CamFollow>();
    }

    /// <summary>
    /// The sound manager with its sources and the clips the game makes (once per process, shared by every reload), and
    /// the M and N keys that switch music and effects. <paramref name="coming"/> is the set being made on a worker (the
    /// window's start); while it is not done the manager keeps what is asked of it, and <see cref="SoundSetArrival"/>
    /// hands the clips over when they are. Null: the set is taken now, made here when it is not yet.
    /// </summary>
    public static SoundManager AddSoundManager(Task<SoundSet>? coming = null)
    {
        var holder = new GameObject("SoundManager");
        SoundManager sound = holder.AddComponent(new SoundManager(static () => GameSettingsKeeper.Ensure()));
        sound.MUSICSOURCE = [Source(holder, "Music")];
        sound.SORUCE1 = Source(holder, "Source1");
        sound.SOURCE2 = Source(holder, "Source2");
        sound.SOURCE3 = Source(holder, "Source3");
        sound.SOURCE4 = Source(holder, "Source4");
        AudioSource motion = Source(holder, "PlayerMotion");
        motion.loop = true;
        motion.volume = 0.5f;
        sound.playerMotionSource = motion;
        if (coming is null || coming.IsCompletedSuccessfully)
        {
            SoundSetArrival.Hand(sound, coming?.Result ?? GameSounds.Shared);
        }
        else
        {
            sound.clipsPending = true;
            SoundSetArrival arrival = holder.AddComponent<SoundSetArrival>();
            arrival.sound = sound;
            arrival.coming = coming;
        }

        holder.AddComponent(new SoundKeys(sound));
        return sound;
    }

    /// <summary>The tank type tables (types and skins) as a root: what every tank reads its speeds and looks from.</summary>
    public static UpgradeHandler AddTankTables() => AddTankTables(TankTablesHolder(), null);

    /// <summary>The root the tables go on; the game scene makes it before its pages, so it keeps its place among the roots.</summary>
    public static GameObject TankTablesHolder() => new("UpgradeHandler");

    /// <summary>The tables on <paramref name="holder"/>, with the shop page's <paramref name="shop"/> widgets when there are some.</summary>
    public static UpgradeHandler AddTankTables(GameObject holder, ShopWidgets? shop) =>
        holder.AddComponent(new UpgradeHandler(TankSprites.Skins, TankTypes.Upgrades(), shop));

    /// <summary>The page controller with its keys, the screen canvas with the gameplay page (the HUD) and the menu pages, and the dialogs above them.</summary>
    public static (UIHandler Ui, GameplayHud Hud, MenuPages Pages) AddPages()
    {
        var uiObj = new GameObject("UIHandler");
        UIHandler ui = uiObj.AddComponent<UIHandler>();
        uiObj.AddComponent<StoreArrival>();
        GameObject canvasObj = Child(uiObj, "Canvas");
        canvasObj.AddComponent<Canvas>().mode = CanvasMode.Screen;
        GameplayHud hud = GameplayHud.Build(canvasObj);
        MenuPages pages = MenuPages.Build(ui, canvasObj, hud);
        MenuKeys keys = uiObj.AddComponent(new MenuKeys(ui, pages.SettingsView));
        MenuDialogs dialogs = MenuDialogs.Build(uiObj, ui, keys, pages.SettingsView);
        keys.pauseOverlay = dialogs.PauseOverlay;
        keys.pauseTitle = dialogs.PauseTitle;
        keys.quitDialog = dialogs.QuitDialog;
        return (ui, hud, pages);
    }

    /// <summary>The match manager, named "GameManager", under <paramref name="arena"/> (a root when null). It measures the arena with <see cref="Bounds(Vector3, Vector3)"/> when it starts.</summary>
    public static GameManager AddManager(GameObject? arena) => Place(arena, "GameManager").AddComponent<GameManager>();

    /// <summary>The match manager's object, named "GameManager", under <paramref name="arena"/>: made first, so it keeps its place before the floor.</summary>
    public static GameObject ManagerHolder(GameObject arena) => Place(arena, "GameManager");

    /// <summary>The three floor choices: 0 sand, 1 dark slate (names turn white on it), 2 pale green.</summary>
    public static Material[] FloorMaterials()
    {
        var mats = new Material[ArenaSprites.FloorCount];
        float repeats = ArenaScene.FloorSize / ArenaSprites.TileUnits;
        for (int i = 0; i < mats.Length; i++)
        {
            mats[i] = new Material("floor " + i) { mainTexture = ArenaSprites.Floor(i), tiling = new Vector2(repeats, repeats) };
        }

        return mats;
    }

    /// <summary>
    /// The floor quad, named "Floor", of scale <see cref="FloorScale"/> at the origin of <paramref name="arena"/> (a root
    /// when null), showing <paramref name="first"/> until the match manager draws a choice when the match starts.
    /// </summary>
    public static GameObject AddFloor(GameObject? arena, Material? first)
    {
        GameObject floor = Place(arena, "Floor");
        floor.transform.localScale = FloorScale;
        MeshRenderer mesh = floor.AddComponent<MeshRenderer>();
        if (first is not null) mesh.material = first;
        return floor;
    }

    /// <summary>
    /// The four walls under <paramref name="arena"/>, tagged "border", in the order right, left, top, bottom. Their inner
    /// faces stand <see cref="ArenaScene.TankReach"/> beyond each side of <see cref="Bounds()"/>: at x = 50 and y = 50
    /// (the floor's edges) and at x = −49 and y = −49, a unit inside the floor's low edges, because the low bounds keep
    /// tanks a unit further in. Each wall is <see cref="ArenaScene.BorderThickness"/> thick and runs from the outer face
    /// of one wall across it to the outer face of the other, so the four meet in square corners with nothing sticking
    /// out, and the band's stripes (laid from each wall's corner, whole units apart) run on from one wall into the next.
    /// </summary>
    public static GameObject[] AddBorders(GameObject arena)
    {
        float[] b = Bounds();
        float reach = ArenaScene.TankReach;
        float thickness = ArenaScene.BorderThickness;
        float half = thickness * 0.5f;
        float right = b[0] + reach + thickness, left = b[1] - reach - thickness;
        float top = b[2] + reach + thickness, bottom = b[3] - reach - thickness;
        float midX = (right + left) * 0.5f, midY = (top + bottom) * 0.5f;
        return
        [
            Border(arena, "BorderRight", new Vector3(right - half, midY, 0f), new Vector2(thickness, top - bottom)),
            Border(arena, "BorderLeft", new Vector3(left + half, midY, 0f), new Vector2(thickness, top - bottom)),
            Border(arena, "BorderTop", new Vector3(midX, top - half, 0f), new Vector2(right - left, thickness)),
            Border(arena, "BorderBottom", new Vector3(midX, bottom + half, 0f), new Vector2(right - left, thickness)),
        ];
    }

    /// <summary>
    /// The player's tank from the game's template (tag "Player", player bullets) at <paramref name="at"/> under
    /// <paramref name="arena"/> (a root when null), driven by <paramref name="stick"/> and not shooting on its own;
    /// <paramref name="configure"/> sets more of the tank before its creation step.
    /// </summary>
    public static Player AddPlayerTank(GameObject? arena, Joystick? stick, Vector3 at, Action<Player>? configure = null)
    {
        Template template = TankTemplate.Create("PlayerTank", Tags.Player, BulletType.player, parts => new Player(parts, stick, GameOverResults.Show), (p, _) =>
        {
            p.AutoShooting = false;
            configure?.Invoke(p);
        });
        return GameObject.Instantiate(template, at, Quaternion.Identity, arena).GetComponent<Player>()!;
    }

    /// <summary>The match manager on <paramref name="holder"/>, with its floor and floor choices, the player's explosion, and the HUD's gauges, banner, warning and top list.</summary>
    public static GameManager AddManager(GameObject holder, GameObject floor, Material[] floors, GameplayHud hud) =>
        holder.AddComponent(new GameManager(new ArenaSettings
        {
            Floor = floor,
            FloorChoices = floors,
            Explosion = TankEffects.Explosion,
            CanonBar = hud.CanonBar,
            PlayerProps = [hud.Ammunition],
            Alert = hud.Alert,
            AlertImages = ArenaSprites.AlertBanners,
            BulletsWarning = hud.BulletsWarning,
            RankLine = hud.RankLine,
            Rows = hud.Rows,
        }));

    /// <summary>The fire control under <paramref name="arena"/>, reading the HUD's fire button.</summary>
    public static FireControl AddFireControl(GameObject arena, GameplayHud hud)
    {
        return Child(arena, "FireControl").AddComponent(new FireControl(hud.FireButton, BoundFireKey));
    }

    /// <summary>The key the player's settings bind to firing (the default one in a scene built without settings).</summary>
    public static Key BoundFireKey() => GameSettingsKeeper.KeyFor(BoundAction.Fire);

    private static GameObject Border(GameObject arena, string name, Vector3 centre, Vector2 size)
    {
        GameObject wall = Child(arena, name);
        wall.tag = Tags.Border;
        wall.transform.localPosition = centre;
        wall.transform.localScale = new Vector3(size, 1f);
        wall.AddComponent<BoxCollider2D>();
        MeshRenderer mesh = wall.AddComponent<MeshRenderer>();
        mesh.material = ArenaCues.BorderMaterial(size);
        mesh.sortingOrder = DrawLayers.Border;
        return wall;
    }

    private static AudioSource Source(GameObject holder, string name) => Child(holder, name).AddComponent<AudioSource>();

    private static GameObject Place(GameObject? parent, string name) => parent is null ? new GameObject(name) : Child(parent, name);
}
