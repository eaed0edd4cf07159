using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// What checking the players' claims costs the master: 16 fighters that another client drives (over a
/// real in-process server on loopback), each running at nine tenths of its speed and firing a rifle's
/// pace. One operation is one 0.02 s frame of checks: every fighter's movement window, and the attack
/// moves started that frame against the weapon's pace and magazine. <see cref="Moves"/> does the same
/// frame without the checks, so the difference is the checks' own cost.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- --filter '*MasterChecks*'
/// </code>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MasterChecksBenchmarks
{
    private const int Fighters = 16;
    private const double Frame = 0.02;
    /// <summary>Frames between two moves of one fighter (0.4 s, a rifle's move).</summary>
    private const int FramesPerMove = 20;
    private const int FramesPerInvoke = 100;
    private const string Template = "BenchCheckedFighter";

    private static readonly WeaponData Rifle = new()
    {
        name = "bench_checked_rifle", equipPosition = 2, damagePrefab = "", damage = 10, maxAmmo = 1000, maxReserveAmmo = 1000,
        reloadDuration = 1f, attackAnimations = [new() { actionId = 0, animationDuration = 0.4f, launchDuration = 0.1f }],
    };

    private RoomServer server = null!;
    private RoomClient owner = null!;
    private HeadlessHost host = null!;
    private CharacterEntity[] fighters = [];
    private Vector3[] steps = [];
    private double now;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        server = new RoomServer(new RoomServerSettings { Region = "bench" });
        server.Start(0);
        server.RunInBackground();
        host = new HeadlessHost();
        Templates.Register(Template, () =>
        {
            var go = new GameObject(Template);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<CharacterEntity>();
            return go;
        });
        var instance = new GameObject("instance");
        instance.SetActive(false);
        instance.AddComponent<GameInstance>().weapons = [Rifle];
        instance.SetActive(true);
        var rules = new GameObject("rules");
        rules.SetActive(false);
        rules.AddComponent<GameplayManager>().invincibleDuration = 0f;
        rules.SetActive(true);
        CharacterEntity.PlayMovesWithoutModel = true;

        var master = RoomService.UseClient(new RoomClient());
        owner = new RoomClient { SendRate = 0 };
        RoomService.RegisterCustomTypes(owner);
        master.ConnectToMaster("127.0.0.1", server.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "master", "master");
        Until(() => master.IsConnectedAndReady, "the master connects");
        master.CreateRoom("checks", new RoomOptions { MaxPlayers = 4 });
        Until(() => master.InRoom, "the master makes the room");
        owner.ConnectToMaster("127.0.0.1", server.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "fighters", "fighters");
        Until(() => owner.IsConnectedAndReady, "the fighters' client connects");
        owner.JoinRoom("checks");
        Until(() => owner.InRoom, "the fighters' client joins");

        var views = new int[Fighters];
        for (int i = 0; i < Fighters; i++)
        {
            var made = owner.Instantiate(Template, new Vector3(i * 4f, 0f, 0f), Quaternion.Identity)!;
            owner.Rpc(made.ViewId, "RpcServerInit", Skirmish.Rooms.Protocol.RpcTarget.MasterClient, 0, 0, new[] { Rifle.GetHashId() }, Array.Empty<int>(), "");
            owner.Rpc(made.ViewId, "RpcServerReady", Skirmish.Rooms.Protocol.RpcTarget.MasterClient);
            views[i] = made.ViewId;
        }
        owner.SendAllOutgoingCommands();
        Until(() => views.All(v => CharacterEntity.FindByViewId(v) is { IsReady: true }), "the master spawns every fighter");
        fighters = [.. views.Select(v => CharacterEntity.FindByViewId(v)!)];
        steps = [.. fighters.Select((c, i) => new Vector3(MathF.Cos(i), 0f, MathF.Sin(i)) * (c.GetMoveSpeed() * 0.9f * (float)Frame))];
        now = Time.unscaledTimeAsDouble;
        for (int i = 0; i < 500; i++)
            Checks();
        if (Refusals.HeldBy(owner.LocalPlayer!.ActorNumber) > 0)
            throw new InvalidOperationException("honest fighters were refused; the figure would measure the refusals");
    }

    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out: {what}");
            owner?.Service();
            host.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>The fighters move (as their streamed states would have them) without being checked.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void Moves()
    {
        for (int f = 0; f < FramesPerInvoke; f++)
        {
            now += Frame;
            frame++;
            for (int i = 0; i < fighters.Length; i++)
                Move(i);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void MovesChecked()
    {
        for (int f = 0; f < FramesPerInvoke; f++)
            Checks();
    }

    private void Checks()
    {
        now += Frame;
        frame++;
        for (int i = 0; i < fighters.Length; i++)
        {
            var c = Move(i);
            c.CheckSpeed(now);
            if ((frame + i) % FramesPerMove == 0)
                c.CheckStartedMove(0, now, now, 0.05f);
        }
    }

    /// <summary>Paces to and fro over 40 frames at nine tenths of the fighter's speed.</summary>
    private CharacterEntity Move(int i)
    {
        var c = fighters[i];
        var t = c.transform;
        t.position += (frame / 40 % 2 == 0) ? steps[i] : -steps[i];
        return c;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        owner.Dispose();
        RoomService.UseClient(new RoomClient());
        server.Stop();
    }
}
