using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// 30 characters in an offline room (half of them firing rifles at a neighbour) and 200 live
/// projectiles, headless. One operation is one 0.02 s frame (with the strays that ended replaced): one fixed step (motors, attack
/// decisions, projectiles, contacts) and the frame's updates and routines.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombatStepBenchmarks
{
    private const float Dt = 0.02f;
    private const int Characters = 30;
    /// <summary>Live projectiles kept up (the target case is 200).</summary>
    public int projectiles = 200;
    public int characterCount = Characters;
    /// <summary>Seconds a stray lives; short lives make the world replace about two per frame.</summary>
    public float strayLifeTime = 2f;
    private const string CharacterTemplate = "BenchCharacter";

    private HeadlessHost host = null!;
    private CharacterEntity[] characters = [];
    private DamageEntity.DamageTemplate stray = null!;
    private readonly List<DamageEntity> flying = [];

    private static readonly WeaponData Rifle = new()
    {
        name = "bench_rifle", equipPosition = 2, damagePrefab = "bench_bullet", damage = 10, maxAmmo = 1000, maxReserveAmmo = 1000,
        reloadDuration = 1f, attackAnimations = [new() { actionId = 0, animationDuration = 0.2f, launchDuration = 0.05f }],
    };

    [GlobalSetup]
    public void Setup()
    {
        host = Physics.Arena.Build(0);
        RoomService.UseClient(new RoomClient());
        RoomService.OfflineMode = true;
        RoomService.Client.CreateRoom("bench");
        Skirmish.Engine.Random.InitState(3);
        CharacterEntity.PlayMovesWithoutModel = true;
        DamageEntity.RegisterTemplates([
            new DamageEntityData { name = "bench_bullet", speed = 300f, lifeTime = 0.5f, size = 0.1f },
            // Strays cross the arena above the fight; each frame replaces the ones that ended.
            new DamageEntityData { name = "bench_stray", speed = 20f, lifeTime = strayLifeTime, size = 0.1f, radius = 2f },
        ]);
        DamageEntity.TryGetTemplate("bench_stray", out stray);
        Templates.Register(CharacterTemplate, () =>
        {
            var go = new GameObject(CharacterTemplate);
            go.AddComponent<NetworkView>();
            go.AddComponent<CharacterEntity>();
            return go;
        });
        var instance = new GameObject("instance");
        instance.SetActive(false);
        instance.AddComponent<GameInstance>().weapons = [Rifle];
        instance.SetActive(true);
        var rules = new GameObject("rules");
        rules.SetActive(false);
        var manager = rules.AddComponent<GameplayManager>();
        manager.baseMaxHp = 1_000_000_000;
        manager.invincibleDuration = 0f;
        rules.SetActive(true);
        host.Step(Dt);

        characters = new CharacterEntity[characterCount];
        for (int i = 0; i < characterCount; i++)
        {
            var p = Home(i);
            var c = RoomService.Instantiate(CharacterTemplate, p, Quaternion.Identity)!.GetComponent<CharacterEntity>()!;
            c.CmdInit(0, 0, [Rifle.GetHashId()], [], "");
            characters[i] = c;
        }
        for (int i = 0; i < 40; i++)
            host.Step(Dt);
        for (int i = 0; i < characterCount; i++)
        {
            var c = characters[i];
            c.transform.position = Home(i);
            // The front row fires across at the one opposite; the back row walks to and fro.
            if (i < 15)
            {
                c.inputAttack = true;
                c.AimPosition = new Vector3(c.transform.position.X, 1f, 5f);
            }
            else
            {
                c.inputMove = new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 0f);
            }
        }
        for (int i = 0; i < 50; i++)
            StepFrame();
    }

    private int strayNumber;

    /// <summary>Keeps <see cref="projectiles"/> strays in flight (the front row's bullets come on top).</summary>
    private void TopUpStrays()
    {
        flying.RemoveAll(static e => e.IsDestroyed || e.isDead);
        while (flying.Count < projectiles)
        {
            int n = strayNumber++;
            var attacker = characters[n % Math.Min(15, characters.Length)];
            var from = new Vector3(-40f + (n * 7 % 80), 20f + n % 5, -40f + (n * 13 % 80));
            var e = DamageEntity.InstantiateNewEntity(stray, false, from + new Vector3(MathF.Sin(n), 0f, MathF.Cos(n)) * 40f, attacker.ViewId, 0f, 0f);
            if (e == null)
                return;
            e.transform.position = from;
            flying.Add(e);
        }
    }

    /// <summary>One frame, with the strays that ended replaced first.</summary>
    public void StepFrame()
    {
        TopUpStrays();
        // The back row paces three units either side of its place.
        for (int i = 15; i < characters.Length; i++)
        {
            var c = characters[i];
            float offset = c.transform.position.X - Home(i).X;
            if (offset > 3f)
                c.inputMove = new Vector3(-1f, 0f, 0f);
            else if (offset < -3f)
                c.inputMove = new Vector3(1f, 0f, 0f);
        }
        host.Step(Dt);
    }

    private static Vector3 Home(int i) => new(-30f + 4f * (i % 15), 0f, i < 15 ? -5f : 5f);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frames()
    {
        for (int i = 0; i < FramesPerInvoke; i++)
            StepFrame();
    }

    private const int FramesPerInvoke = 50;
}
