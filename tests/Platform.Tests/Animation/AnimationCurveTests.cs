/*
 * Checks AnimationCurve by evaluating small named curves at chosen times, inside, at and beyond
 * their keys, and by changing the key list. The table names a curve, Make builds it afresh for
 * each row, and Evaluates compares the result to four decimals.
 */
using Platform;

namespace Platform.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The ease rows follow 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. In the hermite
    /// curve the start slope of 4 adds 4 x 0.125 = 0.5 to the half-way value 0.5, giving 1.
    /// Ping-pong over 0..2 reads 2.5 as 1.5 and 4.5 as 0.5.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // Linear 0 -> 10 over 0..2
        { "linear", -1f, 0f },
        { "linear", 0f, 0f },
        { "linear", 0.5f, 2.5f },
        { "linear", 2f, 10f },
        { "linear", 5f, 10f },
        // Ease in and out: flat ends, symmetric, half way at the middle
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        // Hermite with an overshooting out tangent: 0 (slope 4) -> 1 (slope 0) over 0..1
        { "hermite", 0.5f, 1f },
        { "hermite", 0.25f, 0.71875f },
        // Steps hold the earlier key until the next
        { "steps", 0.99f, 0f },
        { "steps", 1f, 1f },
        { "steps", 1.5f, 1f },
        { "steps", 2f, 0f },
        // Wrapping past the end
        { "loop", 2.5f, 2.5f },
        { "pingpong", 2.5f, 7.5f },
        { "pingpong", 4.5f, 2.5f },
        { "single", 42f, 3f },
        { "empty", 1f, 0f },
    };

    /// <summary>
    /// Keyframe takes time, value, in slope and out slope; the 5s match the straight line from 0 to
    /// 10 over two seconds. An unknown name throws, so a typo in the table fails its row.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 2f, 10f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "hermite" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f)),
        "steps" => AnimationCurve.Steps((0f, 0f), (1f, 1f), (2f, 0f)),
        "loop" => new AnimationCurve(new Keyframe(0f, 0f, 5f, 5f), new Keyframe(2f, 10f, 5f, 5f)) { PostWrap = CurveWrap.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0f, 0f, 5f, 5f), new Keyframe(2f, 10f, 5f, 5f)) { PostWrap = CurveWrap.PingPong },
        "single" => new AnimationCurve(new Keyframe(1f, 3f)),
        "empty" => new AnimationCurve(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates(string curve, float time, float expected)
    {
        Assert.Equal(expected, Make(curve).Evaluate(time), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces()
    {
        // The keys are passed in reverse on purpose, and the second key at time 2 must replace 20
        // with 5.
        var c = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        c.AddKey(1f, 10f);
        c.AddKey(2f, 5f);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(2f));
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1f));
    }
}
