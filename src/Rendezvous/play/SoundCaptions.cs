using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Play;

/// <summary>
/// Says in words the sounds that tell the player something: the alarm ringing when the player
/// rings it, the engine starting as they get in. Shown when the player asks for captions, or has the sound
/// effects off and would otherwise miss them.
/// </summary>
public sealed class SoundCaptions : Component
{
    public static string Alarm => Strings.Get("captions.alarm");
    public static string Engine => Strings.Get("captions.engine");
    /// <summary>Seconds a one-off sound's caption stays up.</summary>
    public const float OneOffSeconds = 2.5f;

    public Text Caption = null!;
    public Image Plate = null!;
    public GameObject? AlarmButton;

    private List<VehicleController> _cars = new();
    private bool[] _running = [];
    private double _engineUntil = double.NegativeInfinity, _alarmUntil = double.NegativeInfinity;
    private bool _alarmShown;

    public static SoundCaptions? Build(Scene scene)
    {
        var canvas = scene.Find("Canvas");
        if (canvas is null) return null;
        var plate = UiKit.Box(scene, canvas, "CaptionPlate", 0.5f, 0f, 0, 206, 360, 36, UiKit.PanelColor, 12);
        plate.BlocksPointer = false;
        var text = UiKit.Label(scene, plate.GameObject, "Caption", "", 0.5f, 0.5f, 0, 0, 350, 34, size: 20);
        plate.GameObject.SetActive(false);
        var holder = scene.Create("SoundCaptions");
        return holder.AddComponent(new SoundCaptions { Caption = text, Plate = plate, AlarmButton = scene.Find("Canvas/GamePlayPanel/AlarmButton") });
    }

    protected override void Start()
    {
        _cars = GameObject.Scene.FindObjectsOfType<VehicleController>(includeInactive: true);
        _running = new bool[_cars.Count];
        _alarmShown = AlarmButton is { ActiveInHierarchy: true };
        for (int i = 0; i < _cars.Count; i++) _running[i] = _cars[i].EngineRunning;
    }

    protected override void Update()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            bool running = _cars[i].EngineRunning;
            if (running && !_running[i]) _engineUntil = Time.PreciseTime + OneOffSeconds;
            _running[i] = running;
        }
        // The alarm rings as its button goes: pressed, or the key that presses it.
        bool alarmShown = AlarmButton is { ActiveInHierarchy: true };
        if (_alarmShown && !alarmShown) _alarmUntil = Time.PreciseTime + OneOffSeconds;
        _alarmShown = alarmShown;
        bool wanted = App.Services.Display.Captions || Preferences.SoundIsOff(Store);
        string? line = !wanted ? null
            : Time.PreciseTime < _alarmUntil ? Alarm
            : Time.PreciseTime < _engineUntil ? Engine
            : null;
        if (line is null)
        {
            if (Plate.GameObject.ActiveSelf) Plate.GameObject.SetActive(false);
            return;
        }
        if (!ReferenceEquals(Caption.Content, line)) Caption.Content = line;
        if (!Plate.GameObject.ActiveSelf) Plate.GameObject.SetActive(true);
    }
}
