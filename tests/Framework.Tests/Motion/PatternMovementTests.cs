/*
 * Checks the timing and poses of single PatternMovements and of Patterns, which play the movements
 * on an object one after another. Move and Slide build movements, the host advances time in frames
 * of fixed or given length, and Xs records positions frame by frame. A finished movement passes
 * its left-over time to its callback, and a Pattern uses that to start the next one without drift.
 * Much of the arithmetic therefore follows one sum: start offset plus frame times, less the
 * durations already passed.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests.Motion;

public sealed class PatternMovementTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so four frames make exactly one second and the expected
    /// positions come out as whole numbers.
    /// </summary>
    private readonly HeadlessHost m_host = new(frameDelta: 0.25f);

    /// <summary>
    /// The log is static, and some tests count its errors, so each test starts with it empty.
    /// </summary>
    public PatternMovementTests() => GameLog.Clear();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The fields are set after AddComponent, when an active object already has the component
    /// running. Tests that need settings in place at activation pass an inactive object.
    /// </summary>
    private static PatternMovement Move(SceneObject obj, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to)
    {
        var m = obj.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
        return m;
    }

    /// <summary>
    /// Goes from 0 to 4 in one second by default, so a frame of 0.25 s moves it by 1 and x reads as
    /// a frame count.
    /// </summary>
    private static PatternMovement Slide(float duration = 1f, float to = 4f) =>
        Move(new SceneObject("Mover"), PatternMovement.TYPE.POSITION, duration, Vector3.Zero, new Vector3(to, 0, 0));

    /// <summary>
    /// Steps before it reads, so the first entry is the position after one frame. It follows the
    /// transform and not the movement, so in a chain the list also shows what later movements on
    /// that object do.
    /// </summary>
    private List<float> Xs(PatternMovement m, int frames)
    {
        var xs = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            xs.Add(MathF.Round(m.MovementTransform.LocalPosition.X, 3));
        }
        return xs;
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 12)]
    public void Loops_add_cycles_and_the_callback_comes_once_after_the_last(int loops, int framesToEnd)
    {
        var m = Slide();
        // Loops come on top of the first cycle: 0 ends after 4 frames, and 2 makes three cycles,
        // or 12 frames.
        m.SetLoops(loops);
        var calls = new List<float>();
        m.Play(calls.Add, 0f, 1f);
        m_host.Steps(framesToEnd - 1);
        Assert.Empty(calls);
        m_host.Step();
        Assert.Single(calls);
        // The callback's argument is the time left over, which is nothing here because the frames
        // fill the cycles exactly.
        Assert.Equal(0f, calls[0], 5);
        Assert.False(m.IsActive);
        m_host.Steps(8);
        Assert.Single(calls);
    }

    [Fact]
    public void Endless_loops_never_call_back()
    {
        var m = Slide();
        // -1 means no end. The 200 frames below pass 50 cycles without a callback.
        m.SetLoops(-1);
        int calls = 0;
        m.Play(_ => calls++, 0f, 1f);
        m_host.Steps(200);
        Assert.Equal(0, calls);
        Assert.True(m.IsActive);
    }

    [Fact]
    public void Ping_pong_goes_out_and_back_and_stops_at_the_start()
    {
        var m = Slide();
        m.m_pingpong = true;
        // The way out and the way back are a cycle each, so one extra loop is what brings the
        // movement home to 0.
        m.SetLoops(1);
        m.Play(null, 0f, 1f);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 3f, 2f, 1f, 0f, 0f }, Xs(m, 9));
        Assert.False(m.IsActive);
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 3f)]
    [InlineData(false, true, 3f)]
    [InlineData(true, true, 1f)] // backwards of a reversed movement runs forwards
    public void Reversal_and_playing_backwards_cancel_out(bool reversed, bool backwards, float firstX)
    {
        var m = Slide();
        m.m_reversed = reversed;
        if (backwards) m.PlayBackwards(null, 0f, 1f);
        else m.Play(null, 0f, 1f);
        // One frame shows the direction: x is 1 when running forwards from 0 and 3 when running
        // back from 4.
        Assert.Equal(firstX, Xs(m, 1)[0]);
    }

    [Fact]
    public void A_start_phase_runs_to_the_end_wraps_and_ends_where_it_started()
    {
        var m = Slide();
        // Starts a quarter of the way in, so the first frame shows 0.5, or x = 2. It still lasts
        // one full second: after reaching 4 it wraps and stops at x = 1, the phase it began with.
        m.m_initialTime = 0.25f;
        m.Play(null, 0f, 1f);
        Assert.Equal(new[] { 2f, 3f, 4f, 1f, 1f }, Xs(m, 5));
        Assert.False(m.IsActive);
    }

    [Fact]
    public void The_overshoot_of_the_last_frame_is_handed_to_the_callback_and_to_the_next_movement()
    {
        var obj = new SceneObject("Chain");
        var wait = Move(obj, PatternMovement.TYPE.DELAY, 0.5f, Vector3.Zero, Vector3.Zero);
        var slide = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(10, 0, 0));
        var residuals = new List<float>();
        wait.Play(residuals.Add, 0f, 1f);
        // Two frames of 0.3 s pass the 0.5 s delay by 0.1 s, which the callback must receive.
        m_host.Step(0.3f);
        m_host.Step(0.3f);
        Assert.Single(residuals);
        Assert.Equal(0.1f, residuals[0], 4);

        var pattern = obj.AddComponent<Pattern>();
        pattern.m_playOnStart = false;
        // This step gets the pattern past its start with m_playOnStart off, so PlayPattern below
        // is what sets it going.
        m_host.Step();
        pattern.PlayPattern(); // the delay, from the start
        m_host.Step(0.3f);
        m_host.Step(0.3f); // the delay ends 0.1 s into this frame: the slide starts 0.1 s in
        Assert.Equal(1, pattern.Current);
        Assert.Equal(0.1f, slide.Timer, 4);
        // The slide stood 0.1 s in, and 0.3 s more makes 0.4 of the way to 10. Had the left-over
        // time been lost, x would be 3.
        m_host.Step(0.3f);
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_pattern_offset_skips_whole_movements_and_starts_inside_the_next()
    {
        var obj = new SceneObject("Chain");
        for (int i = 0; i < 4; i++) Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, Vector3.One * i);
        var pattern = obj.AddComponent<Pattern>();
        // 2.5 s uses up the first two movements and leaves 0.5 s for the third, index 2. The
        // step's own 0.25 s brings its timer to 0.75.
        pattern.m_timeOffset = 2.5f;
        m_host.Step(); // it starts 0.5 s into the third before this frame, and moves in it
        Assert.Equal(2, pattern.Current);
        Assert.Equal(0.75f, pattern.CurrentMovement!.Timer, 5);
        Assert.True(pattern.CurrentMovement.IsActive);
    }

    [Fact]
    public void A_pattern_takes_over_its_movements_settings()
    {
        var obj = new SceneObject("Chain") ;
        obj.SetActive(false);
        var m = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, Vector3.One);
        m.m_playAtStart = true;
        m.m_loops = 3;
        m.m_pingpong = true;
        m.m_timeOffset = 0.5f;
        obj.AddComponent<Pattern>();
        // The checks follow with no step between, so the pattern must overrule the settings during
        // activation, before a movement could start by itself.
        obj.SetActive(true);
        Assert.False(m.PlayAtStart);
        Assert.Equal(0, m.Loops);
        Assert.False(m.m_pingpong);
        Assert.Equal(0f, m.m_timeOffset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_keeps_its_timing_over_thousands_of_loops_at_uneven_frame_times(bool pingpong)
    {
        var obj = new SceneObject("Chain");
        float[] durations = { 0.05f, 0.03f, 0.07f };
        Move(obj, PatternMovement.TYPE.POSITION, durations[0], Vector3.Zero, new Vector3(2, 0, 0));
        Move(obj, PatternMovement.TYPE.DELAY, durations[1], Vector3.Zero, Vector3.Zero);
        Move(obj, PatternMovement.TYPE.ROTATION, durations[2], Vector3.Zero, new Vector3(0, 90, 0));
        var pattern = obj.AddComponent<Pattern>();
        pattern.m_pingpong = pingpong;
        double sum = 0.15;
        // In ping-pong a full cycle is the way out and the way back, 0.3 s in place of 0.15 s.
        double cycle = pingpong ? 2 * sum : sum;

        double start = m_host.Engine.Clock.Seconds;
        m_host.Step(0.01f); // the pattern starts before this frame and moves in it
        // The fixed seed gives the same frame times on every run, so a failure can be repeated.
        var rng = new Random(11);
        while (m_host.Engine.Clock.Seconds - start < 2000 * cycle)
        {
            // Frames last from 0.004 to 0.045 s. The longer ones exceed the 0.03 s delay, so
            // movements are sometimes passed whole within one frame.
            m_host.Step(0.004f + (float)rng.NextDouble() * 0.041f);
            double elapsed = m_host.Engine.Clock.Seconds - start;
            if (rng.Next(50) != 0) continue; // spot checks
            double expected = elapsed % cycle;
            double actual = PhaseOf(pattern, durations);
            double error = Math.Abs(expected - actual);
            // Phase is circular: with a cycle of 0.15, readings of 0.1499 and 0.0001 are 0.0002
            // apart, not 0.1498.
            error = Math.Min(error, cycle - error);
            Assert.True(error < 1e-3, $"at {elapsed:F3} s the chain stands at {actual:F4} of its cycle, not {expected:F4}");
        }
    }

    // Where in its cycle the chain stands, from the playing movement and its timer.
    private static double PhaseOf(Pattern pattern, float[] durations)
    {
        // The timer counts up in both directions, so the phase is the time of the movements
        // already finished plus the timer.
        int i = pattern.Current;
        double before = 0;
        if (!pattern.IsRunningBackwards)
        {
            for (int j = 0; j < i; j++) before += durations[j];
        }
        else
        {
            // On the way back the whole way out is already done, and so are the movements after i.
            // For i = 1 that makes 0.15 + 0.07 before the timer is added.
            foreach (var d in durations) before += d;
            for (int j = i + 1; j < durations.Length; j++) before += durations[j];
        }
        return before + pattern.CurrentMovement!.Timer;
    }

    [Fact]
    public void A_frame_longer_than_a_cycle_ends_every_cycle_it_passed()
    {
        var m = Slide(duration: 0.05f);
        m.SetLoops(10); // 11 cycles: 0.55 s
        var residuals = new List<float>();
        m.Play(residuals.Add, 0f, 1f);
        // Each frame of 0.12 s spans more than two cycles. Four of them make 0.48 s, short of
        // 0.55, and the fifth reaches 0.60 and leaves 0.05 over.
        m_host.Steps(4, 0.12f);
        Assert.Empty(residuals);
        m_host.Step(0.12f);
        Assert.Single(residuals);
        Assert.Equal(0.05f, residuals[0], 4);
    }

    [Fact]
    public void A_pattern_of_movements_that_take_no_time_stops_with_an_error_rather_than_spinning()
    {
        var obj = new SceneObject("Chain");
        Move(obj, PatternMovement.TYPE.DELAY, 0f, Vector3.Zero, Vector3.Zero);
        Move(obj, PatternMovement.TYPE.DELAY, 0f, Vector3.Zero, Vector3.Zero);
        // Movements of zero length can never use up the offset of 1 s, so looking for the place to
        // start would go round forever without a stop. One logged error is the expected way out.
        obj.AddComponent<Pattern>().m_timeOffset = 1f;
        m_host.Step();
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "no movement that lasts any time"));
    }

    [Theory]
    [InlineData(PatternMovement.TYPE.POSITION)]
    [InlineData(PatternMovement.TYPE.SCALE)]
    [InlineData(PatternMovement.TYPE.SPLINE)]
    public void A_curve_that_overshoots_stops_at_the_end_value(PatternMovement.TYPE type)
    {
        var spline = new SceneObject("Path").AddComponent<Spline>(); // (1,0,0) to (4,0,0)
        var m = Move(new SceneObject("Mover"), type, 1f, Vector3.One, new Vector3(4, 0, 0));
        m.m_spline = spline;
        // The curve gives 1.6 at half time. Unclamped, x would be 1 + 3 x 1.6 = 5.8 and the other
        // axes -0.6, so the end value (4, 0, 0) proves the clamp.
        m.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.6f), new Keyframe(1f, 1f));
        m.Play(null, 0f, 1f);
        m_host.Steps(2); // ratio 0.5
        var t = m.MovementTransform;
        var value = type == PatternMovement.TYPE.SCALE ? t.LocalScale : t.LocalPosition;
        Assert.Equal(new Vector3(4, 0, 0), value);
    }

    [Fact]
    public void Rotation_follows_the_numbers_so_zero_to_360_is_a_full_turn()
    {
        var m = Move(new SceneObject("Spinner"), PatternMovement.TYPE.ROTATION, 1f, Vector3.Zero, new Vector3(0, 360, 0));
        m.Play(null, 0f, 1f);
        m_host.Steps(2);
        // Blending between the rotations for 0 and 360 degrees would not turn at all, as they are
        // the same. Blending the angles gives 180 at half time.
        Assert.Equal(180f, m.MovementTransform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_spline_movement_faces_along_its_path_and_stop_with_reset_puts_it_at_the_start()
    {
        var path = new SceneObject("Path");
        var spline = path.AddComponent<Spline>();
        // The last two points differ in x alone, so the path arrives along +x, the direction
        // expected after the four frames.
        spline.Points = new List<Vector3> { Vector3.Zero, new(0, 0, 1), new(1, 0, 2), new(2, 0, 2) };
        var mover = new SceneObject("Mover", path.Transform);
        var m = mover.AddComponent<PatternMovement>();
        m.m_type = PatternMovement.TYPE.SPLINE;
        m.m_duration = 1f;
        m.m_spline = spline;
        m.Orientate = true;
        m.Play(null, 0f, 1f);
        m_host.Steps(4);
        Assert.Equal(new Vector3(2, 0, 2), mover.Transform.LocalPosition);
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.Transform.Forward) < 1e-3f, $"forward {mover.Transform.Forward}");

        // Stopping with a reset restores the start pose: the path's first point, and no rotation,
        // as the path sets out along +z.
        m.Stop(true);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, mover.Transform.LocalRotation);
        Assert.False(m.IsActive);
    }

    [Fact]
    public void A_spline_movement_without_a_spline_logs_once_and_moves_nothing()
    {
        var m = Move(new SceneObject("Mover"), PatternMovement.TYPE.SPLINE, 1f, Vector3.Zero, Vector3.One);
        // Endless loops and ten frames give a repeated error more than two cycles to show up, so
        // the count of 1 means it is not logged per frame or per cycle.
        m.SetLoops(-1);
        m.Play(null, 0f, 1f);
        m_host.Steps(10);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "Spline is null"));
        Assert.Equal(Vector3.Zero, m.MovementTransform.LocalPosition);
    }

    [Fact]
    public void A_clone_keeps_the_curve_and_settings_and_starts_idle()
    {
        var m = Slide();
        // A constant curve of 0.5 holds x at 2 whatever the time. A copy that lost the curve would
        // stand at 1 after its first frame.
        m.Curve = AnimationCurve.Constant(0f, 1f, 0.5f);
        m.SetLoops(-1);
        m.Play(null, 0f, 1f);
        m_host.Step();
        // Cloned while the original is playing, so the copy must take over the settings but not
        // the running state.
        var copy = Component.Instantiate(m);
        Assert.False(copy.IsActive);
        copy.Play(null, 0f, 1f);
        m_host.Step();
        Assert.Equal(2f, copy.MovementTransform.LocalPosition.X, 4);
        Assert.Equal(-1, copy.Loops);
    }

    [Fact]
    public void A_movement_playing_at_start_uses_its_time_offset()
    {
        var obj = new SceneObject("Mover");
        // Inactive while it is set up, so that m_playAtStart and m_timeOffset are in place when
        // the object comes alive.
        obj.SetActive(false);
        var m = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(4, 0, 0));
        m.m_playAtStart = true;
        m.m_timeOffset = 0.5f;
        obj.SetActive(true);
        m_host.Step(); // starts before this frame and moves in it
        Assert.True(m.IsActive);
        // 0.5 s of offset plus the first frame's 0.25 s, which puts x at 3. The next frame
        // completes the second and ends the movement.
        Assert.Equal(0.75f, m.Timer, 5);
        Assert.Equal(3f, obj.Transform.LocalPosition.X, 4);
        m_host.Step();
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 4);
        Assert.False(m.IsActive);
    }

    [Fact]
    public void A_pattern_playing_on_start_moves_in_its_first_frame_and_the_next_movement_takes_over_on_time()
    {
        var obj = new SceneObject("Chain");
        var first = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(4, 0, 0));
        Move(obj, PatternMovement.TYPE.POSITION, 1f, new Vector3(4, 0, 0), new Vector3(8, 0, 0));
        var pattern = obj.AddComponent<Pattern>();
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, Xs(first, 4));
        Assert.Equal(1, pattern.Current); // handed over after exactly four frames
        // Started by the first one's callback with its left-over time, it counts from the next frame.
        Assert.Equal(0f, pattern.CurrentMovement!.Timer, 5);
        // Recorded through the first movement although the second is now playing, since both move
        // the same object.
        Assert.Equal(new[] { 5f, 6f }, Xs(first, 2));
    }

    [Theory]
    [InlineData(1.5f, false, 3f)]  // one cycle passed: 0.5 s in, plus this frame
    [InlineData(2.25f, false, 2f)] // two passed
    [InlineData(1.5f, true, 1f)]   // the cycle it passed turned it round
    [InlineData(1001.5f, true, 1f)] // a thousand and one cycles passed: turned round an odd number of times
    public void A_movement_started_past_the_end_of_its_cycle_moves_in_its_first_frame(float offset, bool pingpong, float firstX)
    {
        var obj = new SceneObject("Sway");
        obj.SetActive(false);
        var m = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(4, 0, 0));
        m.m_playAtStart = true;
        m.m_timeOffset = offset;
        m.m_pingpong = pingpong;
        // Endless, so a start beyond the first cycle counts as cycles already passed and not as a
        // finished movement.
        m.SetLoops(-1);
        obj.SetActive(true);
        // An offset of 1.5 stands 0.5 s into the second cycle, and the frame makes it 0.75: x is 3
        // going out, or 1 when ping-pong has turned it round. 1001.5 gives the same, as 1001 is
        // odd.
        Assert.Equal(firstX, Xs(m, 1)[0], 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_movement_skipped_whole_by_a_long_frame_leaves_its_end_pose_through_the_rest(bool rotate)
    {
        var obj = new SceneObject("Hop");
        var type = rotate ? PatternMovement.TYPE.ROTATION : PatternMovement.TYPE.POSITION;
        Move(obj, type, 0.2f, Vector3.Zero, new Vector3(0, 4, 0));
        Move(obj, type, 0.04f, new Vector3(0, 4, 0), new Vector3(0, 8, 0)); // shorter than what the first leaves over
        Move(obj, PatternMovement.TYPE.DELAY, 1f, Vector3.Zero, Vector3.Zero);
        var pattern = obj.AddComponent<Pattern>();
        m_host.Step(); // 0.25 s: the first ends, the second is passed whole, the rest begins
        // The first movement leaves 0.05 s, the second takes 0.04 of it, and the delay begins 0.01
        // s in.
        Assert.Equal(2, pattern.Current);
        var shown = rotate ? obj.Transform.LocalEulerAngles : obj.Transform.LocalPosition;
        // The second movement never had a frame to itself and the delay moves nothing, so its end
        // pose must be written as it is passed. Otherwise y would stay at 4.
        Assert.Equal(8f, shown.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pattern_built_in_code_on_an_active_object_plays_its_chain_whatever_the_order_of_adding(bool patternFirst)
    {
        var obj = new SceneObject("Chain");
        // Added first, the pattern exists before there are movements to find, so it must still
        // pick up those that come later.
        Pattern? pattern = patternFirst ? obj.AddComponent<Pattern>() : null;
        var first = Move(obj, PatternMovement.TYPE.POSITION, 1f, Vector3.Zero, new Vector3(4, 0, 0));
        first.m_playAtStart = true; // settings of its own, which the pattern overrules
        first.SetLoops(-1);
        Move(obj, PatternMovement.TYPE.POSITION, 0.5f, new Vector3(4, 0, 0), new Vector3(8, 0, 0));
        pattern ??= obj.AddComponent<Pattern>();
        // Four frames for the first movement, two for the shorter second, then the chain begins
        // again. If the first kept its own endless loops, the fifth value would be 1 and not 6.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 6f, 8f, 1f, 2f }, Xs(first, 8));
        Assert.Equal(0, pattern.Current);
    }
}
