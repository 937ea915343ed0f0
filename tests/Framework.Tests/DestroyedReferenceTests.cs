/*
 * Checks that managers caching a component notice when it is destroyed behind their back. Both
 * tests first read real values through the manager, then destroy the component, step the host, and
 * expect zeros from the same properties. Without the first read, a manager that never found the
 * component would pass too.
 */
using System.Numerics;
using Platform;
using UI;
using ZQGameplay;

namespace Framework.Tests;

/// <summary>Managers that hold a component another piece of code destroyed read it as gone, not as its last values.</summary>
public sealed class DestroyedReferenceTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    public void Dispose() => m_fx.Dispose();

    [Fact]
    public void The_experience_manager_reads_a_destroyed_table_as_none()
    {
        var so = new SceneObject("xp");
        // Kept inactive while it is built, so m_xpData is filled in before the components become
        // active.
        so.SetActive(false);
        so.AddComponent<Experience>().m_xpData = new ExpData(100, 250, 450);
        so.AddComponent<ExperienceManager>();
        so.SetActive(true);
        var m = ExperienceManager.Instance!;
        m.GiveXP(120);
        // 120 points pass the first figure, 100, but not 250: level 1 of 3.
        Assert.Equal((1, 3), (m.Level, m.MaxLevel));
        Assert.True(m.CurrentXP > 0);

        SceneObject.Destroy(so.GetComponent<Experience>()!);
        m_fx.Host.Step();
        Assert.Equal((0, 0, 0, 0f), (m.Level, m.MaxLevel, m.CurrentXP, m.CurrentXPNormalized));
    }

    [Fact]
    public void The_screen_stack_reads_a_destroyed_canvas_scaler_as_no_reference_resolution()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var screens = ScreenManager.Instance!;
        screens.SetRootCanvas(canvas);
        Assert.Equal(new Vector2(1080, 1920), screens.GetCanvasRefResolution());

        SceneObject.Destroy(scaler);
        // The scaler is read only after a step, once its destruction has been carried out.
        m_fx.Host.Step();
        Assert.Equal(Vector2.Zero, screens.GetCanvasRefResolution());
    }
}
