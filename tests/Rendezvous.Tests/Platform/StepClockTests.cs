using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

/// <summary>
/// The window's frames become whole fixed steps: at any frame rate the game takes the steps real
/// time owes it, evenly where the frames are even, and a stall is cut rather than caught up.
/// </summary>
public sealed class StepClockTests
{
    private const double Step = StepClock.Step;

    /// <summary>Frame times of a run: a steady rate, with a repeating wobble added to each frame in turn.</summary>
    public static TheoryData<string, double, double[], int> EvenRates() => new()
    {
        // name, frame seconds, wobble added frame by frame, steps every frame should take
        { "60 a second", 1 / 60.0, [0], 1 },
        { "60 a second, display jitter of 3 ms", 1 / 60.0, [0.003, -0.003, 0.002, -0.001, -0.001], 1 },
        { "30 a second", 1 / 30.0, [0], 2 },
        { "30 a second, jitter of 4 ms", 1 / 30.0, [0.004, -0.004], 2 },
        { "20 a second", 1 / 20.0, [0], 3 },
        { "20 a second, jitter of 4 ms", 1 / 20.0, [-0.004, 0.004, 0.001, -0.001], 3 },
        { "10 a second, the slowest that keeps real time", 1 / 10.0, [0], 6 },
    };

    [Theory]
    [MemberData(nameof(EvenRates))]
    public void An_even_frame_rate_takes_the_same_steps_every_frame(string name, double seconds, double[] wobble, int steps)
    {
        var clock = new StepClock();
        Assert.Equal(1, clock.Advance(0));
        const int Frames = 600;
        for (int i = 0; i < Frames; i++)
        {
            int taken = clock.Advance(seconds + wobble[i % wobble.Length]);
            Assert.True(taken == steps, $"{name}: frame {i} took {taken} steps, not {steps}");
        }
        Assert.Equal(0, clock.Dropped);
    }

    [Theory]
    [InlineData(144.0)]
    [InlineData(75.0)]
    [InlineData(50.0)]
    [InlineData(24.0)]
    [InlineData(13.0)]
    public void Any_rate_the_cap_lets_through_keeps_real_time_to_a_step(double rate)
    {
        var clock = new StepClock();
        clock.Advance(0);
        double seconds = 0;
        var random = new Random(3);
        for (int i = 0; i < 60 * rate; i++)
        {
            // Up to 10 % either way, as a busy machine does.
            double frame = (1 + (random.NextDouble() - 0.5) * 0.2) / rate;
            clock.Advance(frame);
            seconds += frame;
            Assert.InRange(clock.Steps - 1, seconds / Step - 1, seconds / Step + 1);
        }
    }

    [Fact]
    public void A_frame_faster_than_the_step_takes_none_or_one_and_never_two()
    {
        var clock = new StepClock();
        clock.Advance(0);
        var taken = Enumerable.Range(0, 1440).Select(_ => clock.Advance(1 / 144.0)).ToList();
        Assert.All(taken, n => Assert.InRange(n, 0, 1));
        Assert.InRange(taken.Sum(), 600, 601);
    }

    [Fact]
    public void A_stall_is_cut_to_the_longest_frame_and_not_caught_up_afterwards()
    {
        var clock = new StepClock();
        clock.Advance(0);
        int stalled = clock.Advance(2.5);
        Assert.Equal(6, stalled);
        Assert.Equal(2.4, clock.Dropped, 6);
        Assert.All(Enumerable.Range(0, 60), _ => Assert.Equal(1, clock.Advance(1 / 60.0)));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_frame_time_that_is_no_time_takes_no_step(double seconds)
    {
        var clock = new StepClock();
        clock.Advance(0);
        Assert.Equal(0, clock.Advance(seconds));
        Assert.Equal(1, clock.Advance(1 / 60.0));
    }
}
