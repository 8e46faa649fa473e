using System.Collections;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The car's side of the chain: at the car park it stops the car and, a second later, lets the
/// player out and prepares the walk to the meeting point. Its two flags drive getting in and out.
/// </summary>
public sealed class CarTriggerScript : Component
{
    public GameObject CarController = null!;
    public GameObject PlayerMovementController = null!;
    public LevelCompleteFailScript levelCompeteFailScript = null!;
    public PlayerCustomScript playerCustomScript = null!;
    public static bool CarExitCheck;
    public static bool CarEnterCheck;
    public Rigidbody CarRigidBody = null!;

    protected override void Start()
    {
        CarExitCheck = false;
        CarEnterCheck = false;
        levelCompeteFailScript.CarDirectionDisactiveFunction();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.CarPark) return;
        CarController.SetActive(false);
        levelCompeteFailScript.CarDirectionDisactiveFunction();
        CarRigidBody.IsKinematic = true;
        StartCoroutine(CarExitTimeDelay());
    }

    private IEnumerator CarExitTimeDelay()
    {
        yield return new WaitForSeconds(1.0f);
        CarExitCheck = true;
        CarEnterCheck = false;
        playerCustomScript.CarParkFunction();
        PlayerMovementController.SetActive(true);
    }

    internal static void ResetStatics()
    {
        CarExitCheck = false;
        CarEnterCheck = false;
    }
}

/// <summary>Switches a car's rigid body between kinematic and moving when the scene asks.</summary>
public sealed class CarRigidBodyScript : Component
{
    public Rigidbody CarRb = null!;

    protected override void Start() => CarRb = GetComponent<Rigidbody>()!;

    public void CarRigidBodyTrueFunction() => CarRb.IsKinematic = true;
    public void CarRigidBodyFalseFunction() => CarRb.IsKinematic = false;
}
