using System.Globalization;
using System.Numerics;

namespace Rendezvous.Platform.Headless;

/// <summary>
/// A short scripted play-through for looking at the game: lines of "at FRAME ACTION ARGS", run
/// before the frame of that number. Developers use it to reach a moment of play in the window and
/// take a screenshot of it. Actions: press PATH, down KEY, up KEY (a key stays held in between),
/// place PATH X Y Z [YAW], moveto PATH TARGET (onto another object, facing as it does),
/// click X Y (a left click at a point in canvas units), type TEXT, shot FILE, quit; for the pad,
/// pad down BUTTON, pad up BUTTON, stick left|right X Y (right and up positive, held until moved
/// again) and trigger left|right AMOUNT (0 to 1). Lines starting with # are comments.
/// </summary>
public sealed class PlayScript
{
    private readonly List<(int Frame, string[] Words, int Line)> _steps = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _heldPad = new();
    // Sticks and triggers the script has moved, laid over the host's reading of the real pad.
    private readonly Dictionary<PadAxis, float> _axes = new();
    // Where the last click went, in canvas units: the pointer stays there, so the release that
    // ends the click lands on the same button instead of wherever the real pointer rests.
    private Vector2? _pointer;
    private int _next;

    private PlayScript() { }

    /// <summary>Reads a script, or throws a FormatException naming the line at fault.</summary>
    public static PlayScript Parse(string text, string source = "script")
    {
        var script = new PlayScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 3 || words[0] != "at" || !int.TryParse(words[1], out int frame) || frame < 0)
                throw new FormatException($"{source}:{i + 1}: expected \"at FRAME ACTION ...\", got \"{line}\"");
            string action = words[2];
            int args = words.Length - 3;
            bool ok = action switch
            {
                "press" or "shot" or "show" => args == 1,
                "moveto" => args == 2,
                "down" or "up" => args == 1 && Enum.TryParse<Key>(words[3], out _),
                "place" => (args == 4 || args == 5) && words.Skip(4).All(w => float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out _)),
                "quit" => args == 0,
                "click" => args == 2 && words.Skip(3).All(w => float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out _)),
                "type" => args >= 1,
                "pad" => args == 2 && words[3] is "down" or "up" && Enum.TryParse<PadButton>(words[4], out var b) && b != PadButton.None,
                "stick" => args == 3 && words[3] is "left" or "right" && words.Skip(4).All(IsAxisValue),
                "trigger" => args == 2 && words[3] is "left" or "right" && IsAxisValue(words[4]) && F(words[4]) >= 0,
                _ => false,
            };
            if (!ok) throw new FormatException($"{source}:{i + 1}: cannot read \"{line}\"");
            script._steps.Add((frame, words[2..], i + 1));
        }
        script._steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return script;
    }

    public bool Finished => _next >= _steps.Count;

    /// <summary>Runs the steps due before this frame. Screenshots are handed to the host, which alone can take them.</summary>
    public void BeforeFrame(App app, int frame, Action<string> screenshot)
    {
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var (_, w, line) = _steps[_next++];
            switch (w[0])
            {
                case "press":
                    var button = app.Find(w[1])?.GetComponent<Button>();
                    if (button is null || !button.Click()) app.Log.Warning($"script line {line}: cannot press \"{w[1]}\"");
                    break;
                case "down": _held.Add(Enum.Parse<Key>(w[1])); break;
                case "up": _held.Remove(Enum.Parse<Key>(w[1])); app.Input.SetKey(Enum.Parse<Key>(w[1]), false); break;
                case "moveto":
                    var mover = app.Find(w[1]);
                    var target = app.Find(w[2]);
                    if (mover is null || target is null) { app.Log.Warning($"script line {line}: cannot move \"{w[1]}\" to \"{w[2]}\""); break; }
                    mover.Position = target.Position;
                    mover.Rotation = GameObject.YawRotation(target.Yaw);
                    break;
                case "place":
                    var go = app.Find(w[1]);
                    if (go is null) { app.Log.Warning($"script line {line}: no object \"{w[1]}\""); break; }
                    go.Position = new Vector3(F(w[2]), F(w[3]), F(w[4]));
                    if (w.Length > 5) go.Rotation = GameObject.YawRotation(F(w[5]));
                    break;
                case "click":
                    // Down for this frame only: the host reads the real, released button again next frame.
                    _pointer = new Vector2(F(w[1]), F(w[2]));
                    app.Input.SetMousePosition(app.Ui.ToPixels(_pointer.Value));
                    app.Input.SetMouseButton(MouseButton.Left, true);
                    break;
                case "type":
                    foreach (char c in string.Join(' ', w[1..])) app.Input.AddTypedChar(c);
                    break;
                case "shot": screenshot(w[1]); break;
                case "show":
                    if (app.Find(w[1]) is { } shown) shown.SetActive(true);
                    else app.Log.Warning($"script line {line}: no object \"{w[1]}\"");
                    break;
                case "quit": app.Services.Quit(); break;
                case "pad":
                    var padButton = Enum.Parse<PadButton>(w[2]);
                    if (w[1] == "down") _heldPad.Add(padButton);
                    else { _heldPad.Remove(padButton); app.Input.SetPadButton(padButton, false); }
                    break;
                case "stick":
                    bool left = w[1] == "left";
                    _axes[left ? PadAxis.LeftX : PadAxis.RightX] = F(w[2]);
                    _axes[left ? PadAxis.LeftY : PadAxis.RightY] = F(w[3]);
                    break;
                case "trigger": _axes[w[1] == "left" ? PadAxis.LeftTrigger : PadAxis.RightTrigger] = F(w[2]); break;
            }
        }
        // The host reads the real keyboard every frame; held script keys are laid over it.
        foreach (var key in _held) app.Input.SetKey(key, true);
        foreach (var b in _heldPad) app.Input.SetPadButton(b, true);
        foreach (var (axis, value) in _axes) app.Input.SetPadAxis(axis, value);
        if (_pointer is { } at) app.Input.SetMousePosition(app.Ui.ToPixels(at));
    }

    private static bool IsAxisValue(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= -1 && v <= 1;

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
