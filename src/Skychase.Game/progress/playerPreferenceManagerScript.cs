using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Progress;

/// <summary>
/// The progress keys holder: the key names of one family of progress values and read and add
/// operations on them. Gold and the hub's level counter go through here.
/// </summary>
public sealed partial class playerPreferenceManagerScript : Component
{
    /// <summary>The holder every other component uses. It stays usable after its scene is gone, until a new holder replaces it.</summary>
    public static playerPreferenceManagerScript? instance;

    private readonly string timesPlayedString = "timesPlayedString";
    private readonly string pistolSelectIndex = "pistolSelectIndex";
    private readonly string heavySelectIndex = "heavySelectIndex";
    private readonly string exHeavySelectIndex = "exHeavySelectIndex";
    private readonly string totalCoins = "totalCoins";
    // Read directly by the vehicle selection, which writes gold itself.
    internal readonly string totalGolds = "totalGolds";
    private readonly string totalZombieKill = "totalZombieKill";
    private readonly string totalDeaths = "totalDeaths";
    private readonly string totalScore = "totalScore";
    private readonly string totalPlatinum = "totalPlatinum";
    private readonly string totalLevel = "totalLevel";
#pragma warning disable CS0414 // Part of the holder's family of key names, though no operation uses it.
    private readonly string LevelValue = "LevelValue";
#pragma warning restore CS0414
    private readonly string handGunPurchase = "handGunPurchase";
    private readonly string assult1GunPurchase = "assult1GunPurchase";
    private readonly string assult2GunPurchase = "assult2GunPurchase";
    private readonly string assult3GunPurchase = "assult3GunPurchase";
    private readonly string InputType = "InputType";
    private readonly string TouchSensitivity = "TouchSensitivity";
    private readonly string GyroSensitivity = "GyroSensitivity";
    // Read directly by the music settings.
    internal readonly string MusicSensitivity = "MusicSensitivity";
    private readonly string SoundSensitivity = "SoundSensitivity";

    // The holder keeps working after its scene is unloaded, so it keeps the store it was made with.
    [RuntimeOnly] private Preferences? store;

    private Preferences Store => store ??= Engine.GetSystem<Preferences>();

    protected override void OnCreate()
    {
        store = Engine.GetSystem<Preferences>();
        if (!IsRecordedLive()) instance = this;
        // The starting grant: a player with no gold at all gets 200, each time a holder is made.
        if (Store.GetInt(totalGolds) == 0) Add(totalGolds, 200);
    }

    // The recorded holder counts as gone once its scene was unloaded, or when it belongs to another engine.
    private static bool IsRecordedLive() => IsLive(instance);

    public int GetTotalGolds() => Store.GetInt(totalGolds);
    public void SetTotalGolds(int a) => Add(totalGolds, a);
    public int GetTotalLevels() => Store.GetInt(totalLevel);
    public void SetTotalLevels(int a) => Add(totalLevel, a);

    public float GetTotalLevel() => Store.GetFloat(totalLevel);
    public void SetTotalLevel(float a) => Store.SetFloat(totalLevel, Store.GetFloat(totalLevel) + a);

    public int GetTotalCoins() => Store.GetInt(totalCoins);
    public void SetTotalCoins(int a)
    {
        Add(totalCoins, a);
        Add(totalScore, a);
    }

    public int GetTotalScore() => Store.GetInt(totalScore);
    public void SetTotalScore(int a) => Add(totalScore, a);
    public int GetTotalPlatinum() => Store.GetInt(totalPlatinum);
    public void SetTotalPlatinum(int a) => Add(totalPlatinum, a);
    public int GetTotalZombieKill() => Store.GetInt(totalZombieKill);
    public void SetTotalZombieKill(int a) => Add(totalZombieKill, a);
    public int GetTotalDeaths() => Store.GetInt(totalDeaths);
    public void SetTotalDeaths(int a) => Add(totalDeaths, a);
    public int GetTimesPLayed() => Store.GetInt(timesPlayedString);
    public void SetTimesPlayed() => Add(timesPlayedString, 1);

    public int GetpistolSelectIndex() => Store.GetInt(pistolSelectIndex);
    public void SetpistolSelectIndex(int a) => Store.SetInt(pistolSelectIndex, a);
    public int GetheavySelectIndex() => Store.GetInt(heavySelectIndex);
    public void SetheavySelectIndex(int a) => Store.SetInt(heavySelectIndex, a);
    public int GetexHeavySelectIndex() => Store.GetInt(exHeavySelectIndex);
    public void SetexHeavySelectIndex(int a) => Store.SetInt(exHeavySelectIndex, a);
    public int getHandGunPurchase() => Store.GetInt(handGunPurchase);
    public void setHandGunPurchase(int a) => Store.SetInt(handGunPurchase, a);
    public int getAssult1GunPurchase() => Store.GetInt(assult1GunPurchase);
    public void setAssult1GunPurchase(int a) => Store.SetInt(assult1GunPurchase, a);
    public int getAssult2GunPurchase() => Store.GetInt(assult2GunPurchase);
    public void setAssult2GunPurchase(int a) => Store.SetInt(assult2GunPurchase, a);
    public int getAssult3GunPurchase() => Store.GetInt(assult3GunPurchase);
    public void setAssult3GunPurchase(int a) => Store.SetInt(assult3GunPurchase, a);
    public int getInput() => Store.GetInt(InputType);
    public void setInput(int a) => Store.SetInt(InputType, a);
    public int getTouchSensitivity() => Store.GetInt(TouchSensitivity);
    public void setTouchSensitivity(int a) => Store.SetInt(TouchSensitivity, a);
    public int getGyroSensitivity() => Store.GetInt(GyroSensitivity);
    public void setGyroSensitivity(int a) => Store.SetInt(GyroSensitivity, a);
    public float getMusicSensitivity() => Store.GetFloat(MusicSensitivity);
    public void setMusicSensitivity(float a) => Store.SetFloat(MusicSensitivity, a);
    public float getSoundSensitivity() => Store.GetFloat(SoundSensitivity);
    public void setSoundSensitivity(float a) => Store.SetFloat(SoundSensitivity, a);

    /// <summary>Reads the integer (0 if absent), adds, writes the sum: at the edge of an int it stops there rather than wrap.</summary>
    private void Add(string key, int a) => Store.AddInt(key, a);
}
