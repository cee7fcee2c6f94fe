using Skychase.Game.Ads;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The gameplay hub: owns the scene's dialogues, head-up texts, levels and the player's vehicles.
/// It starts each level in place, takes every damage report against the player, and carries out
/// the dialogue buttons' codes (0 pause, 1 resume, 2 restart, 3 menu, 4 next level through the
/// menu, 5 web address, 6 next level directly). Every level starts at the health the scene gives
/// the player, so damage taken in one level is not carried into the next.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance;

    /// <summary>The scene of the city, whose levels this hub plays.</summary>
    public const string CityScene = "Gameplay";

    public Transform[] PlayerSpawnPos = Array.Empty<Transform>();
    private int vindex;
    private int levelValue;
    [Required] public GameObject? PauseDialogue;
    [Required] public GameObject? gameOverDialogue;
    [Required] public GameObject? Levels;
    public GameObject[] Vehicles = Array.Empty<GameObject>();
    public GameObject? activePlayer;
    [Required] public GameObject? GameControllerCanvas;
    [Required] public GameObject? objectivepanel;
    [Required] public Text? objectiveText;
    [ValueRange(0, 100000, aboveMin: true)] public float PlayerHealth = 100f;
    public LevelStats? LevelMg;
    [Required] public Image? playerhealth;
    [Required] public Text? levelno;
    /// <summary>What <see cref="levelno"/> shows before the level's number ("LEVEL :"): the scene's words, so they can be translated.</summary>
    [Required] public string? levelCaption;
    [Required] public Text? cash;
    public GameObject? casheffect;
    public GameObject? casheffect_2;
    public GameObject[] Characterenabled = Array.Empty<GameObject>();
    public AudioClip? ringcolect;
    public AudioClip? coincolect;

    private static playerPreferenceManagerScript Holder => playerPreferenceManagerScript.instance!;
    private Preferences Prefs => Engine.GetSystem<Preferences>();

    // PERF: the texts of a level's start (its number on the HUD, the log line, the objective box's
    // lines) for every level of the scene, and every site's time-scale line, are made as the scene
    // loads.
    [RuntimeOnly] private string[] levelNames = Array.Empty<string>();
    [RuntimeOnly] private string[] startLines = Array.Empty<string>();
    /// <summary>The health the scene gives the player, which each level starts with.</summary>
    [RuntimeOnly] private float fullHealth;

    protected override void OnPrepare()
    {
        var levels = Levels != null ? LevelCount : 0;
        levelNames = new string[levels];
        startLines = new string[levels];
        for (var i = 0; i < levels; i++)
        {
            levelNames[i] = LevelNameOf(i);
            startLines[i] = StartLineOf(i);
            if (Levels!.Transform.GetChild(i).GameObject.GetComponent<LevelStats>() is { } level) objectiveText?.Expect(level.LevelStartingText);
        }
        TimeScaleLog.Prepare();
    }

    /// <summary>The hub's levels: the children of <see cref="Levels"/>, played in order. The last one won ends the run of levels.</summary>
    public int LevelCount => Levels!.Transform.ChildCount;

    /// <summary>The HUD's level line for this zero-based level: the caption, then the level's number.</summary>
    public string LevelName(int level) => (uint)level < (uint)levelNames.Length ? levelNames[level] : LevelNameOf(level);
    private string LevelNameOf(int level) => levelCaption + (level + 1);
    private string StartLine(int level) => (uint)level < (uint)startLines.Length ? startLines[level] : StartLineOf(level);
    private static string StartLineOf(int level) => "## currentLevel is " + level;

    protected override void OnCreate()
    {
        // A scene loaded again may bring back the very hub it recorded: that one is this scene's.
        if (!IsLive(Instance) || Instance == this) Instance = this;
        else Remove(GameObject);
        fullHealth = PlayerHealth;
        Engine.GetSystem<AudioSystem>().ListenerVolume = 1f;
        falseDialague();
        SpawnPlayer();
        CharacterAssets();
    }

    protected override void OnFirstFrame()
    {
        levelValue = Holder.GetTotalLevels();
        ShowGold();
        levelno!.text = LevelName(levelValue);
    }

    private void falseDialague()
    {
        PauseDialogue!.SetActive(false);
        gameOverDialogue!.SetActive(false);
        objectivepanel!.SetActive(false);
    }

    private void SpawnPlayer()
    {
        vindex = Prefs.GetInt("VehicleIndex");
        // A stored index this scene has no vehicle for (a damaged preferences file) plays the free car.
        if (vindex < 0 || vindex >= Vehicles.Length)
        {
            Engine.Log.Write($"\"VehicleIndex\" {vindex} names no vehicle of this scene; the vehicle 0 is used.");
            vindex = 0;
        }
        Vehicles[vindex].SetActive(true);
        activePlayer = Vehicles[vindex];
    }

    private void CharacterAssets()
    {
        foreach (var o in Characterenabled) o.SetActive(false);
    }

    /// <summary>
    /// "totalLevel", the level to play. A stored value that names no level of this scene is cleared
    /// with a log line, so play starts again at the first level instead of failing at every start:
    /// a restart within the 3 seconds after the last level drops the delayed call that clears 15,
    /// and a damaged preferences file can hold anything.
    /// </summary>
    private int StoredLevel()
    {
        var stored = Holder.GetTotalLevels();
        if (stored >= 0 && stored < LevelCount) return stored;
        Engine.Log.Write($"\"totalLevel\" {stored} names no level of this scene; play starts again at level 1.");
        Prefs.DeleteKey("totalLevel");
        return 0;
    }

    public void ShowObject()
    {
        foreach (var o in Characterenabled) o.SetActive(true);
    }

    public void StartingGame()
    {
        levelValue = StoredLevel();
        Engine.Log.Write(StartLine(levelValue));
        var levels = Levels!.Transform;
        if (levelValue > 0)
        {
            var won = levels.GetChild(levelValue - 1).GameObject;
            LevelMg = won.GetComponent<LevelStats>();
            won.SetActive(false);
        }
        var next = levels.GetChild(levelValue).GameObject;
        LevelMg = next.GetComponent<LevelStats>();
        next.SetActive(true);
        Timer.instance!.myTime = LevelMg!.Timesetter;
        Timer.instance.timeenabled = true;
        PlayerHealth = fullHealth;
        playerhealth!.fillAmount = PlayerHealth / 100f;
        LevelMg.StartCheckpoint();
        ActivateObjectiveBox(LevelMg.LevelStartingText);
        levelno!.text = LevelName(levelValue);
        ShowGold();
    }

    /// <summary>The HUD's gold total, as stored now: called wherever gold is paid.</summary>
    public void ShowGold() => cash!.text = Holder.GetTotalGolds().ToString();

    public void ActivateObjectiveBox(string Message)
    {
        objectiveText!.text = Message;
        objectivepanel!.SetActive(true);
    }

    public void DeactivateObjectiveBox() => objectivepanel!.SetActive(false);

    public void HideObjectivePanel() => TimeScaleLog.Set(Engine, TimeScaleSite.ObjectivePanelHidden);

    public void ReducePlayerHealth(float value)
    {
        PlayerHealth -= value;
        playerhealth!.fillAmount = PlayerHealth / 100f;
        if (PlayerHealth < 0f)
        {
            GameOverReason.Show(RunEnd.Wrecked);
            AdsManager.Instance?.ShowOnlyIntertial();
            TimeScaleLog.Set(Engine, TimeScaleSite.Wrecked);
            Engine.GetSystem<AudioSystem>().ListenerVolume = 0f;
        }
    }

    public void ClickEvents(int name)
    {
        switch (name)
        {
            case 0:
                Engine.GetSystem<AudioSystem>().ListenerVolume = 0f;
                PauseDialogue!.SetActive(true);
                AdsManager.Instance?.ShowOnlyIntertial();
                TimeScaleLog.Set(Engine, TimeScaleSite.HubPause);
                break;
            case 1:
                TimeScaleLog.Set(Engine, TimeScaleSite.HubResume);
                Engine.GetSystem<AudioSystem>().ListenerVolume = 1f;
                PauseDialogue!.SetActive(false);
                break;
            case 2:
                TimeScaleLog.Set(Engine, TimeScaleSite.HubRestart);
                Engine.GetSystem<AudioSystem>().ListenerVolume = 1f;
                Engine.LoadScene(Engine.ActiveSceneBuildIndex);
                break;
            case 3:
                TimeScaleLog.Set(Engine, TimeScaleSite.HubMenu);
                Engine.GetSystem<AudioSystem>().ListenerVolume = 1f;
                AdsManager.Instance?.ShowOnlyIntertial();
                Engine.LoadScene("MainMenu");
                break;
            case 4:
                Prefs.AddInt("Level", 1);
                Prefs.SetInt("Next", 1);
                Engine.LoadScene("MainMenu");
                break;
            case 5:
                Engine.GetSystem<WebAddresses>().OpenUrl("");
                break;
            case 6:
                TimeScaleLog.Set(Engine, TimeScaleSite.HubNextLevel);
                Prefs.AddInt("Level", 1);
                Engine.LoadScene("GameScene");
                break;
        }
    }
}
