/*
 * Starts the program: it parses the options, prepares the data folder, log and preferences, then
 * runs either a window or a headless loop. The order matters, since the log and the preferences
 * both use the data folder chosen first. Exit code 2 means bad options, and content that fails to
 * load gives GameBoot.ContentErrorExit.
 */
using Skirmish.App;
using Skirmish.Engine;

// The UI toolkit's own preview window (parsed before the host options, which don't know it).
if (args.Contains("--ui-demo"))
    return Skirmish.App.Demo.UiPreviewCommand.Run(args);

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

if (options.DataDir is not null)
    Application.SetPersistentDataPath(options.DataDir);

try
{
    Log.OpenFile(Path.Combine(Application.persistentDataPath, "skirmish.log"));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    // A log file that cannot be opened is only a warning; the run goes on without it.
    Log.Warning($"[App] Cannot write the log file in {Application.persistentDataPath}: {e.Message}");
}
Log.Info($"[App] Skirmish starting (data folder {Application.persistentDataPath})");

string? contentDir = null;
int contentAt = options.Rest.IndexOf("--content");
if (contentAt >= 0)
{
    if (contentAt + 1 >= options.Rest.Count || options.Rest[contentAt + 1].StartsWith("--", StringComparison.Ordinal))
    {
        Console.Error.WriteLine("--content needs a folder");
        return 2;
    }
    contentDir = options.Rest[contentAt + 1];
    // Removes the flag and its folder, so that the window path doesn't receive them among the
    // remaining options.
    options.Rest.RemoveRange(contentAt, 2);
}
if (options.DemoName is not null and not "physics" and not "models")
{
    Console.Error.WriteLine($"unknown demo '{options.DemoName}' (the demos are: --demo, --demo physics, --demo models)");
    return 2;
}

GameBoot.OpenPrefs();

// Content loading is passed as a callback, so the window path can check for a display first.
if (!options.Headless)
    return WindowRun.Run(options.Rest, options.DemoName, () => GameBoot.TryStartGame(contentDir));

if (Application.targetFrameRate <= 0)
    Application.targetFrameRate = 60;
using var stop = new CancellationTokenSource();
// Ctrl+C ends the loop on the main thread instead of killing the process mid-frame.
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
var host = new HeadlessHost(realClock: true);
if (!GameBoot.TryStartGame(contentDir))
{
    Log.CloseFile();
    return GameBoot.ContentErrorExit;
}
if (options.DemoName == "physics")
{
    PhysicsDemo.Register();
    SceneManager.LoadScene(PhysicsDemo.SceneName);
}
else if (options.DemoName == "models")
    Skirmish.App.Demo.ModelsDemo.Build();
else if (options.Demo)
{
    EngineDemo.Register();
    SceneManager.LoadScene(EngineDemo.SceneName);
}
// With neither limit given the run stops after 300 frames; with only seconds given, no frame limit
// applies.
int? frames = options.Frames ?? (options.Seconds is null ? 300 : null);
int ran = host.RunRealtime(frames, options.Seconds, logEvery: 60, stop.Token);
if (!Application.isQuitting)
    Application.Quit();
// Saved after quitting, so changes made by quit handlers are included.
GameBoot.SavePrefs();
Log.Info($"[App] Headless session ended after {ran} frames");
Log.CloseFile();
return 0;
