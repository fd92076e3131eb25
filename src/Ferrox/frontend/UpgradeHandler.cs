using System.Globalization;
using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Services;
using Ferrox.Tanks;

namespace Ferrox;

/// <summary>
/// The shop controller, and the holder of the tank type tables every tank is built from: <see cref="skinUpgrades"/>
/// (sprites) and <see cref="upgrades"/> (health, bullet speed), 15 types of 6 skins each. The shop pages through the
/// types one card at a time (<see cref="upgradeIndex"/>), sells a type for coins, and sells each type's skins for coins
/// or, for one skin per type, for a watched sponsor break. Showing an owned type selects it for the next match
/// (<see cref="selectedUpgrade"/>) with skin 0; choosing an owned skin, buying one or receiving the video skin selects
/// that skin (<see cref="selectedType"/>). Ownership is stored as two packed flag arrays ("vehicleBought", 15 flags;
/// "skinsBought", 90 flags by flat skin index); type 0 and skin 0 of every type are always owned. A purchase debits the
/// coins and stores the ownership in one store transaction. The scene fills the tables, the prices and the widgets.
/// </summary>
public class UpgradeHandler : Component, ISkinReward, ITankTypeTables
{
    public const int TankTypeCount = 15;
    public const int SkinsPerType = 6;
    public const int CanonLevels = 6;

    /// <summary>Canvas pixels between two cards on the strip, and the strip's x for card 0 (card 7 sits at the centre).</summary>
    public const int CardSpacing = 1392;
    public const int StripStart = 9744;

    /// <summary>Every feature bar is full at this health, and at this bullet speed times 1000.</summary>
    public const float FeatureScale = 300f;

    /// <summary>What the price labels show for what is owned.</summary>
    public const string EquippedText = "Equipped";

    /// <summary>The label of the control that offers the video skin for a sponsor break.</summary>
    public const string WatchVideoText = "Watch video";

    /// <summary>What the shop says when a purchase is not made.</summary>
    public const string NotEnoughCoinsText = "Not enough coins";
    public const string PurchaseFailedText = "Purchase failed: no coins were taken";

    /// <summary>Seconds a purchase message stays on the page.</summary>
    public const float StatusSeconds = 3f;

    /// <summary>The controller of the current scene; set when it is created, replaced by the next scene's.</summary>
    public static UpgradeHandler? Instance
    {
        get => TankValues.Current.TypeTables as UpgradeHandler;
        set => TankValues.Current.TypeTables = value;
    }

    /// <summary>The tank type the player's tank is built from; kept across scene reloads and stored (<see cref="KeptChoices"/>).</summary>
    public static int selectedUpgrade
    {
        get => TankValues.Current.SelectedUpgrade;
        set => TankValues.Current.SelectedUpgrade = value;
    }

    /// <summary>The skin of that type the player's tank is built from; stored with the type (<see cref="KeptChoices"/>).</summary>
    public static int selectedType
    {
        get => TankValues.Current.SelectedType;
        set => TankValues.Current.SelectedType = value;
    }

    /// <summary>Set before a scene reload that must open on the shop page; the reloaded scene's start-up clears it.</summary>
    public static bool canReloadGame
    {
        get => FrontendValues.Current.CanReloadGame;
        set => FrontendValues.Current.CanReloadGame = value;
    }

    /// <summary>The tank type the shop shows (0..14); kept across scene reloads, so the shop reopens on the last one shown.</summary>
    public static int upgradeIndex
    {
        get => FrontendValues.Current.UpgradeIndex;
        set => FrontendValues.Current.UpgradeIndex = value;
    }

    /// <summary>Names of the tank types, by type (three end in a blank, as the cards' titles were set).</summary>
    public readonly string[] tankNames =
    [
        "Tecler", "Assaulto ", "Breach", "Fargo ", "Armor",
        "Fercule", "Strycer", "Bradle", "Rotora", "Raguno",
        "Shooter", "Folverin", "Riger", "Olifante", "Calid ",
    ];

