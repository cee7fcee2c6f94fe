using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Missions;

/// <summary>
/// The cash counter of passenger pick-ups: 100 cash for each boarding (<see cref="PayBoarding"/>,
/// called by the bus stop's kerb) and for each solid object tagged "pickup" run into, kept under
/// "TotalCash" and shown on the display tagged "score"; each pick-up shows the home marker.
/// </summary>
public sealed partial class pickup : Component
{
    public Text? cashText;
    public static GameObject? house;
    public static Text? scoretxt;

    private Preferences Prefs => Engine.GetSystem<Preferences>();

    protected override void OnFirstFrame()
    {
        cashText = Engine.FindWithTag("score")!.GetComponent<Text>();
        cashText!.text = Prefs.GetInt("TotalCash").ToString();
        house = Engine.FindWithTag("home");
        house!.SetActive(false);
    }

    protected override void OnCollisionEnter(GameObject other)
    {
        if (other.CompareTag("pickup")) PayBoarding();
    }

    /// <summary>One pick-up's pay: 100 cash, shown, and the home marker.</summary>
    public void PayBoarding()
    {
        Engine.Log.Write("Pickup");
        var total = Prefs.AddInt("TotalCash", 100);
        cashText!.text = total.ToString();
        house!.SetActive(true);
    }

    public void Pick()
    {
        Remove(GameObject);
        Engine.Log.Write("PAssenger");
    }
}
