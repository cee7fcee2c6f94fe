using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The vehicle screen: browses the scene's <see cref="vehicles"/> (wrapping), shows the browsed one
/// with its speed marker, and for a locked one its price label, lock and unlock button in place of
/// the button that goes on. Buying asks first; the browsed index is stored under "VehicleIndex",
/// locked or not. Vehicle 0 is always owned; the others cost their entry of <see cref="prices"/>.
/// Leaving the screen on a vehicle that isn't owned gives the player back the one they drive: the
/// last owned one browsed, stored again and put back on the podium.
/// </summary>
public sealed partial class VehicleSelection : Component
{
    public static VehicleSelection? instance;
    public GameObject? rewardbutton;
    public GameObject? left;
    public GameObject? right;
    public GameObject[] vehicles = Array.Empty<GameObject>();
    public GameObject? vlockImages;
    public GameObject? unlockBtns;
    public GameObject? NextBtn;
    public GameObject[] UnlockLable = Array.Empty<GameObject>();
    /// <summary>The gold each vehicle after the free one costs: entry 0 for vehicle 1, as <see cref="UnlockLable"/>. Each label shows its price.</summary>
    [ValueRange(0)] public int[] prices = Array.Empty<int>();
    public GameObject[] speed = Array.Empty<GameObject>();
    public GameObject? unlockDialogue;
    public GameObject? NoUnlockLevelDialogue;
    public Text? Coin;
    public int vIndex;
    public int totalGOld;
    public AudioClip? ClickSound;
    public int number;

    /// <summary>
    /// The price of a vehicle: its entry of <see cref="prices"/>. One without an entry of its own
    /// (vehicle 0, never sold, or one the list leaves out) costs the dearest, as the last entry is.
    /// </summary>
    public int PriceOf(int index) => index >= 1 && index <= prices.Length ? prices[index - 1] : prices.Length > 0 ? prices.Max() : 0;

    public static string UnlockKey(int index) => "v" + index;

    /// <summary>The vehicle the player drives: the stored one when it is theirs, else the free one.</summary>
    public int DrivenVehicle
    {
        get
        {
            var stored = Prefs.GetInt("VehicleIndex");
            return stored >= 0 && stored < vehicles.Length && IsOwned(stored) ? stored : 0;
        }
    }

    private bool IsOwned(int index) => index == 0 || Prefs.GetInt(UnlockKey(index)) != 0;

    private Preferences Prefs => Engine.GetSystem<Preferences>();
    private static string GoldKey => playerPreferenceManagerScript.instance!.totalGolds;

    protected override void OnCreate()
    {
        instance = this;
        for (var i = prices.Length + 1; i < vehicles.Length; i++)
            Engine.Log.Write($"The garage's vehicle {i} has no price in VehicleSelection.prices; it costs {PriceOf(i)}, the dearest.");
        // The labels show the prices the purchase takes, written once in the scene.
        for (var i = 0; i < UnlockLable.Length; i++)
            if (UnlockLable[i].GetComponentInChildren<Text>(includeInactive: true) is { } amount) amount.text = PriceOf(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnFirstFrame()
    {
        NextBtn!.SetActive(true);
        UpdateCoins();
        vIndex = Prefs.GetInt("VehicleIndex");
        // A stored index the screen has no vehicle for (a damaged preferences file) shows the free car.
        if (vIndex < 0 || vIndex >= vehicles.Length)
        {
            Engine.Log.Write($"\"VehicleIndex\" {vIndex} names no vehicle of this screen; the vehicle 0 is shown.");
            vIndex = 0;
        }
        driven = DrivenVehicle;
        // The stored vehicle may be one browsed but never bought: show it locked, without the way on,
        // as browsing to it would (this also writes the index back).
        Browse();
    }

    protected override void OnFrame()
    {
        foreach (var v in vehicles) v.SetActive(false);
        vehicles[vIndex].SetActive(true);
        if (vIndex == 0) UnLockVehicles();
        for (var i = 0; i < speed.Length; i++) speed[i].SetActive(i == vIndex);
        var priced = vIndex != 0 && Prefs.GetInt(UnlockKey(vIndex)) != 1;
        for (var i = 0; i < UnlockLable.Length; i++) UnlockLable[i].SetActive(priced && i == vIndex - 1);
    }

    private void Click() => MenuClick.Play(this, ClickSound);

    public void ButtonClick(string btnName)
    {
        switch (btnName)
        {
            case "left":
                Click();
                vIndex--;
                if (vIndex < 0) vIndex = vehicles.Length - 1;
                Browse();
                break;
            case "right":
                Click();
                vIndex++;
                Engine.Log.Write("right");
                if (vIndex >= vehicles.Length) vIndex = 0;
                Browse();
                break;
            case "unlock":
                Click();
                UnlockLevelCheck();
                break;
            default:
                PurchaseDialogue.Answer(btnName, this, ClickSound, unlockDialogue, NoUnlockLevelDialogue, Buy);
                break;
        }
    }

    /// <summary>The browsed vehicle bought: its price label and lock gone, recorded as owned, paid for, and the way on shown.</summary>
    private void Buy()
    {
        foreach (var label in UnlockLable) label.SetActive(false);
        UnLockVehicles();
        UnlockedVehicles();
        DecreaseCoin();
        NextBtn!.SetActive(true);
        driven = vIndex;
    }

    /// <summary>The last owned vehicle browsed (or bought): the one the player drives when they leave.</summary>
    [RuntimeOnly] private int driven;

    protected override void OnDisable()
    {
        if (IsOwned(vIndex)) return;
        // As browsing back to it would: stored again, the way on shown, the lock gone.
        vIndex = driven;
        Browse();
        for (var i = 0; i < vehicles.Length; i++) vehicles[i].SetActive(i == driven);
    }

    private void Browse()
    {
        var owned = IsOwned(vIndex);
        if (owned) driven = vIndex;
        vlockImages!.SetActive(!owned);
        unlockBtns!.SetActive(!owned);
        NextBtn!.SetActive(owned);
        Prefs.SetInt("VehicleIndex", vIndex);
    }

    public void UpdateCoins()
    {
        totalGOld = Prefs.GetInt(GoldKey);
        Coin!.text = " " + totalGOld;
    }

    public void UnlockLevelCheck()
    {
        totalGOld = Prefs.GetInt(GoldKey);
        var tooPoor = totalGOld < PriceOf(vIndex);
        (tooPoor ? NoUnlockLevelDialogue : unlockDialogue)!.SetActive(true);
        (tooPoor ? unlockDialogue : NoUnlockLevelDialogue)!.SetActive(false);
        if (vIndex == 1) Engine.Log.Write((tooPoor ? "Gold2 " : "Gold1 ") + totalGOld);
    }

    public void UnlockedVehicles()
    {
        if (vIndex >= 0 && vIndex < vehicles.Length) Prefs.SetInt(UnlockKey(vIndex), 1);
    }

    private void UnLockVehicles()
    {
        vlockImages!.SetActive(false);
        unlockBtns!.SetActive(false);
        NoUnlockLevelDialogue!.SetActive(false);
        unlockDialogue!.SetActive(false);
    }

    private void DecreaseCoin()
    {
        if (vIndex < 1 || vIndex >= vehicles.Length) return;
        Prefs.SetInt(GoldKey, Prefs.GetInt(GoldKey) - PriceOf(vIndex));
        UpdateCoins();
    }
}
