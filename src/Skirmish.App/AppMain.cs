/*
 * Takes the desktop program from its command line to an exit code. Run parses the options, answers
 * the requests that need no data folder, refuses match options that conflict, and only then
 * settles the folder, opens the log and loads the preferences. It then picks one way to run: icon
 * rendering, the window, one of the headless matches, or RunHeadless for a plain session or demo.
 * Each way receives the game's start as a callback and calls it when its own host is ready. Bad
 * usage gives 2.
 */
using Skirmish.App.Demo;
using Skirmish.App.Release;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;
using Skirmish.Game.Boot;
using Skirmish.Game;
using Skirmish.Game.Platform;

namespace Skirmish.App;

/// <summary>The desktop executable: reads the command line, opens the data folder and runs the window or the headless loop.</summary>
internal static class AppMain
{
    public const string Description =
        "Skirmish, an arena shooter. It opens the main menu: loadout, shop, rewards, settings and Quick Play (a deathmatch against bots); " +
        "--demo shows the engine showcase.";

    /// <summary>Every part's options, in the order --help lists them.</summary>
    internal sealed record Options(HostOptions Host, WindowOptions Window, DemoOptions Demo, GameOptions Game, AdOptions Ads, ReleaseOptions Release)
    {
        public Options() : this(new HostOptions("models"), new WindowOptions(), new DemoOptions(), new GameOptions(), new AdOptions(), new ReleaseOptions()) { }

        /// <summary>
        /// The parser fills these same objects, and the rest of the program reads them afterwards.
        /// A new group of options must be added here, or its switches are not recognised.
        /// </summary>
        public CommandLineOptions[] Parts => [Host, Window, Demo, Game, Ads, Release];
    }

    /// <summary>Null to go on with the parsed <paramref name="options"/>; otherwise the exit code (help shown, or a bad command line).</summary>
    public static int? ParseCommandLine(IReadOnlyList<string> args, TextWriter output, TextWriter error, out Options options)
    {
        // Assigned before parsing, because Parse writes the values into the parts of this
        // instance.
        options = new Options();
        return ProgramCommandLine.Parse(args, Description, output, error, options.Parts);
    }

    public static int Run(string[] args) => Run(args, Console.Error);

