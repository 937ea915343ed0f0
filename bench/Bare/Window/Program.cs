using Raylib_cs;

// The game's window without the game: 540 x 960, resizable, vsync, 4x multisampling unless "no-msaa",
// the audio device, and FRAMES frames (default 1) of a cleared screen. "bare-window [FRAMES] [no-msaa]"
int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1;
bool msaa = !args.Contains("no-msaa");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
if (msaa) flags |= ConfigFlags.Msaa4xHint;
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(540, 960, "bare window");
Raylib.SetTargetFPS(60);
Raylib.InitAudioDevice();
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
}
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
