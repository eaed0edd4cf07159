/*
 * Plays one running game through the start menu, an offline match, the online lobby and a second
 * offline match, advancing its frames by hand. The constructor builds the game and starts
 * listening to the log, the test moves from scene to scene, and Dispose stops listening and resets
 * the world. Each move is asked for first and checked only after some frames have been stepped.
 * Error lines gather in one list, which must still be empty at the end.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Boot;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Modes;
using Skirmish.Game.Network;
using Skirmish.Game.Network.Screens;
using Skirmish.Game.Platform;
using Skirmish.Rooms;

namespace Skirmish.Game.Tests.Modes;

/// <summary>
/// The window's ways between offline and online play, in one running game: Quick Play, leaving,
/// the online lobby, back to the menu and Quick Play again; every step lands where it should and
/// nothing is logged as an error.
/// </summary>
public sealed class SessionFlowTests : IDisposable
{
    private static readonly GameContent Starter = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
    private readonly List<string> errors = [];
    private readonly Action<LogLevel, string> onLog;

    public SessionFlowTests()
    {
        TestGame.Reset();
        RoomService.UseClient(new RoomClient());
        UiFonts.Install(new FixedFontMetrics());
        GameBootstrap.Create(Starter, storeKey: "0123456789abcdef");
        MatchSession.Install(Starter);
        onLog = (level, line) =>
        {
            if (level >= LogLevel.Error)
                errors.Add(line);
        };
        // Subscribing before the three start-up frames makes errors logged during those frames
        // count too.
        Log.Logged += onLog;
        Step(3);
    }

    public void Dispose()
    {
        Log.Logged -= onLog;
        World.Reset();
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            TestGame.Host.Step(0.05f);
    }

    private static string Scene => SceneManager.GetActiveScene().name;

    private static void QuickPlay()
    {
        // Twenty frames of 0.05 s make one second of play, well short of the 60-second match, so
        // the time limit cannot end it before the test leaves.
        MatchSession.Start(MatchSession.Maps[0].GetId(), "DeathMatch", bots: 1, matchSeconds: 60);
        Step(20);
        Assert.Equal(MatchSession.Maps[0].scene.sceneName, Scene);
        Assert.True(RoomService.InRoom, "offline in the match's room");
    }

    [Fact]
    public void OfflineThenOnlineThenOfflineAgainEachLandWhereTheyShould()
    {
        QuickPlay();
        MatchSession.Leave();
        Step(10);
        Assert.Equal(MatchSession.StartSceneName, Scene);

        var play = OnlinePlay.Open(Starter, new OnlinePlaySettings());
        play.onBack = () => SceneManager.LoadScene(MatchSession.StartSceneName);
        Step(5);
        Assert.Equal(OnlinePlay.LobbySceneName, Scene);
        Assert.NotNull(play.Lobby);
        // The manager's offline scene follows the mode: the lobby here, the start scene after the
        // next Quick Play.
        Assert.Equal(OnlinePlay.LobbySceneName, SimpleRoomNetworkManager.Singleton!.offlineScene.sceneName);

        play.Back();
        Step(5);
        Assert.Equal(MatchSession.StartSceneName, Scene);
        QuickPlay();
        Assert.Equal(MatchSession.StartSceneName, SimpleRoomNetworkManager.Singleton!.offlineScene.sceneName);

        // And online once more: the lobby opens again on the same manager.
        MatchSession.Leave();
        Step(10);
        Assert.Same(play, OnlinePlay.Open(Starter, new OnlinePlaySettings()));
        Step(5);
        Assert.Equal(OnlinePlay.LobbySceneName, Scene);
        Assert.Empty(errors);
    }
}
