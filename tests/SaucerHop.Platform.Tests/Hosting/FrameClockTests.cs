namespace SaucerHop.Platform.Tests.Hosting;

public class FrameClockTests
{
    const double F = FrameClock.FrameSeconds;

    [Theory]
    // a 60 Hz display: one frame per draw
    [InlineData(new[] { F, F, F }, new[] { 1, 1, 1 })]
    // a 120 Hz display draws every other frame twice
    [InlineData(new[] { F / 2, F / 2, F / 2, F / 2 }, new[] { 0, 1, 0, 1 })]
    // a 30 Hz machine runs two frames per draw
    [InlineData(new[] { 2 * F, 2 * F }, new[] { 2, 2 })]
    // a long stall runs four frames and drops the rest instead of catching up later
    [InlineData(new[] { 0.5, F, F }, new[] { 4, 1, 1 })]
    [InlineData(new[] { 5 * F, 0.0 }, new[] { 4, 0 })]
    // timer jitter just under a frame still counts as the frame
    [InlineData(new[] { F - 1e-9 }, new[] { 1 })]
    // a clock going backwards or not at all runs nothing
    [InlineData(new[] { -1.0, 0.0 }, new[] { 0, 0 })]
    public void Frames_per_draw_follow_the_elapsed_time_with_at_most_four(double[] elapsed, int[] expected)
    {
        var clock = new FrameClock();
        var got = new int[elapsed.Length];
        for (int i = 0; i < elapsed.Length; i++) got[i] = clock.Advance(elapsed[i]);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_144_hertz_display_runs_sixty_frames_a_second()
    {
        var clock = new FrameClock();
        int total = 0;
        for (int i = 0; i < 144 * 10; i++) total += clock.Advance(1.0 / 144);
        Assert.InRange(total, 599, 600);
    }
}
