using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// Switches the player's vehicle between driving and flight (the Fly and Land buttons): one
/// controller on, the other off, the body's mass, drag and constraints for the mode, the wings and
/// rotors, and which on-screen controls show. Either switch sets everything, so it can be pressed
/// in any state, and twice.
/// </summary>
public sealed partial class FlyingControl : Component
{
    private const float FlightMass = 60f, FlightDrag = 1f, FlightAngularDrag = 1f;
    private const float DrivingMass = 2000f, DrivingDrag = 0.01f, DrivingAngularDrag = 0.5f;

    [Required] public Rigidbody? RGBD;
    [Required] public DrivingController? DriveController;
    [Required] public FlightController? FlightController;
    [Required] public GameObject? FlyButton;
    [Required] public GameObject? LandButton;
    [Required] public GameObject? BusFlyingControl;
    [Required] public Animator? wings;
    [Required] public GameObject? Rotationwings;

    public void AirMode()
    {
        DriveController!.acceptInput = false;
        DriveController.CurrentSpeed = 0f;
        DriveController.Enabled = false;
        FlightController!.Enabled = true;
        RGBD!.Mass = FlightMass;
        RGBD.Drag = FlightDrag;
        RGBD.AngularDrag = FlightAngularDrag;
        RGBD.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Rotationwings!.SetActive(true);
        wings!.SetBool("buswing", true);
        FlyButton!.SetActive(false);
        LandButton!.SetActive(true);
        BusFlyingControl!.SetActive(true);
        GameManager.Instance!.GameControllerCanvas!.SetActive(false);
    }

    public void GroundMode()
    {
        DriveController!.acceptInput = true;
        DriveController.Enabled = true;
        FlightController!.Enabled = false;
        LandButton!.SetActive(false);
        FlyButton!.SetActive(true);
        RGBD!.Mass = DrivingMass;
        RGBD.Drag = DrivingDrag;
        RGBD.AngularDrag = DrivingAngularDrag;
        RGBD.Constraints = RigidbodyConstraints.None;
        RGBD.UseGravity = true;
        BusFlyingControl!.SetActive(false);
        wings!.SetBool("buswing", false);
        Rotationwings!.SetActive(false);
        GameManager.Instance!.GameControllerCanvas!.SetActive(true);
    }
}
