using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Autoplay;

/// <summary>
/// Turns the keys a bot means to hold into what a player's hands do on a gamepad: on foot the
/// left stick walks; in the car the right trigger is the gas, the left the brake, the left stick
/// the wheel; the right stick turns the camera, A is the handbrake.
/// </summary>
public static class PadHands
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    public static void LetGo(InputState input)
    {
        input.SetStick(PadStick.Left, Vector2.Zero);
        input.SetStick(PadStick.Right, Vector2.Zero);
        input.SetPadAxis(PadAxis.LeftTrigger, 0);
        input.SetPadAxis(PadAxis.RightTrigger, 0);
        foreach (var button in Buttons) input.SetPadButton(button, false);
    }

    public static void Play(InputState input, IReadOnlySet<Key> keys, bool driving)
    {
        float x = Held(keys, Key.D) - Held(keys, Key.A);
        float y = Held(keys, Key.W) - Held(keys, Key.S);
        if (driving)
        {
            input.SetPadAxis(PadAxis.RightTrigger, Held(keys, Key.W));
            input.SetPadAxis(PadAxis.LeftTrigger, Held(keys, Key.S));
            input.SetStick(PadStick.Left, new Vector2(x, 0));
            input.SetPadButton(PadButton.A, keys.Contains(Key.Space));
        }
        else
        {
            // A stick reaches no further than its rim, so a diagonal is pushed to the rim, not the corner.
            var push = new Vector2(x, y);
            if (push.LengthSquared() > 1) push = Vector2.Normalize(push);
            input.SetStick(PadStick.Left, push);
        }
        input.SetStick(PadStick.Right, new Vector2(Held(keys, Key.E) - Held(keys, Key.Q), 0));
    }

    private static float Held(IReadOnlySet<Key> keys, Key key) => keys.Contains(key) ? 1 : 0;
}
