/*
 * Checks how the platform handles sound: that wave encoding and decoding agree, that unusable data
 * is refused with a reason, and how voices start, end and keep time. The clips are sine tones made
 * in memory. The playback tests build a scene, step the game by frames or seconds and then read
 * the audio system's voices and history.
 */
using Rendezvous.Platform;
using Xunit;

namespace Rendezvous.Tests.Platform;

public class AudioTests
{
    private static AudioClip Tone(string name, float seconds, int rate = 8000, int channels = 1)
    {
        // Cast before multiplying by the channels, so both get the same whole number of samples:
        // 0.25 s at 8000 in stereo is 2000 * 2 = 4000.
        var samples = new float[(int)(seconds * rate) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        return new AudioClip(name, samples, rate, channels);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clip_survives_a_round_trip_through_a_wave_file(int channels)
    {
        var clip = Tone("tone", 0.25f, channels: channels);
        var back = WavFile.Decode(WavFile.Encode(clip), "tone.wav");
        Assert.Equal((clip.SampleRate, clip.Channels, clip.Samples.Length), (back.SampleRate, back.Channels, back.Samples.Length));
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 0.0001f);
    }

    [Theory]
    [InlineData(new byte[0], "not a WAVE")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no format")]
    public void Something_that_is_not_a_wave_file_is_refused_with_a_reason(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(data, "bad.wav"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("bad.wav", e.Message);
    }

    [Fact]
    public void Loops_keep_playing_effects_end_and_a_muted_start_is_not_heard()
    {
        AudioSource? music = null, effects = null;
        var loop = Tone("loop", 0.5f);
        var click = Tone("click", 0.1f);
        using var game = TestGame.Start(scene =>
        {
            music = scene.Create("Music").AddComponent(new AudioSource { clip = loop, loop = true, playOnAwake = true });
            effects = scene.Create("Effects").AddComponent(new AudioSource { mute = true });
        });
        game.Frames(2);
        effects!.PlayOneShot(click);
        // The muted effect takes up a voice too, hence two.
        Assert.Equal(2, game.App.Audio.Voices.Count);

        // Two seconds outlast the 0.1 s click and take the 0.5 s loop round several times, so only
        // the loop can still hold a voice.
        game.Seconds(2);
        Assert.True(music!.isPlaying);
        Assert.Single(game.App.Audio.Voices);
        Assert.Equal([("loop", true), ("click", false)], game.App.Audio.History.Select(h => (h.Clip, h.Audible)));

        music.GameObject.SetActive(false);
        Assert.Empty(game.App.Audio.Voices);
    }

    [Fact]
    public void Music_keeps_time_while_the_game_is_paused()
    {
        AudioSource? music = null;
        using var game = TestGame.Start(scene =>
            music = scene.Create("Music").AddComponent(new AudioSource { clip = Tone("loop", 5f), loop = true, playOnAwake = true }));
        game.App.Time.TimeScale = 0f;
        game.Frames(60);
        // Sixty frames are about one second; the 5 s clip cannot have wrapped round, so its
        // position is the time played.
        Assert.InRange(game.App.Audio.Voices[0].Position, 0.9f, 1.1f);
    }
}
