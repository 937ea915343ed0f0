namespace Platform;

/// <summary>
/// Something a drawing backend draws each frame, lowest order first (the 3D world at 0, the UI
/// canvas at 100). Headless hosts never call it. Draw runs between the backend's frame begin and end.
/// </summary>
public interface IDrawLayer
{
    int DrawOrder { get; }

    void Draw();

    /// <summary>
    /// CPU work the first frame would otherwise do, started while the window is still opening: called once,
    /// on the thread that built the engine, with no GL context. Nothing that touches the GPU.
    /// </summary>
    void PrepareFirstFrame()
    {
    }
}
