using System.Collections;
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The car's side of the chain: at the car park it stops the car and, a second later, lets the
/// player out and prepares the walk to the meeting point. Its two flags drive getting in and out.
/// The car park's volume alone is not enough: a car pushed at a slant into the fence beside the gap
/// pokes a corner over the fence line. The car counts as parked only once its middle has come in
/// through the gap and stands inside the lot.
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
    /// <summary>The car park's middle, facing the way a car drives in; null counts the volume alone.</summary>
    public Spot? CarPark;

    private bool _inVolume;
    private bool _throughGap;
    private bool _parked;
    private Vector3 _lastPosition;

    protected override void Start()
    {
        CarExitCheck = false;
        CarEnterCheck = false;
        levelCompeteFailScript.CarDirectionDisactiveFunction();
        _lastPosition = GameObject.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Tags.CarPark) return;
        _inVolume = true;
        if (CarPark is null) Park();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == Tags.CarPark) _inVolume = false;
    }

    protected override void Update()
    {
        var now = GameObject.Position;
        if (CarPark is { } lot && !_parked)
        {
            var (wasRight, wasAhead) = Local(lot, _lastPosition);
            var (right, ahead) = Local(lot, now);
            const float line = -TownGeometry.LotHalfDepth;
            // Crossing the fence line between the gate posts, inwards; backing out takes it back.
            if (wasAhead < line && ahead >= line)
            {
                float across = wasRight + (right - wasRight) * (line - wasAhead) / (ahead - wasAhead);
                _throughGap = MathF.Abs(across) < TownGeometry.EntranceGap / 2;
            }
            else if (ahead < -TownGeometry.LotHalfDepth) _throughGap = false;
            if (_inVolume && _throughGap && Inside(right, ahead)) Park();
        }
        _lastPosition = now;
    }

    /// <summary>Whether a car's middle at this point stands inside the lot, past the fence line.</summary>
    public static bool Inside(float right, float ahead) =>
        ahead >= -TownGeometry.LotHalfDepth + ParkedDepth && ahead <= TownGeometry.LotHalfDepth
        && MathF.Abs(right) <= TownGeometry.LotHalfWidth;

    /// <summary>How far past the fence line a car's middle must be, a little under half a car: the nose is well in.</summary>
    public const float ParkedDepth = 1.5f;

    /// <summary>A point in the car park's own axes: metres to its right and ahead of its middle.</summary>
    public static (float Right, float Ahead) Local(Spot lot, Vector3 p)
    {
        var d = p - lot.Position;
        return (Vector3.Dot(d, lot.Right), Vector3.Dot(d, lot.Forward));
    }

    private void Park()
    {
        if (_parked) return;
        _parked = true;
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
