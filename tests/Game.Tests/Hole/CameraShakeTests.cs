/*
 * Checks that a camera shake stays within its strength, lasts as long as asked and ends exactly at
 * the rest position. Shakes are started by a bomb or by a direct ShakeCamera call, and
 * FramesAwayFromRest then steps the host until the shake is over.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Hole;

public sealed class CameraShakeTests : IDisposable
{
    private readonly WorldFixture m_world = new();
    /// <summary>
    /// Field initializers run in order, so the world, and with it the main camera, must be declared
    /// first.
    /// </summary>
    private readonly CameraController m_camera = Camera.Main!.GetComponent<CameraController>()!;

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Counts the frames with the camera off its rest position and checks that no offset exceeds 1
    /// unit, plus a little for rounding.
    /// </summary>
    private int FramesAwayFromRest()
    {
        int frames = 0;
        while (m_camera.IsShaking)
        {
            m_world.Host.Step();
            if (m_camera.Transform.LocalPosition != m_camera.RestPosition)
            {
                frames++;
                Assert.True(Vector3.Distance(m_camera.Transform.LocalPosition, m_camera.RestPosition) <= 1f + 1e-4f);
            }
        }
        return frames;
    }

    [Fact]
    public void A_bomb_shakes_for_half_a_second_then_puts_the_camera_back_exactly()
    {
        var rest = m_camera.Transform.LocalPosition;
        Assert.Equal(rest, m_camera.RestPosition);
        var bomb = m_world.Group(WorldContent.BOMB_PATH, new Vector3(0f, 0f, 50f)).Pieces[0].GetComponent<Bomb>()!;
        bomb.Explode();
        int frames = FramesAwayFromRest();
        Assert.InRange(frames, 30, 31); // 0.5 s at 60 frames per second, give or take the float sum
        Assert.Equal(rest, m_camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_shake_restarts_with_its_own_values_and_the_first_rest_position()
    {
        var rest = m_camera.RestPosition;
        m_camera.ShakeCamera(0.5f, 1f, 1f);
        m_world.Host.Steps(20);
        m_camera.ShakeCamera(0.5f, 0.2f, 2f);
        int frames = FramesAwayFromRest();
        // The third argument speeds up the fade: 0.5 s / 2 is 0.25 s, or 15 frames.
        Assert.InRange(frames, 15, 16);
        Assert.Equal(rest, m_camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_of_no_duration_only_returns_to_rest()
    {
        // Moves the camera off by hand, so the return to rest can be seen.
        m_camera.Transform.LocalPosition += Vector3.UnitX;
        m_camera.ShakeCamera(0f, 1f, 1f);
        m_world.Host.Step();
        Assert.False(m_camera.IsShaking);
        Assert.Equal(m_camera.RestPosition, m_camera.Transform.LocalPosition);
    }
}
