namespace Rendezvous.Desktop;

/// <summary>
/// Whether a frame of the front end (the menus, Extras) needs drawing at all. The game moves only
/// at its fixed steps, so a frame that took none would draw the very picture already on the
/// screen; and the world behind a front-end panel moves slowly (a camera drifting, a couple
/// talking, a character idling), so it is drawn anew a few times a second of game time, not every
/// step. A frame not drawn is not presented either: the window keeps showing the last picture.
/// What the interface wrote is compared with what was drawn last, so a hover, a press, a caret's
/// blink or a typed letter shows in the very frame it happens. Play itself is drawn every frame.
/// </summary>
public sealed class UnchangedFrames
{
    /// <summary>Game steps between two drawings of the world behind a front-end panel (20 a second).</summary>
    public const int WorldSteps = 3;

    /// <summary>Seconds a picture is kept at most: a window uncovered or brought back gets a whole one again soon.</summary>
    public const float Refresh = 0.5f;

    private readonly UiPaint _drawn = new();
    private bool _any;
    private int _steps, _width, _height;
    private float _sinceDrawn;

    /// <summary>Frames drawn and frames that kept the last picture, since the window opened.</summary>
    public long Drawn { get; private set; }

    public long Kept { get; private set; }

    /// <summary>
    /// Decides for this frame, given what the interface wrote, whether it hides the world, whether a
    /// front-end scene is on, the steps taken and seconds passed since the last frame, whether the
    /// frame is to be saved as a picture, and the window's size.
    /// </summary>
    public bool ShouldDraw(UiPaint written, bool hidesWorld, bool frontEnd, int steps, float seconds, bool shot, int width, int height)
    {
        if (!frontEnd)
        {
            // Coming back to the front end draws its first frame whatever it shows.
            _any = false;
            Drawn++;
            return true;
        }
        _steps += steps;
        _sinceDrawn += seconds;
        bool draw = shot || !_any || width != _width || height != _height || _sinceDrawn >= Refresh
            || (!hidesWorld && _steps >= WorldSteps)
            || !written.SameAs(_drawn);
        if (!draw)
        {
            Kept++;
            return false;
        }
        Drawn++;
        _any = true;
        _steps = 0;
        _sinceDrawn = 0;
        _width = width;
        _height = height;
        _drawn.CopyFrom(written);
        return true;
    }
}
