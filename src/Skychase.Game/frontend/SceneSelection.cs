/*
 * Sells and opens the game modes from one stored number, "unlockScenes", which decides which
 * buttons respond and whether the price is offered. An unlock press checks the gold and opens one
 * of two dialogues; the answer goes through PurchaseDialogue, whose "yes" calls back into
 * DecreaseCoin to pay, store the unlock and refresh the buttons. Gold is read and changed through
 * the shared preference manager, so that must exist by the first frame.
 */
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The mode buttons: the first mode is always open, the second is bought once for 20000 gold
/// ("unlockScenes" = 1). Its video button pays 200 gold at once, with no video.
/// </summary>
public sealed partial class SceneSelection : Component
{
    public const int ModePrice = 20000, VideoReward = 200;

    public static SceneSelection? instance;
    public GameObject? rewardbutton;
    public GameObject? Scene1;
    public GameObject? Scene2;
    public Button[] SceneBtn = Array.Empty<Button>();
    public Text? Coin;
    public int unlockScenes;
    public int totalGOld;
    public GameObject? unlockDialogue;
    public GameObject? NoUnlockLevelDialogue;
    public GameObject? pricebutton;
    public GameObject? watchvideo;
    public AudioClip? ClickSound;

    private static playerPreferenceManagerScript Holder => playerPreferenceManagerScript.instance!;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        totalGOld = Holder.GetTotalGolds();
        Buttoninteractable();
    }

    private void Click() => MenuClick.Play(this, ClickSound);

    /// <summary>
    /// Locks every button first, then opens those from 0 up to the stored number: 0 opens only the
    /// first, 1 the first two. The length check keeps a larger stored number inside the array.
    /// </summary>
    private void Buttoninteractable()
    {
        foreach (var b in SceneBtn) b.interactable = false;
        unlockScenes = Engine.GetSystem<Preferences>().GetInt("unlockScenes");
        Engine.Log.Write("Scene " + unlockScenes);
        pricebutton!.SetActive(unlockScenes == 0);
        for (var i = 0; i <= unlockScenes && i < SceneBtn.Length; i++) SceneBtn[i].interactable = true;
    }

    public void UnlockLevelCheck()
    {
        totalGOld = Holder.GetTotalGolds();
        // Exactly 20000 is enough; 19999 opens the not-enough-gold dialogue.
        var tooPoor = totalGOld < ModePrice;
        (tooPoor ? NoUnlockLevelDialogue : unlockDialogue)!.SetActive(true);
        (tooPoor ? unlockDialogue : NoUnlockLevelDialogue)!.SetActive(false);
    }

    private void DecreaseCoin()
    {
        // A signed change is passed, not a new total: -20000 here, 200 for the video reward. The
        // unlock must be stored before the refresh, which reads it back.
        Holder.SetTotalGolds(-ModePrice);
        Engine.GetSystem<Preferences>().SetInt("unlockScenes", 1);
        Buttoninteractable();
    }

    public void ButtonClick(string btnName)
    {
        if (btnName == "unlock")
        {
            Click();
            UnlockLevelCheck();
        }
        else PurchaseDialogue.Answer(btnName, this, ClickSound, unlockDialogue, NoUnlockLevelDialogue, DecreaseCoin);
    }

    public void ShowRewardedVideoPanel()
    {
        Click();
        watchvideo!.SetActive(true);
    }

    /// <summary>Pays the reward at once: no video is asked for.</summary>
    public void RewardedVideo()
    {
        Click();
        AdsSuccessPanel();
    }

    public void AdsSuccessPanel()
    {
        Holder.SetTotalGolds(VideoReward);
        watchvideo!.SetActive(false);
    }
}
