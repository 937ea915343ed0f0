namespace Platform;

/// <summary>
/// A subsystem the frame loop drives (physics, animation, audio, UI, rendering). Each method
/// is called at its fixed point of the frame; the defaults do nothing.
/// </summary>
public interface IEngineModule
{
    /// <summary>After input is read, before the fixed steps (UI pointer events).</summary>
    void OnInput() { }

    /// <summary>In each fixed step, after the components' fixed updates (the physics step and its trigger events).</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After the frame updates and routines (animators, audio).</summary>
    void OnAfterUpdate(float dt, float unscaledDt) { }

    /// <summary>After the late updates: draw the frame.</summary>
    void OnRender() { }

    /// <summary>When the engine shuts down.</summary>
    void OnShutdown() { }
}
