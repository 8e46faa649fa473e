using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Reads the first connected gamepad through raylib (whose mapping database names the buttons of
/// most pads alike) into the platform's pad state. Without a pad everything reads as let go.
/// </summary>
public static class PadReader
{
    private static readonly (PadButton Pad, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <summary>Raylib numbers up to four pads; the first one found plays.</summary>
    private const int MaxPads = 4;

    public static void Feed(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            foreach (var (b, _) in Buttons) input.SetPadButton(b, false);
            for (int a = 0; a <= (int)PadAxis.RightTrigger; a++) input.SetPadAxis((PadAxis)a, 0);
            return;
        }
        foreach (var (b, r) in Buttons) input.SetPadButton(b, Raylib.IsGamepadButtonDown(pad, r));
        // Raylib's sticks grow downwards; the game's grow up, as a player pushes them.
        input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        input.SetPadAxis(PadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        input.SetPadAxis(PadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    /// <summary>
    /// Raylib gives a trigger from -1 at rest to 1 pressed. Some drivers report exactly 0 until the
    /// trigger is first touched, which would read as half pressed: that is taken as at rest.
    /// </summary>
    private static float Trigger(float raw) => raw == 0 ? 0 : (raw + 1) / 2;
}
