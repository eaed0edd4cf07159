using Skirmish.TestPorts;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>
/// Two game windows and the room server, played through with the pointer and keyboard: Ann makes
/// a room with a password, Bob sees it locked, is refused with a wrong password and let in with the
/// right one; both ready up, Ann starts, both are in the match with each other's characters and
/// chat; Ann quits and Bob stays in the match as its host. Both windows are 1280×720 at the
/// screen's corner (the interface's reference size, so places are reference pixels); the one being
/// used is raised and given the keyboard.
/// </summary>
[Collection(OnlineWindowCollection.Name)]
public sealed class OnlineWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    /// <summary>Where the screenshots go (kept for a look after the run).</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "skirmish-online-window");

    [SkippableFact]
    public void TwoPlayersMeetThroughAPasswordRoomPlayChatAndTheMatchOutlivesItsHost()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool") && OnPath("import"), "xdotool and ImageMagick's import are needed");
        string dir = Directory.CreateTempSubdirectory("skirmish-online-").FullName;
        Directory.CreateDirectory(ShotFolder);
        int port = FreePorts.Udp();
        using var server = StartServer(port);
        try
        {
            using var ann = StartPlayer("Ann", port, Path.Combine(dir, "ann"));
            ann.WaitForLine(@"OnJoinedLobby", Wait);
            string annWindow = WindowOf(ann);

            Use(annWindow);
            Click(1025, 170);                // Create room
            Click(790, 211);                 // the password field
            Type("hunter2");
            Click(640, 583);                 // Create and wait
            ann.WaitForLine(@"OnRoomPropertiesUpdate \{R=.*RP=\*", Wait);

            using var bob = StartPlayer("Bob", port, Path.Combine(dir, "bob"));
            bob.WaitForLine(@"Rooms listed: \d+ 'Let's play together !!' 1/\d+ password", Wait);
            string bobWindow = WindowOf(bob);
            Use(bobWindow);
            Shoot(bobWindow, "1-bob-lobby.png");
            Click(841, 209);                 // Join on the room's row: the password dialog opens
            Type("guess");
            Click(755, 438);                 // Join
            bob.WaitForLine(@"OnJoinRoomFailed 7 Wrong password", Wait);
            Shoot(bobWindow, "2-bob-wrong-password.png");
            Type("hunter2");
            Click(755, 438);
            bob.WaitForLine(@"OnJoinedRoom", Wait);

            Click(880, 613);                 // I'm ready
            ann.WaitForLine(@"OnPlayerPropertiesUpdate Bob \{St=1\}", Wait);
            Use(annWindow);
            Shoot(annWindow, "3-ann-waiting-room.png");
            Click(961, 613);                 // Start match
            ann.WaitForLine(@"OnSceneLoaded Arena", Wait);
            bob.WaitForLine(@"OnSceneLoaded Arena", Wait);
            foreach (var player in new[] { ann, bob })
            {
                player.WaitForLine(@"\[ChatterEntity\] Ann is in the match", Wait);
                player.WaitForLine(@"\[ChatterEntity\] Bob is in the match", Wait);
            }

            Use(annWindow);
            Key("Return");
            Type("hello bob");
            Key("Return");
            ann.WaitForLine(@"\[ChatterEntity\] Ann: hello bob", Wait);
            bob.WaitForLine(@"\[ChatterEntity\] Ann: hello bob", Wait);
            Shoot(annWindow, "4-ann-match.png");
            Use(bobWindow);
            Shoot(bobWindow, "5-bob-match.png");

            ann.Signal("TERM");
            Assert.Equal(0, ann.WaitForExit(Wait));
            bob.WaitForLine(@"The host left: you host the match now", Wait);
            Thread.Sleep(3000);
            Assert.DoesNotMatch(@"OnSceneLoaded Online Lobby[\s\S]*OnSceneLoaded Arena[\s\S]*OnSceneLoaded Online Lobby", bob.Output);
            Assert.Equal(1, Count(bob.Output, "OnSceneLoaded Online Lobby"));
            Use(bobWindow);
            Shoot(bobWindow, "6-bob-hosts.png");
            Assert.DoesNotContain("Unhandled exception", ann.Output + bob.Output);
            bob.Signal("TERM");
            Assert.Equal(0, bob.WaitForExit(Wait));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A game hosted inside one player's game: the host's lobby shows the address, a friend joins
    /// by it; when the host quits mid-match the friend is told the server shut down and is back in
    /// the lobby, not left in a dead match.
    /// </summary>
    [SkippableFact]
    public void AFriendJoinsAHostedGameAndIsToldPlainlyWhenTheHostQuits()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool") && OnPath("import"), "xdotool and ImageMagick's import are needed");
        string dir = Directory.CreateTempSubdirectory("skirmish-hosted-").FullName;
        Directory.CreateDirectory(ShotFolder);
        try
        {
            // No adverts: the lobby's interstitial would cover the buttons these clicks aim for.
            using var ann = AppProcess.Start(["--online", "--host", "--name", "Ann", "--size", "1280x720", "--mute", "--quit-after", "120", "--ad-fill", "0",
                "--data-dir", Path.Combine(dir, "ann")]);
            string port = ann.WaitForLine(@"\[OnlinePlay\] Hosting at \S+:(\d+)", Wait).Groups[1].Value;
            ann.WaitForLine(@"OnJoinedLobby", Wait);
            string annWindow = WindowOf(ann);
            Use(annWindow);
            Shoot(annWindow, "7-ann-hosting-form.png");
            Click(640, 583);                 // Create and wait, on the form that opened by itself
            ann.WaitForLine(@"OnRoomPropertiesUpdate \{R=", Wait);

            using var bob = StartPlayer("Bob", int.Parse(port), Path.Combine(dir, "bob"));
            bob.WaitForLine(@"Rooms listed: \d+ 'Let's play together !!' 1/\d+(;|$)", Wait);
            string bobWindow = WindowOf(bob);
            Use(bobWindow);
            Click(841, 209);                 // Join: no password, straight in
            bob.WaitForLine(@"OnJoinedRoom", Wait);
            Click(880, 613);                 // I'm ready
            ann.WaitForLine(@"OnPlayerPropertiesUpdate Bob \{St=1\}", Wait);
            Use(annWindow);
            Shoot(annWindow, "8-ann-waiting-room-hosting.png");
            Click(961, 613);                 // Start match
            bob.WaitForLine(@"\[ChatterEntity\] Ann is in the match", Wait);

            ann.Signal("TERM");
            Assert.Equal(0, ann.WaitForExit(Wait));
            bob.WaitForLine(@"\[UINetworkClientError\] The server was shut down", Wait);
            WaitUntil(() => Count(bob.Output, "OnSceneLoaded Online Lobby") == 2, "Bob is back in the lobby", bob);
            Use(bobWindow);
            Shoot(bobWindow, "9-bob-host-gone.png");
            bob.Signal("TERM");
            Assert.Equal(0, bob.WaitForExit(Wait));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// One player's way between offline and online play in one run: Quick Play, leave the match,
    /// PLAY ONLINE on a local server, make a room and leave it, disconnect and go back to the menu and Quick Play once
    /// more. Every button is pressed where the game says it is, and nothing is logged as an error.
    /// </summary>
    [SkippableFact]
    public void QuickPlayThenOnlineAndBackThenQuickPlayAgainLeaveNoErrors()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is needed");
        string dir = Directory.CreateTempSubdirectory("skirmish-roundtrip-").FullName;
        int port = FreePorts.Udp();
        using var server = StartServer(port);
        try
        {
            // No adverts: the lobby's interstitial would cover the buttons pressed here.
            using var app = AppProcess.Start(["--size", "1280x720", "--mute", "--quit-after", "240", "--ad-fill", "0", "--data-dir", Path.Combine(dir, "data")],
                environment: new() { ["SKIRMISH_SERVER"] = "127.0.0.1:" + port, ["SKIRMISH_DIRECTORY"] = null });
            app.WaitForLine(@"\[LoadingInicio\] Splash done", Wait);
            Use(WindowOf(app));

            // Each mark is taken before the press that brings the next screen, so its buttons' reports come after it.
            Press(app, "QUICK PLAY", 0);
            app.WaitForLine(@"\[MatchSession\] .* is in the match", Wait);
            int left = app.LineCount;
            Key("Escape");
            Press(app, "Leave match", left);
            app.WaitForLine(@"\[MatchSession\] Leaving the match", Wait, left);

            Press(app, "PLAY ONLINE", left);
            app.WaitForLine(@"OnJoinedLobby", Wait, left);
            Press(app, "Create room", left);
            Press(app, "Create and wait", left);
            app.WaitForLine(@"OnJoinedRoom", Wait, left);
            int leaving = app.LineCount;
            Press(app, "Leave", left);
            app.WaitForLine(@"OnLeftRoom", Wait, leaving);
            app.WaitForLine(@"OnJoinedLobby", Wait, leaving);
            int disconnected = app.LineCount;
            Press(app, "Disconnect", left);
            app.WaitForLine(@"OnDisconnected", Wait, disconnected);
            int back = app.LineCount;
            Press(app, "Back", disconnected);

            Press(app, "QUICK PLAY", back);
            app.WaitForLine(@"\[MatchSession\] .* is in the match", Wait, back);
            Thread.Sleep(1000);
            Assert.DoesNotContain(" ERR ", app.Output);
            Assert.DoesNotContain("Exception", app.Output);
            app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit(Wait));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Clicks the button labelled <paramref name="label"/> where the game last said it is, once it has said so after line <paramref name="from"/>.</summary>
    private static void Press(AppProcess app, string label, int from)
    {
        string pattern = @"\[Places\] " + Regex.Escape(label) + @" at (\d+),(\d+) ";
        app.WaitForLine(pattern, Wait, from);
        // A moment for a dialog to settle; then the latest report wins (the button may have moved since).
        Thread.Sleep(300);
        var place = Regex.Matches(string.Join('\n', app.Output.Split('\n').Skip(from)), pattern)[^1];
        Click(int.Parse(place.Groups[1].Value), int.Parse(place.Groups[2].Value));
    }

    private static AppProcess StartPlayer(string name, int port, string data) =>
        AppProcess.Start(["--online", "--connect", "127.0.0.1:" + port, "--name", name, "--size", "1280x720", "--mute",
            "--quit-after", "180", "--ad-fill", "0", "--data-dir", data]);

    private static void WaitUntil(Func<bool> condition, string what, AppProcess app)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"not within {Wait.TotalSeconds} s: {what}\n{app.Output}");
            Thread.Sleep(50);
        }
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + 1, StringComparison.Ordinal))
            n++;
        return n;
    }

    private sealed class ServerProcess(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    private static ServerProcess StartServer(int port)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string dll = Path.Combine(AppProcess.RepositoryRoot(), "src", "Skirmish.Server", "bin", here.Parent!.Name, here.Name, "Skirmish.Server.dll");
        Assert.True(File.Exists(dll), "the server is not built at " + dll);
        var psi = new ProcessStartInfo("dotnet", [dll, "--port", port.ToString()]) { RedirectStandardOutput = true, RedirectStandardError = true };
        var p = Process.Start(psi)!;
        var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("listening on") == true) ready.Set(); };
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("listening on") == true) ready.Set(); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(ready.Wait(Wait), "the room server did not start");
        return new ServerProcess(p);
    }


    private static string WindowOf(AppProcess app)
    {
        var deadline = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < deadline)
        {
            string found = Xdotool("search", "--onlyvisible", "--pid", app.Id.ToString()).output.Trim();
            if (found.Length > 0)
            {
                string window = found.Split('\n')[^1].Trim();
                Xdotool("windowmove", window, "0", "0");
                return window;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the window of process " + app.Id + " is not found");
    }

    /// <summary>Raises the window and gives it the keyboard; a window without the focus ignores clicks.</summary>
    private static void Use(string window)
    {
        Xdotool("windowraise", window);
        Xdotool("windowfocus", "--sync", window);
        Thread.Sleep(400);
    }

    /// <summary>Moves first and clicks a moment later, so the press finds the pointer already over the widget.</summary>
    private static void Click(int x, int y)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(250);
        Xdotool("click", "1");
        Thread.Sleep(600);
    }

    private static void Type(string text)
    {
        Xdotool("type", "--delay", "25", text);
        Thread.Sleep(300);
    }

    private static void Key(string key)
    {
        Xdotool("key", key);
        Thread.Sleep(500);
    }

    private static void Shoot(string window, string file)
    {
        Thread.Sleep(300);
        using var p = Process.Start(new ProcessStartInfo("import", ["-window", window, Path.Combine(ShotFolder, file)]) { RedirectStandardError = true })!;
        p.WaitForExit(20_000);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static (int code, string output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }
}

/// <summary>
/// The online window test moves, raises and focuses its windows; it runs on its own, after the
/// other window tests, so it never takes their pointer or keyboard.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineWindowCollection
{
    public const string Name = "online window";
}
