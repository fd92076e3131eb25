using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// The game scene with its shop, on a headless host: stored ownership and coins set before the shop opens, the shop's
/// widgets by their paths, and the presses a player makes there.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public const string Page = "ShopPage/";

    public ShopWorld() => World = new FrontEndWorld();

    public FrontEndWorld World { get; }

    public HeadlessHost Host => World.Host;

    public UpgradeHandler Shop => UpgradeHandler.Instance!;

    public Label Title => Widget<Label>("Title");

    public Label TankPrice => Widget<Label>("TankPrice/Price");

    public Label SkinPrice => Widget<Label>("SkinPrice/Price");

    public Label Status => Widget<Label>("Status");

    public GameObject TankPanel => Object("TankPrice");

    public GameObject SkinPanel => Object("SkinPrice");

    public GameObject WatchVideo => Object("SkinPrice/WatchVideo");

    public GameObject Play1 => Object("Play");

    public GameObject Play2 => Object("PlayOther");

    public Button Next => Widget<Button>("Next");

    public Button Prev => Widget<Button>("Prev");

    public GameObject Strip => Object("Cards/Strip");

    public CharItem Card(int tank) => Widget<CharItem>("Cards/Strip/Card" + tank);

    public GameObject Object(string underPage) => World.Object("UIHandler/Canvas/" + Page + underPage);

    public T Widget<T>(string underPage) where T : class => Object(underPage).GetComponent<T>()!;

    /// <summary>Stores the owned tank types and skins (forced ones included by the shop) before the shop next opens.</summary>
    public static void Own(int[] tanks, params int[] flatSkins)
    {
        bool[] owned = new bool[UpgradeHandler.TankTypeCount];
        foreach (int t in tanks) owned[t] = true;
        StoreManager.SaveFlagArray(GameEnums.charactersBought, owned);
        bool[] skins = new bool[UpgradeHandler.TankTypeCount * UpgradeHandler.SkinsPerType];
        for (int k = 0; k < skins.Length; k += UpgradeHandler.SkinsPerType) skins[k] = true;
        foreach (int s in flatSkins) skins[s] = true;
        StoreManager.SaveFlagArray(GameEnums.skinsBought, skins);
    }

    public static void SetCoins(int coins) => Prefs.SetInt(GameEnums.totalCoins, coins);

    /// <summary>The main page's Shop button, then one tick (the cards take their first step).</summary>
    public void Open()
    {
        World.Press("MainPage/Shop");
        Host.Step();
    }

    /// <summary>Next (or Prev) until the shop shows <paramref name="tank"/>, a tick after each press.</summary>
    public void PageTo(int tank)
    {
        while (UpgradeHandler.upgradeIndex != tank)
        {
            (UpgradeHandler.upgradeIndex < tank ? Next : Prev).Click();
            Host.Step();
        }
    }

    public void Press(string underPage)
    {
        Widget<Button>(underPage).Click();
        Host.Step();
    }

    public void PressSkin(int skin) => Press("Cards/Strip/Card" + UpgradeHandler.upgradeIndex + "/Skins/Skin" + skin);

    public void Key(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    public static bool[] Stored(string key) => StoreManager.LoadFlagArray(key);

    public void Dispose() => World.Dispose();
}