    private static int Run(string[] args, TextWriter error)
    {
        // Only null goes on. Help gives an exit code too, so even a 0 ends the run here.
        if (ParseCommandLine(args, Console.Out, Console.Error, out var options) is int exit)
            return exit;
        if (options.Release.Version)
        {
            Console.Out.WriteLine(BuildVersion.Text);
            return 0;
        }

        // The UI toolkit's own preview window: no data folder, no content.
        if (options.Demo.UiDemo)
            return UiPreviewCommand.Run(options.Host.Seconds, options.Window.Host.screenshotPath, options.Demo.Script);

        var host = options.Host;
        // Checked before the data folder is touched, so a refused command line opens no log file.
        if (MatchOptionsError(options) is string wrong)
        {
            error.WriteLine(wrong);
            return 2;
        }
        // Must come before the log is opened, because the log's path is built from
        // persistentDataPath.
        if (host.DataDir is not null)
            Application.SetPersistentDataPath(host.DataDir);
        string? logError = null;
        try
        {
            Log.OpenFile(Path.Combine(Application.persistentDataPath, "skirmish.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written does not stop the game. The message is kept until
            // the build line has been logged, so that line stays first.
            logError = e.Message;
        }
        // The first line of every session names the build, so a log sent in says what it came from.
        Log.Info($"[App] Skirmish {BuildVersion.Text} starting (data folder {Application.persistentDataPath})");
        if (logError is not null)
            Log.Warning($"[App] Cannot write the log file in {Application.persistentDataPath}: {logError}");

        GameBoot.OpenPrefs();
        // Nobody watches a headless run's adverts: they answer at once.
        AdNetwork.Current = new SimulatedAdNetwork(options.Ads.Settings with { headless = host.Headless });
        string content = options.Game.ContentDirectory;
        // Comes before the other ways to run, so an icon folder wins over any match or demo
        // options.
        if (options.Release.IconFolder is { } iconFolder)
        {
            if (host.Headless)
            {
                error.WriteLine("--render-icon draws with the window's renderer: leave out --headless");
                return 2;
            }
            return WindowRun.RunIcon(options.Window.Host, iconFolder, () => GameBoot.TryStartGame(content));
        }
        // windowGiven tells the window run whether the command line itself named a window setting.
        // StartsWith also matches an argument with its value attached.
        if (!host.Headless)
            return WindowRun.Run(options.Window.Host, host.Demo, host.DemoName, options.Demo, options.Game, () => GameBoot.TryStartGame(content),
                windowGiven: args.Any(a => a is "--no-vsync" or "--msaa" or "--no-msaa" || a.StartsWith("--size", StringComparison.Ordinal) || a.StartsWith("--bench-frames", StringComparison.Ordinal)));
        // From here on the run is headless. The match takes its length from the host's seconds,
        // replacing whatever its own options held.
        if (options.Game.Offline)
            return HeadlessMatchRun.RunOffline(options.Game.Match with { Seconds = host.Seconds }, () => GameBoot.TryStartGame(content));
        // Must be tested before the next case, which accepts any connect host and would take a
        // hosted room as an ordinary connection.
        if (options.Game.ConnectHost is { } hostServer && options.Game.HostRoom is { } hostedRoom)
            return HeadlessMatchRun.RunHosted(hostServer, options.Game.ConnectPort, hostedRoom, options.Game.Match with { Seconds = host.Seconds }, () => GameBoot.TryStartGame(content));
        if (options.Game.ConnectHost is { } server)
            return HeadlessMatchRun.RunConnected(server, options.Game.ConnectPort, options.Game.MatchMake, options.Game.Match with { Seconds = host.Seconds }, () => GameBoot.TryStartGame(content),
                options.Game.PlayerName, options.Game.TracePath, options.Game.Players);
        return RunHeadless(host, () => GameBoot.TryStartGame(content), options.Game);
    }

    /// <summary>The match options that make no sense together, as the line that says so; null when they do.</summary>
    private static string? MatchOptionsError(Options options)
    {
        // The first broken rule is the one reported, and later rules rely on earlier ones having
        // passed.
        var game = options.Game;
        // Once this has passed, Online implies a window.
        if (game.Online && options.Host.Headless)
            return "--online opens the lobby in the window: leave out --headless";
        if (game.Host && !game.Online)
            return "--host needs --online";
        if (game.Online && (game.Offline || game.MatchMake || game.QuickPlay))
            return "--online excludes --offline, --matchmake and --quickplay";
        // The lobby may use --connect in a window, so Online is let through; without it a match
        // must be headless.
        if ((game.Offline || game.ConnectHost != null) && !options.Host.Headless && !game.Online)
            return "--offline and --connect play headless matches: add --headless (or --online for the lobby)";
        if (game.Offline && game.ConnectHost != null)
            return "--offline and --connect exclude each other";
        // With the rules above, --matchmake is left with one form: not online, connected to a
        // server, and headless.
        if (game.MatchMake && game.ConnectHost == null)
            return "--matchmake needs --connect HOST:PORT";
        // A room's name alone starts nothing: Run reaches the hosted match only when headless and
        // with a server to connect to.
        if (game.HostRoom != null && (game.ConnectHost == null || !options.Host.Headless || game.MatchMake))
            return "--host-room needs --headless and --connect HOST:PORT, and excludes --matchmake";
        return null;
    }

    /// <summary>
    /// Runs the game without a window until a frame or time limit, a signal or the game itself ends
    /// it. Each way out closes the log.
    /// </summary>
    private static int RunHeadless(HostOptions options, Func<bool> startGame, GameOptions game)
    {
        // Zero or less sets no usable pace, so the real-time loop gets 60 frames a second.
        if (Application.targetFrameRate <= 0)
            Application.targetFrameRate = 60;
        using var stop = new CancellationTokenSource();
        // Ctrl+C or SIGTERM ends the loop on the main thread instead of killing the process mid-frame.
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Cancels the signal's default action, which would end the process before the
            // preferences are saved and the log is closed.
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        var headless = new HeadlessHost(realClock: true);
        if (!startGame())
        {
            Log.CloseFile();
            return GameBoot.ContentErrorExit;
        }
        // Possible only after the start, as the choices are checked against the loaded content.
        if (game.MatchGiven && Skirmish.Game.Modes.HeadlessMatch.ChoiceError(GameBoot.Content!, game.Match) is string wrong)
        {
            Console.Error.WriteLine(wrong);
            Log.CloseFile();
            return 2;
        }
        // The named demos are tested first; Demo without one of these names shows the engine
        // showcase. With no demo, the scene is left as the game's start made it.
        if (options.DemoName == "physics")
        {
            PhysicsDemo.Register();
            SceneManager.LoadScene(PhysicsDemo.SceneName);
        }
        else if (options.DemoName == "models")
            ModelsDemo.Build();
        else if (options.Demo)
        {
            EngineDemo.Register();
            SceneManager.LoadScene(EngineDemo.SceneName);
        }
        // A given frame count wins. With only seconds given there is no frame limit, and with
        // neither the default count ends the run. If both are given, both limits are passed on.
        int? frames = options.Frames ?? (options.Seconds is null ? HostOptions.DefaultHeadlessFrames : null);
        int ran = headless.RunRealtime(frames, options.Seconds, logEvery: 60, stop.Token);
        // The game may have quit by itself during the loop, and must not be asked twice.
        if (!Application.isQuitting)
            Application.Quit();
        // Saved after Quit, so changes made while quitting are kept. The log closes last, so it
        // still takes the closing line.
        GameBoot.SavePrefs();
        Log.Info($"[App] Headless session ended after {ran} frames");
        Log.CloseFile();
        return 0;
    }
}
