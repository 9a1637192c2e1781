using System.Globalization;
using DispatchDesk.Desktop.Rendering;
using DispatchDesk.Game.State;
using DispatchDesk.PictureCheck;
using DispatchDesk.Platform.Core;
using DispatchDesk.Platform.Storage;
using DispatchDesk.Platform.Ui;
using Raylib_cs;

// Plays the frame bench's views in a real window with two drawers on one engine, one keeping pictures and one drawing
// every frame whole, and compares what each shows, pixel for pixel. Exit 0 when every frame matched, 1 when one did
// not, 2 on a bad command line.
const string usage = "usage: PictureCheck [--frames N] [--sizes WxH[,WxH...]] [--pictures DIR] [--view NAME]\n";
int frames = 90;
string? pictures = null, only = null;
var sizes = new List<(int Width, int Height)> { (1280, 720), (1920, 1080) };
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0:
        case "--pictures" when (pictures = value) is not null:
        case "--view" when (only = value) is not null:
            i++;
            break;
        case "--sizes" when Views.ParseSizes(value) is { } parsed:
            sizes = parsed;
            i++;
            break;
        default:
            Console.Error.Write(usage);
            return 2;
    }
}

ProgramStart.UseInvariantCulture();
var log = new LogBook(echoToStandardError: false);
Log.Bind(log);
var engine = new Engine();
Engine.Bind(engine);
string data = Directory.CreateTempSubdirectory("picture-check-").FullName;
Settings.Bind(new SettingsStore(data));
GameStart.Prepare(engine.Scenes, returningPlayer: true);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(sizes[0].Width, sizes[0].Height, "Dispatch Desk picture check");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("PictureCheck: no window could be opened; run it under xvfb-run");
    return 1;
}
Raylib.SetTargetFPS(0);
bool allSame;
try
{
    using var kept = RaylibDrawer.Create();
    using var whole = RaylibDrawer.Create();
    kept.KeepPictures = true;
    whole.KeepPictures = false;
    // Text sized as the game's window sizes it.
    TextMeasure.Bind(kept.Text);
    var pair = new DrawerPair(kept, whole, pictures);
    var views = new Views(engine, pair, sizes, only);
    try
    {
        allSame = views.PlayAll(frames);
    }
    catch (InvalidOperationException ex)
    {
        // A view that could not be reached (a call that never came) is a failed check, said plainly.
        Console.WriteLine($"{pair.View}: {ex.Message}");
        allSame = false;
    }
    engine.Drawer = null;
}
finally
{
    Raylib.CloseWindow();
    Directory.Delete(data, recursive: true);
}
foreach (var entry in log.Tail().Where(e => e.Level == LogLevel.Error).Take(5)) Console.WriteLine($"log: {entry}");
return allSame ? 0 : 1;
