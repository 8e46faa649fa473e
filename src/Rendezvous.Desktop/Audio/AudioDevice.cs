/*
 * Opens raylib's audio device through Open, which returns an object even when that fails; IsReady
 * then decides whether Dispose closes anything.
 */
using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>The sound card, if there is one. A machine without sound plays on in silence.</summary>
public sealed class AudioDevice : IDisposable
{
    private AudioDevice(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static AudioDevice Open(Log log)
    {
        bool ready = false;
        try
        {
            // A missing native library throws here and leaves ready false, so both messages below
            // are logged.
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Info($"audio could not start: {e.Message}");
        }
        if (!ready) log.Info("no audio device; sound is off");
        return new AudioDevice(ready);
    }

    public void Dispose()
    {
        // Without the check, a missing library would throw again here, at shutdown.
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
