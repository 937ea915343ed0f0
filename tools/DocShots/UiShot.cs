using Platform;
using Bench;
using UI;

namespace DocShots;

/// <summary>"ui-shot FILE": draws the UI showcase in a window and saves a screenshot (run under xvfb-run on a machine without a display).</summary>
public sealed class UiShot : IDocShot
{
    public string Name => "ui-shot";

    public int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "docs/ui-showcase.png";
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(540, 960, vsync: false);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"ui-shot: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true });
        UiScenes.BuildShowcase(UiBuild.MakeCanvas());
        // One picture while the panel slides in, one when it has settled.
        string sliding = Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "-sliding.png");
        for (int i = 0; i < 16; i++) engine.Frame(1f / 60f);
        backend.RequestScreenshot(sliding);
        engine.Frame(1f / 60f);
        for (int i = 0; i < 40; i++) engine.Frame(1f / 60f);
        backend.RequestScreenshot(path);
        engine.Frame(1f / 60f);
        Console.WriteLine($"wrote {Path.GetFullPath(sliding)} and {Path.GetFullPath(path)}");
        return 0;
    }
}