    /// <summary>Sprites by tank type.</summary>
    public TankSkin[] skinUpgrades = [];

    /// <summary>Health and bullet speed by tank type.</summary>
    public TankUpgrade[] upgrades = [];

    TankUpgrade[] ITankTypeTables.TypeRecords => upgrades;

    TankSkin[] ITankTypeTables.TypeSkins => skinUpgrades;

    /// <summary>Coin price of each tank type.</summary>
    public int[] prices = [];

    /// <summary>Coin prices of skins: entry 0, 1 or 2 for skins 0..2, entry 1 for skins 3..5 (see <see cref="SelectSkinPrice"/>).</summary>
    public int[] skinPrices = [];

    /// <summary>The skin of every type that a watched sponsor break also unlocks (0..5).</summary>
    public int videoSkin = 5;

    /// <summary>The tank cards, one per tank type, by tank index.</summary>
    public CharItem?[] characters = [];

    /// <summary>Owned tank types, mirror of "vehicleBought".</summary>
    public bool[] unlocked = [];

    /// <summary>Owned skins by flat skin index, mirror of "skinsBought".</summary>
    public bool[] unlockedSkins = [];

    /// <summary>Skin shown on the current card (0..5).</summary>
    public int selectedSkin;

    /// <summary>Flat skin index of the skin the last skin purchase was about; the video reward unlocks it. -1 until then.</summary>
    public int serial = -1;

    /// <summary>The tank price; its parent is the tank price control, which also holds an image named "Icon".</summary>
    public Label? priceTxt;

    /// <summary>The skin price; its parent is the skin price control, with its own image named "Icon".</summary>
    public Label? skinPriceTxt;

    /// <summary>The tank type's name.</summary>
    public Label? title;

    /// <summary>Filled images: the type's health and bullet speed against <see cref="FeatureScale"/>.</summary>
    public Image? healthBar;
    public Image? bullSpeedBar;

    /// <summary>Paging buttons.</summary>
    public Button? next;
    public Button? prev;

    /// <summary>Play control shown when the tank and skin on show are owned.</summary>
    public GameObject? play1;

    /// <summary>Control shown instead of <see cref="play1"/> while the tank or skin on show is not owned.</summary>
    public GameObject? play2;

    /// <summary>The caption of <see cref="play2"/>, which names the tank a match would be played with.</summary>
    public Label? play2Txt;

    /// <summary>The "Watch video" control inside the skin price control, shown for <see cref="videoSkin"/> only.</summary>
    public GameObject? videoSkinBtn;

    /// <summary>The line that says why a purchase was not made; empty otherwise.</summary>
    public Label? statusTxt;

    /// <summary>The coin symbol put into the skin price control's icon.</summary>
    public Sprite? coinIcon;

    /// <summary>The strip that carries the tank cards side by side, <see cref="CardSpacing"/> apart.</summary>
    public Transform? sliderObj;

    private int play2Named = -1;

    /// <summary>Index of the last tank type (14): paging stays within 0..this.</summary>
    public static int LastIndex => TankTypeCount - 1;

    /// <summary>The flat skin index of skin <paramref name="skin"/> of type <paramref name="tank"/> (0..89), the index of skin ownership.</summary>
    public static int FlatSkinIndex(int tank, int skin) => tank * SkinsPerType + skin;

    /// <summary>True when tank type <paramref name="tank"/> is owned.</summary>
    public bool IsOwned(int tank) => tank >= 0 && tank < unlocked.Length && unlocked[tank];

    /// <summary>True when flat skin index <paramref name="flat"/> is owned.</summary>
    public bool IsSkinOwned(int flat) => flat >= 0 && flat < unlockedSkins.Length && unlockedSkins[flat];

    /// <summary>
    /// Shop start-up: loads the ownership, forces type 0 and skin 0 of every type owned and stores both arrays again
    /// (a stored array shorter than its table is padded first), then shows the current type's price and title.
    /// </summary>
    /// <summary>A controller with empty tables and no shop page, for the scene or a test to fill.</summary>
    public UpgradeHandler()
    {
    }

