/*
 * Measures character controllers that walk, fall, bump and turn in the seeded arena, on a box
 * floor and on a mesh floor. Setup places them and runs StepAll 25 times before measurement.
 * StepAll carries positions, headings and the step counter from one invocation to the next, so
 * each one continues the walk.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Physics;

/// <summary>30 controllers walking through the 200-box arena; one invocation is one 50 Hz step of all 30.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ControllerBenchmarks
{
    private const float Dt = 0.02f;
    private CharacterController[] controllers = [];
    private Vector3[] headings = [];
    private int step;

    [Params(false, true)]
    public bool meshFloor;

    [GlobalSetup]
    public void Setup()
    {
        Arena.Build(200, meshFloor: meshFloor);
        var rng = new System.Random(5);
        controllers = new CharacterController[30];
        headings = new Vector3[30];
        for (int i = 0; i < controllers.Length; i++)
        {
            var go = new GameObject("cc" + i) { layer = 9 };
            go.transform.position = new Vector3(Arena.Rand(rng, 40), 0.1f, Arena.Rand(rng, 40));
            controllers[i] = go.AddComponent<CharacterController>();
            float a = (float)rng.NextDouble() * MathF.Tau;
            // A heading is a velocity of 4 m/s, or 0.08 m per step.
            headings[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f;
        }
        for (int i = 0; i < 25; i++) StepAll(); // settle onto the floor and boxes
    }

    [Benchmark]
    public int StepAll()
    {
        int grounded = 0;
        step++;
        for (int i = 0; i < controllers.Length; i++)
        {
            var cc = controllers[i];
            // Controller i makes a quarter turn when the counter modulo 100 equals i, so at most
            // one turns per step and none on remainders 30 to 99.
            if (step % 100 == i) headings[i] = new Vector3(-headings[i].Z, 0, headings[i].X); // turn now and then
            // The fall per step is fixed, not accumulated: 0.192 m when grounded, about 0.589 m in
            // the air.
            var fall = cc.isGrounded ? -9.6f * Dt : -9.81f * Dt * 3f;
            var flags = cc.Move(headings[i] * Dt + new Vector3(0, fall, 0));
            if ((flags & CollisionFlags.Sides) != 0) headings[i] = -headings[i];
            if (cc.isGrounded) grounded++;
            var p = cc.transform.position;
            if (MathF.Abs(p.X) > 45 || MathF.Abs(p.Z) > 45) headings[i] = -headings[i];
        }
        return grounded;
    }
}
