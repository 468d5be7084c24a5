using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's window: a raylib window with the game's window flags that clears and presents
// 60 times a second, paced by sleeping as the game paces itself, and logs its first frame the way the game does.
// Usage: EmberHollow.EmptyWindow [--width W] [--height H] [--fullscreen] [--frames N]
int width = 540, height = 960, frames = 0;
bool fullscreen = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--width" when i + 1 < args.Length: width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--height" when i + 1 < args.Length: height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--fullscreen": fullscreen = true; break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}.");
            return 2;
    }
}

bool closing = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; closing = true; });

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
Raylib.SetTargetFPS(0);
Raylib.InitWindow(width, height, "Empty window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
if (fullscreen) Raylib.ToggleBorderlessWindowed();

var clock = Stopwatch.StartNew();
double period = 1.0 / 60, next = 0;
var background = new Color(0x3B, 0x26, 0x1C, 0xFF);
for (long frame = 1; !closing && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    Raylib.EndDrawing();
    if (frame == 1)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "First frame drawn {0:0} ms after start.", sinceStart.TotalMilliseconds));
    }
    if (frames > 0 && frame >= frames) break;
    next = Math.Max(next + period, clock.Elapsed.TotalSeconds + 0.9 * period);
    int ms = (int)Math.Round((next - clock.Elapsed.TotalSeconds) * 1000);
    if (ms > 0) Thread.Sleep(ms);
}
Raylib.CloseWindow();
return 0;