    /// <summary>A controller of the tables <paramref name="skinUpgrades"/> and <paramref name="upgrades"/>, selling on <paramref name="shop"/>'s page when there is one.</summary>
    public UpgradeHandler(TankSkin[] skinUpgrades, TankUpgrade[] upgrades, ShopWidgets? shop = null)
    {
        this.skinUpgrades = skinUpgrades;
        this.upgrades = upgrades;
        if (shop is null) return;
        prices = shop.Prices;
        skinPrices = shop.SkinPrices;
        videoSkin = shop.VideoSkin;
        coinIcon = shop.CoinIcon;
        characters = [.. shop.Cards];
        title = shop.Title;
        priceTxt = shop.TankPrice;
        skinPriceTxt = shop.SkinPrice;
        healthBar = shop.HealthBar;
        bullSpeedBar = shop.BulletSpeedBar;
        next = shop.Next;
        prev = shop.Prev;
        play1 = shop.Play1;
        play2 = shop.Play2;
        play2Txt = shop.Play2Caption;
        videoSkinBtn = shop.VideoSkinButton;
        statusTxt = shop.Status;
        sliderObj = shop.Strip;
    }

    protected override void Awake()
    {
        Instance = this;
        upgradeIndex = Math.Clamp(upgradeIndex, 0, LastIndex);

        unlocked = Padded(StoreManager.LoadFlagArray(GameEnums.charactersBought, false, TankTypeCount), TankTypeCount);
        unlocked[0] = true;
        StoreManager.SaveFlagArray(GameEnums.charactersBought, unlocked);

        bool[] skins = StoreManager.LoadFlagArray(GameEnums.skinsBought, false, unlocked.Length * SkinsPerType);
        unlockedSkins = Padded(skins, TankTypeCount * SkinsPerType);
        for (int k = 0; k < TankTypeCount * SkinsPerType; k += SkinsPerType) unlockedSkins[k] = true;
        StoreManager.SaveFlagArray(GameEnums.skinsBought, unlockedSkins);

        AssignPrices();
        CheckChars();
    }

    protected override void Start()
    {
        next?.onClick.AddListener(nextFun);
        prev?.onClick.AddListener(prevFun);
        RefreshFeatures();
    }

