using Skychase.Game.Play;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>A coin: 50 gold for the player's vehicle driving through it, then it is gone.</summary>
public sealed partial class CoinCollision : PlayerTrigger
{
    protected override bool TakenOnEntry => true;

    protected override void OnPlayerEntered(GameObject player)
    {
        var hub = GameManager.Instance!;
        hub.GetComponent<AudioSource>()!.PlayOneShot(hub.coincolect);
        hub.casheffect_2!.SetActive(true);
        var holder = playerPreferenceManagerScript.instance!;
        holder.SetTotalGolds(50);
        hub.cash!.text = holder.GetTotalGolds().ToString();
    }
}
