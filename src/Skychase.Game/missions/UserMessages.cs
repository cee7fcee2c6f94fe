using Skychase.Game.Play;
using Skychase.Platform.Core;

namespace Skychase.Game.Missions;

/// <summary>
/// Tells the player something in the objective box when its object appears and, separately, when it
/// goes: a checkpoint announcing its stage, or saying the stage is done as it is hidden.
/// </summary>
public sealed partial class UserMessages : Component
{
    public bool EnableMessageService;
    public bool DisableMessageService;
    public string EnableMessage = "";
    public string DisableMessage = "";

    protected override void OnEnable()
    {
        if (EnableMessageService) GameManager.Instance!.ActivateObjectiveBox(EnableMessage);
    }

    protected override void OnDisable()
    {
        if (DisableMessageService) GameManager.Instance!.ActivateObjectiveBox(DisableMessage);
    }
}