    protected override void Update()
    {
        // ← and → (and a gamepad's shoulders) page while the shop shows; the page claims those keys from the focus.
        if (sliderObj is not null && sliderObj.gameObject.activeInHierarchy && AdManager.Instance is not { IsShowingBreak: true })
        {
            if (Input.GetKeyDown(Key.Right) && !Input.GetKeyDown(Key.Left)) nextFun();
            else if (Input.GetKeyDown(Key.Left) && !Input.GetKeyDown(Key.Right)) prevFun();
        }

        int i = upgradeIndex;
        if (sliderObj is not null) sliderObj.localPosition = new Vector3(StripStart - CardSpacing * i, 0f, 0f);
        if (next is not null) next.interactable = i < LastIndex;
        if (prev is not null) prev.interactable = i > 0;

        // Only the card on show takes the pointer: a wide window shows its neighbours at the edges, dimmed.
        for (int k = 0; k < characters.Length; k++) characters[k]?.SetShown(k == i);

        if (play2Txt is not null && play2Named != selectedUpgrade)
        {
            play2Named = selectedUpgrade;
            play2Txt.text = "Play " + NameOf(selectedUpgrade).Trim();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The shop page opens: skin 0 is chosen again and the shop shows the stored ownership from the current type on.</summary>
    public static void resetAllIndexes()
    {
        Equip(0);
        Instance?.RefreshAllUnlockedTanks();
    }

    /// <summary>Reloads the ownership from the store (padding an array shorter than its table), then shows the current type.</summary>
    public void RefreshAllUnlockedTanks()
    {
        unlocked = PaddedAndStored(StoreManager.LoadFlagArray(GameEnums.charactersBought), TankTypeCount, TankTypeCount,
            GameEnums.charactersBought);
        unlockedSkins = PaddedAndStored(StoreManager.LoadFlagArray(GameEnums.skinsBought), TankTypeCount * SkinsPerType, SkinsPerType,
            GameEnums.skinsBought);
        Say("");
        AssignPrices();
        CheckChars();
        resetIndexes();
        RefreshFeatures();
    }

    /// <summary>The current type's price and name.</summary>
    public void AssignPrices()
    {
        int i = upgradeIndex;
        Log.Info("upgradeIndex " + i);
        if (priceTxt is not null) priceTxt.text = i < prices.Length ? Number(prices[i]) : "";
        if (title is not null) title.text = NameOf(i);
    }

    /// <summary>The tank price control shows for a type not owned; an owned one shows <see cref="play1"/> instead.</summary>
    public void CheckChars()
    {
        int i = upgradeIndex;
        GameObject? tankPanel = ParentOf(priceTxt);
        tankPanel?.SetActive(true);
        ParentOf(skinPriceTxt)?.SetActive(false);
        SetIcon(tankPanel, true);
        if (IsOwned(i))
        {
            if (priceTxt is not null) priceTxt.text = EquippedText;
            play1?.SetActive(true);
            play2?.SetActive(false);
            SetIcon(tankPanel, false);
            tankPanel?.SetActive(false);
        }

        Log.Info("CheckChars");
    }

    /// <summary>The feature bars of the current type; an owned type is selected and its card refreshed.</summary>
    public void RefreshFeatures()
    {
        int i = upgradeIndex;
        TankUpgrade features = i < upgrades.Length ? upgrades[i] : new TankUpgrade();
        if (healthBar is not null) healthBar.fillAmount = features.health / FeatureScale;
        if (bullSpeedBar is not null) bullSpeedBar.fillAmount = features.bulletSpeed * 1000f / FeatureScale;
        bool owned = IsOwned(i);
        Log.Info("-- isunlocked " + owned);
        if (owned)
        {
            SelectTank();
            CardOf(i)?.Refresh();
            play1?.SetActive(true);
            play2?.SetActive(false);
        }
        else
        {
            play1?.SetActive(false);
            play2?.SetActive(true);
        }
    }

    /// <summary>Back to skin 0 of the shown card, for the card and for the next match.</summary>
    public void resetIndexes()
    {
        selectedSkin = 0;
        Equip(0);
    }

    /// <summary>The next button (and →): the next tank type; nothing at the last one.</summary>
    public void nextFun()
    {
        if (upgradeIndex >= LastIndex) return;
        Log.Error("NextUpgradePage");
        Page(upgradeIndex + 1);
    }

    /// <summary>The previous button (and ←): the previous tank type; nothing at the first one.</summary>
    public void prevFun()
    {
        if (upgradeIndex <= 0) return;
        Log.Error("PrevUpgradePage");
        Page(upgradeIndex - 1);
    }

    /// <summary>Selects the shown type for the next match.</summary>
    public void SelectTank()
    {
        Log.Info("selectTank " + upgradeIndex + " selectedType " + selectedType);
        ChooseCharacter(upgradeIndex);
    }

    /// <summary>The player's next tank is of type <paramref name="serial"/>.</summary>
    public void ChooseCharacter(int serial)
    {
        selectedUpgrade = serial;
        KeptChoices.KeepTank();
    }

    /// <summary>
    /// The tank price control, passing the label that shows the price. An owned type is selected; otherwise, with the
    /// balance covering the price, the coins are debited and the type stored as owned in one transaction, and it is
    /// selected. A label that is no whole number changes nothing; a purchase that is not made says why on the page.
    /// </summary>
    public void BuyCharacter(Label txt)
    {
        if (txt is null) return;
        int i = upgradeIndex;
        if (IsOwned(i))
        {
            txt.text = EquippedText;
            ParentOf(txt)?.SetActive(false);
            SelectTank();
            return;
        }

        if (!TryReadPrice(txt, out int price) || i >= unlocked.Length) return;
        bool[] owned = (bool[])unlocked.Clone();
        owned[i] = true;
        if (!Purchase(price, GameEnums.charactersBought, owned)) return;

        unlocked = owned;
        CheckChars();
        CardOf(i)?.Refresh();
        play1?.SetActive(true);
        play2?.SetActive(false);
        SelectTank();
    }

    /// <summary>
    /// A skin button of the current card (through <see cref="CharItem.SelectSkin"/>): an owned skin is selected; one not
    /// owned shows its price (<see cref="skinPrices"/>[1] for skins 3..5, else the entry of the skin), and for the
    /// video skin the "Watch video" control too.
    /// </summary>
    public void SelectSkinPrice(int skinIndex)
    {
        if (skinIndex is < 0 or >= SkinsPerType) return;
        GameObject? skinPanel = ParentOf(skinPriceTxt);
        ParentOf(priceTxt)?.SetActive(false);
        skinPanel?.SetActive(true);
        int p = FlatSkinIndex(upgradeIndex, skinIndex);
        bool owned = IsSkinOwned(p);
        Log.Info("SelectSkinPrice" + skinIndex);
        Log.Info(p + " is unlocked" + owned);
        selectedSkin = skinIndex;
        Image? icon = IconOf(skinPanel);
        if (icon is not null) icon.sprite = coinIcon;
        Say("");
        if (owned)
        {
            if (skinPriceTxt is not null) skinPriceTxt.text = EquippedText;
            skinPanel?.SetActive(false);
            SetIcon(skinPanel, false);
            play1?.SetActive(true);
            play2?.SetActive(false);
            Equip(selectedSkin);
            return;
        }

        play1?.SetActive(false);
        play2?.SetActive(true);
        int entry = skinIndex >= 3 ? 1 : skinIndex;
        int price = entry < skinPrices.Length ? skinPrices[entry] : 0;
        videoSkinBtn?.SetActive(skinIndex == videoSkin);
        if (price > 0)
        {
            if (skinPriceTxt is not null) skinPriceTxt.text = Number(price);
            SetIcon(skinPanel, true);
        }
        else
        {
            if (skinPriceTxt is not null) skinPriceTxt.text = EquippedText;
            skinPanel?.SetActive(false);
            SetIcon(skinPanel, false);
        }
    }

    /// <summary>
    /// A skin control, passing a label whose text is a price, "Watch video" or contains "Equip". "Equip" stores the
    /// skin as owned and selects it; "Watch video" shows a rewarded sponsor break of kind 2, whose reward unlocks the
    /// skin (<see cref="RewardVideoSkin"/>); a price, with the balance covering it, is debited together with the stored
    /// ownership in one transaction, and the skin is selected. Any other text changes nothing.
    /// </summary>
    public void BuySkin(Label txt)
    {
        if (txt is null) return;
        Log.Info("selectedType " + selectedType + " selectedSkin " + selectedSkin);
        serial = FlatSkinIndex(upgradeIndex, selectedSkin);
        string text = txt.text ?? "";
        if (text.Contains("Equip", StringComparison.Ordinal))
        {
            txt.text = EquippedText;
            ParentOf(txt)?.SetActive(false);
            if (serial < unlockedSkins.Length) unlockedSkins[serial] = true;
            StoreManager.SaveFlagArray(GameEnums.skinsBought, unlockedSkins);
            CheckChars();
            Equip(selectedSkin);
            return;
        }

        if (text.Contains(WatchVideoText, StringComparison.Ordinal))
        {
            AdManager.rewardType = 2;
            AdManager.Instance?.ShowRewarded();
            return;
        }

        if (!TryReadPrice(txt, out int price) || serial >= unlockedSkins.Length) return;
        bool[] owned = (bool[])unlockedSkins.Clone();
        owned[serial] = true;
        if (!Purchase(price, GameEnums.skinsBought, owned)) return;

        unlockedSkins = owned;
        Equip(selectedSkin);
        Log.Info("selectedType " + selectedType + " selectedSkin " + selectedSkin);
        ParentOf(skinPriceTxt)?.SetActive(false);
        play1?.SetActive(true);
        play2?.SetActive(false);
    }

    /// <summary>
    /// A sponsor break of kind 2 was watched to the end: the skin of the last skin purchase is owned and selected.
    /// Nothing happens while no skin purchase was made in this scene (<see cref="serial"/> −1).
    /// </summary>
    public void RewardVideoSkin()
    {
        if (serial < 0 || serial >= unlockedSkins.Length) return;
        unlockedSkins[serial] = true;
        StoreManager.SaveFlagArray(GameEnums.skinsBought, unlockedSkins);
        Equip(selectedSkin);
        Log.Info("selectedType " + selectedType + " selectedSkin " + selectedSkin);
        ParentOf(skinPriceTxt)?.SetActive(false);
        play1?.SetActive(true);
        play2?.SetActive(false);
    }

    /// <summary>Clears the purchase message (timed call).</summary>
    public void ClearStatus() => Say("");

    /// <summary>The name of type <paramref name="tank"/>, or "" outside the table.</summary>
    public string NameOf(int tank) => tank >= 0 && tank < tankNames.Length ? tankNames[tank] : "";

    // The next match's skin (of the selected type), stored at once.
    private static void Equip(int skin)
    {
        selectedType = skin;
        KeptChoices.KeepTank();
    }

    private void Page(int index)
    {
        upgradeIndex = Math.Clamp(index, 0, LastIndex);
        Say("");
        AssignPrices();
        CheckChars();
        resetIndexes();
        RefreshFeatures();
    }

    // Debits and stores in one transaction; a purchase that is not made says why.
    private bool Purchase(int price, string key, bool[] owned)
    {
        if (StoreManager.GetCoins() < price)
        {
            Say(NotEnoughCoinsText);
            return false;
        }

        if (StoreManager.TryPurchase(price, key, owned)) return true;
        Say(StoreManager.GetCoins() < price ? NotEnoughCoinsText : PurchaseFailedText);
        return false;
    }

    private void Say(string text)
    {
        if (statusTxt is null) return;
        statusTxt.text = text;
        CancelInvoke(ClearStatus);
        if (text.Length > 0) Invoke(ClearStatus, StatusSeconds);
    }

    private CharItem? CardOf(int tank) => tank >= 0 && tank < characters.Length ? characters[tank] : null;

    // A price control's label holds a whole number of coins; any other text (a sign, a blank, "Equipped") is no price.
    private static bool TryReadPrice(Label txt, out int price)
    {
        if (int.TryParse(txt.text, NumberStyles.None, CultureInfo.InvariantCulture, out price)) return true;
        Log.Info("No price in \"" + txt.text + "\"");
        return false;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static GameObject? ParentOf(Label? label) => label?.gameObject.Parent;

    private static Image? IconOf(GameObject? panel) => panel?.FindChild("Icon")?.GetComponent<Image>();

    private static void SetIcon(GameObject? panel, bool on)
    {
        Image? icon = IconOf(panel);
        if (icon is not null) icon.enabled = on;
    }

    /// <summary>
    /// <paramref name="flags"/> at least <paramref name="size"/> long (a damaged stored value reads empty): the missing
    /// flags are added as not owned.
    /// </summary>
    private static bool[] Padded(bool[] flags, int size)
    {
        if (flags.Length >= size) return flags;
        var padded = new bool[size];
        Array.Copy(flags, padded, flags.Length);
        return padded;
    }

    /// <summary>
    /// As <see cref="Padded"/>, and a padded array gets its forced flags (every index that is a multiple of
    /// <paramref name="forcedStep"/>) and is stored again under <paramref name="key"/>.
    /// </summary>
    private static bool[] PaddedAndStored(bool[] flags, int size, int forcedStep, string key)
    {
        if (flags.Length >= size) return flags;
        Log.Error(key + " holds " + flags.Length + " flags where " + size + " are needed: padded and stored again");
        bool[] padded = Padded(flags, size);
        for (int k = 0; k < size; k += forcedStep) padded[k] = true;
        StoreManager.SaveFlagArray(key, padded);
        return padded;
    }
}
