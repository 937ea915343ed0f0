using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace DocShots;

/// <summary>
/// The window a screenshot bench plays in: a fresh engine on an in-memory store, a finger the script
/// holds, and a frame saved as a picture.
/// </summary>
internal sealed class ShotWindow : IDisposable
{
    public const float DT = 1f / 60f;

    private readonly string m_bench;
    private readonly DesktopBackend m_backend;

    public Engine Engine { get; }

    /// <summary>A finger held by the script; it presses in the middle of the screen.</summary>
    public ShotFinger Finger { get; } = new();

    private ShotWindow(string bench, DesktopBackend backend)
    {
        m_bench = bench;
        m_backend = backend;
        Engine = new Engine(backend, new EngineOptions { InMemory = true });
    }

    /// <summary>The folder the pictures go to: the first argument, else docs; made if missing.</summary>
    public static string OutputDir(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : "docs";
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Opens the window, or says why not and gives null (no display: run under xvfb-run -a). A seed seeds the game's random.</summary>
    public static ShotWindow? Open(string bench, int width = 540, int height = 960, int? seed = null)
    {
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(width, height, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"{bench}: {e.Message} (run it under xvfb-run -a)");
            return null;
        }
        SingletonState.ResetAllForTesting();
        if (seed is int s) GameRandom.InitState(s);
        return new ShotWindow(bench, backend);
    }

    /// <summary>Lets the scripted finger drive the pointer from now on.</summary>
    public ShotFinger UseFinger()
    {
        Engine.PointerSource = Finger;
        return Finger;
    }

    /// <summary>Saves the next frame to a file.</summary>
    public void Shot(string path)
    {
        m_backend.RequestScreenshot(path);
        Engine.Frame(DT);
        Console.WriteLine($"wrote {Path.GetFullPath(path)}");
    }

    public void Advance(float seconds)
    {
        for (float t = 0; t < seconds; t += DT) Engine.Frame(DT);
    }

    /// <summary>Plays until the moment comes or time runs out; the picture then shows what there is.</summary>
    public void Until(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds && !condition(); t += DT) Engine.Frame(DT);
        if (!condition()) Console.Error.WriteLine($"{m_bench}: a moment did not come in time; the picture shows what there is");
    }

    /// <summary>A press of one frame and a release.</summary>
    public void Tap()
    {
        Finger.Held = true;
        Engine.Frame(DT);
        Finger.Held = false;
        Engine.Frame(DT);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>A finger held by a script, in the middle of the screen.</summary>
internal sealed class ShotFinger : IPointerSource
{
    public bool Held;

    public void Read(ref bool held, ref Vector2 position)
    {
        held |= Held;
        if (Held) position = Platform.Screen.Size * 0.5f;
    }
}
