/*
 * Checks the tween runner and the easing curves against exact frame counts. A test creates tweens
 * through the runner belonging to its own TestRun, chains their settings, then steps the run;
 * values and callbacks move only during those steps, except where Kill completes a tween at once.
 * With frames of 0.1 s, a duration of 0.5 s means five updates, so expected values can be worked
 * out by hand. Linear easing is set wherever a value in mid-flight is compared. The last two tests
 * call Easing directly, without a runner.
 */
namespace Morvane.Ui.Tests;

public sealed class TweenTests : IDisposable
{
    // Frames of a tenth of a second keep the arithmetic plain.
    private readonly TestRun run = new(frameSeconds: 0.1f);

    /// <summary>
    /// The Tweening qualifier is needed: inside this class the bare name Tweens means this
    /// property.
    /// </summary>
    private TweenRunner Tweens => Tweening.Tweens.Of(run.Runtime);

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_linear_tween_moves_in_step_with_game_time_and_completes_once_on_its_last_frame()
    {
        var seen = new List<float>();
        var completions = 0;
        // Five frames of 0.1 s cover the 0.5 s, each adding 2. The first four values are rounded
        // because steps of 0.1 add up inexactly; the last must be exactly 10, so the end value is
        // set and not summed.
        Tweens.To(0f, 10f, 0.5f).SetEase(Ease.Linear).OnUpdate(t => seen.Add(t.Float)).OnComplete(() => completions++);

        run.Step(4);
        Assert.Equal([2f, 4f, 6f, 8f], seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0, completions);

        run.Step();
        Assert.Equal(10f, seen[^1]);
        Assert.Equal(1, completions);

        // Frames after the end must add neither an update nor a second completion.
        run.Step(3);
        Assert.Equal(5, seen.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_holds_the_tween_without_updates_and_the_time_scale_slows_it_unless_it_ignores_scale()
    {
        var scaled = Tweens.To(0f, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.3f);
        var updates = 0;
        scaled.OnUpdate(_ => updates++);
        var unscaled = Tweens.To(0f, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale(true);

        run.Step(3);
        Assert.Equal(0, updates);
        Assert.Equal(0f, scaled.Float);

        run.Runtime.Time.TimeScale = 0.5f;
        // The three frames before used up the delay of 0.3 s. Four more at half speed give the
        // scaled tween 4 × 0.05 = 0.2, while the other one, which had no delay, has run 0.3 + 0.4
        // = 0.7.
        run.Step(4);
        Assert.Equal(0.2f, scaled.Float, 3);
        Assert.Equal(0.7f, unscaled.Float, 3);
    }

    /// <summary>
    /// A loop of 0.2 s takes two frames. The frame that ends a loop shows its end value, so a
    /// restart goes from 1 straight to 0.5 and 0 is not seen. With yoyo the second loop runs
    /// backwards through 0.5 to 0, and the third ends at 1.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f })]
    [InlineData(true, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void Loops_restart_from_the_start_or_come_back_with_yoyo(bool yoyo, float[] expected)
    {
        var seen = new List<float>();
        var done = false;
        Tweens.To(0f, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(3, yoyo).OnUpdate(t => seen.Add(MathF.Round(t.Float, 3))).OnComplete(() => done = true);

        run.Step(6);

        Assert.Equal(expected, seen);
        Assert.True(done);
    }

    [Fact]
    public void Two_yoyo_loops_end_where_they_began()
    {
        var t = Tweens.To(0f, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, yoyo: true);
        run.Step(4);
        Assert.True(t.IsCompleted);
        Assert.Equal(0f, t.Float);
    }

    [Fact]
    public void An_endless_loop_runs_until_it_is_killed()
    {
        var t = Tweens.To(0f, 1f, 0.2f).SetLoops(-1);
        // Fifty frames are 5 s, or 25 loops, with no end reached.
        run.Step(50);
        Assert.True(t.IsRunning);
        t.Kill();
        Assert.False(t.IsRunning);
        Assert.False(t.IsCompleted);
    }

    [Fact]
    public void Kill_without_completing_calls_nothing_and_kill_with_completing_jumps_to_the_end()
    {
        var quiet = Tweens.To(0f, 1f, 1f);
        var quietCompletions = 0;
        quiet.OnComplete(() => quietCompletions++);

        var loud = Tweens.To(Vector2.Zero, new Vector2(4, 8), 1f);
        var loudCompletions = 0;
        var lastUpdate = Vector2.Zero;
        loud.OnUpdate(t => lastUpdate = t.Vector2).OnComplete(() => loudCompletions++);

        run.Step(2);
        quiet.Kill();
        loud.Kill(complete: true);
        // Ten frames would finish either tween, so twenty show that a killed one stays dead and
        // that the completion forced by Kill is not repeated. That Kill also sends a last update
        // with the end value.
        run.Step(20);

        Assert.Equal(0, quietCompletions);
        Assert.Equal(1, loudCompletions);
        Assert.Equal(new Vector2(4, 8), lastUpdate);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var a = new object();
        var b = new object();
        var ta1 = Tweens.To(0f, 1f, 1f).SetTarget(a);
        var ta2 = Tweens.To(Vector3.Zero, Vector3.One, 1f).SetTarget(a);
        var tb = Tweens.To(0f, 1f, 1f).SetTarget(b);

        Assert.True(Tweens.IsTweening(a));
        Tweens.Kill(a);

        Assert.False(ta1.IsRunning);
        Assert.False(ta2.IsRunning);
        Assert.True(tb.IsRunning);
        Assert.False(Tweens.IsTweening(a));
        Assert.Same(tb, Tweens.GetTween(b));
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_tween_goes_on()
    {
        var t = Tweens.To(0f, 1f, 0.3f).SetEase(Ease.Linear).OnUpdate(_ => throw new InvalidOperationException("boom"));
        run.Step(3);
        Assert.True(t.IsCompleted);
        // One logged error for each of the three frames: a throwing callback neither removes the
        // tween nor stops its clock.
        Assert.Equal(3, run.Errors.Count(e => e.Text.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tween_made_by_a_completion_starts_with_the_next_frame()
    {
        Tweener? second = null;
        // The first tween lasts a single frame, so its completion creates the second in the middle
        // of that frame's update. The new one must not advance in the same pass; after the next
        // frame it is at 0.1 / 0.2 = 0.5.
        Tweens.To(0f, 1f, 0.1f).OnComplete(() => second = Tweens.To(0f, 1f, 0.2f).SetEase(Ease.Linear));
        run.Step();
        Assert.NotNull(second);
        Assert.Equal(0f, second.Float);
        run.Step();
        Assert.Equal(0.5f, second.Float, 3);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadOut)]
    [InlineData(Ease.CubicInOut)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.BounceOut)]
    [InlineData(Ease.SineInOut)]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end the curve must already be close to 1, which catches a formula that
        // reaches 1 only through a special case for the end.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    [Fact]
    public void Overshooting_and_bouncing_easings_have_their_shape()
    {
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.BackIn, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.QuadIn, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.QuadOut, 0.5f) > 0.5f);
        // The curve first reaches 1 at 1 / 2.75 and again at 2 / 2.75; halfway between them lies
        // the bottom of the first bounce, at 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.BounceOut, 1.5f / 2.75f), 3);
    }
}
