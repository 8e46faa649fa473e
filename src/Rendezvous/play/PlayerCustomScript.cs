using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Play;

/// <summary>
/// The player's chain of goals: clothes, car, car park, meeting point. Reacts to the tagged volumes
/// the player walks into and to the clothes button, and switches markers, controls and arrows.
/// </summary>
public sealed class PlayerCustomScript : Component
{
    public GameObject? PartnerAppear;
    public GameObject ClothChangeButton = null!;
    public GameObject CarControlPanel = null!;
    public GameObject PlayerMovementPanel = null!;
    public GameObject[] ChatPanel = Array.Empty<GameObject>();
    public GameObject[] ReachPoints = Array.Empty<GameObject>();
    public DirectionArrowScript[] directionArrowScript1 = Array.Empty<DirectionArrowScript>();
    public LevelCompleteFailScript levelCompleteFailScript = null!;
    public int value10;
    public Material? BoyClothMaterial;
    public MeshRenderer BoyClothRenderer = null!;
    public Material[] BoyChangeClothMaterial = Array.Empty<Material>();
    public GameObject[] ClothObject = Array.Empty<GameObject>();
    public int ClothChangeValue;

    // Where the player stands in the chain. Each goal moves it on only from the goal before, so
    // walking into the car before the booth, or dressing again on the way to the car, leaves the
    // goal, the markers and the route arrow where they are.
    private bool _dressed;
    private bool _reachedCar;

    /// <summary>The clothes goal is done, so the car (or bus stop) is the next goal.</summary>
    public bool Dressed => _dressed;

    /// <summary>The levels where the walking controls stay on at the car: their "car" is a bus stop.</summary>
    public static bool KeepsWalkingAtCar(int level) => level is 11 or 12 or 18;

    private DirectionArrowScript? RouteArrow
    {
        get
        {
            int level = Preferences.Instance.Level;
            return level >= 1 && level <= directionArrowScript1.Length ? directionArrowScript1[level - 1] : null;
        }
    }

    protected override void Start()
    {
        var arrow = RouteArrow;
        if (arrow is null) Log.Warning($"stored level {Preferences.Instance.Level} has no route; the goals stay off");
        else ReachPoints = arrow.FinalPoint;
        foreach (var marker in ReachPoints) marker.SetActive(false);
        Marker(0, true);
        PlayerMovementPanel.SetActive(true);
        CarControlPanel.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.LevelComplete:
                GameManager.instance?.LevelComplete();
                break;
            case Tags.ClothChange:
                ClothChangeButton.SetActive(true);
                break;
            case Tags.Car:
                if (!_dressed || _reachedCar) break;
                _reachedCar = true;
                if (!KeepsWalkingAtCar(Preferences.Instance.Level))
                {
                    PlayerMovementPanel.SetActive(false);
                    CarControlPanel.SetActive(true);
                }
                levelCompleteFailScript.CarDirectionArrowActiveFunction();
                CarTriggerScript.CarEnterCheck = true;
                if (RouteArrow is { } toCar) toCar.TaskValue++;
                Marker(1, false);
                Marker(2, true);
                break;
            case Tags.CarPark:
                PlayerMovementPanel.SetActive(true);
                CarControlPanel.SetActive(false);
                if (RouteArrow is not { } arrow) break;
                arrow.SetMeetPointFunction();
                Marker(2, false);
                Marker(3, true);
                value10 = arrow.MeetValue;
                if (ReachPoints.Length > 3 && value10 < arrow.MeetPoints.Length)
                {
                    ReachPoints[3].Position = arrow.MeetPoints[value10].Position;
                    ReachPoints[3].Rotation = arrow.MeetPoints[value10].Rotation;
                }
                break;
            case Tags.Meet:
                PlayerMovementPanel.SetActive(false);
                int level = Preferences.Instance.Level;
                if (level >= 1 && level <= ChatPanel.Length) ChatPanel[level - 1].SetActive(true);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag == Tags.ClothChange) ClothChangeButton.SetActive(false);
    }

    public void ClothChangeButtonFunction()
    {
        ClothChangeFunction();
        ClothChangeButton.SetActive(false);
        // Dressing again only picks another outfit.
        if (_dressed) return;
        _dressed = true;
        if (RouteArrow is { } arrow) arrow.TaskValue++;
        Marker(0, false);
        Marker(1, true);
    }

    public void ClothChangeFunction()
    {
        ClothChangeValue = Random.Range(0, 3);
        BoyClothRenderer.SharedMaterial = BoyChangeClothMaterial[ClothChangeValue];
        foreach (var cloth in ClothObject) cloth.SetActive(false);
        ClothObject[ClothChangeValue].SetActive(true);
    }

    public void CarParkFunction()
    {
        if (RouteArrow is not { } arrow) return;
        arrow.SetMeetPointFunction();
        Marker(2, false);
        Marker(3, true);
        if (ReachPoints.Length > 3 && arrow.MeetValue < arrow.MeetPoints.Length)
            ReachPoints[3].Position = arrow.MeetPoints[arrow.MeetValue].Position;
    }

    private void Marker(int index, bool on)
    {
        if (index < ReachPoints.Length) ReachPoints[index].SetActive(on);
    }
}
