/*
 * Animates the body models by computing poses from state time rather than playing stored clips. On
 * first use of Controller, Build declares the parameters, then BuildBase and BuildAction register
 * pose functions as states and join them with conditions on those parameters. From then on the
 * animator drives everything: changing a parameter selects a state, and that state's function
 * writes joint angles in degrees and hip offsets into the Pose it is given. The pose functions
 * keep no state between calls, so the shared controller can serve many bodies.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The body models' animation controller and its procedural moves. Layer 0 ("Base") carries the
/// whole body: idle, walk and run blended by "MoveSpeed", the airborne pose blended by
/// "JumpSpeed", dash, block, a hit flinch (trigger "Hit") and death. Layer 1 ("Action") moves
/// only the arms (and the torso during melee): a holding pose per "WeaponAnimId" and the attack
/// move chosen by "ActionID" while "DoAction" is on; it steps aside while blocking, dashing or dead.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>
    /// Joints are addressed by these strings, as HipsHeight does through the rig's IndexOf, so they
    /// have to match the joint names of the rigs that use this controller.
    /// </summary>
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArm.L", ForeArmL = "ForeArm.L", HandL = "Hand.L";
    public const string UpperArmR = "UpperArm.R", ForeArmR = "ForeArm.R", HandR = "Hand.R";
    public const string ThighL = "Thigh.L", ShinL = "Shin.L", ThighR = "Thigh.R", ShinR = "Shin.R";

    public const string IsDead = "IsDead", IsGround = "IsGround", IsDash = "IsDash", IsBlock = "IsBlock";
    public const string IsIdle = "IsIdle", DoAction = "DoAction", JumpSpeed = "JumpSpeed", MoveSpeed = "MoveSpeed";
    public const string WeaponAnimId = "WeaponAnimId", ActionID = "ActionID", Hit = "Hit";

    /// <summary>The layer the attack moves play on.</summary>
    public const int ActionLayer = 1;

    /// <summary>Weapon kinds with a holding pose: 1 melee, 2 pistol, 3 rifle, 4 shotgun, 5 launcher, 6 sniper.</summary>
    public const int WeaponKinds = 6;

    /// <summary>Attack move ids with a move of their own per weapon kind (others use move 0's).</summary>
    public const int ActionsPerKind = 2;

    /// <summary>
    /// Lazy runs Build once, on the first read of Controller, even if several threads ask together.
    /// An exception thrown in Build is cached and rethrown on later reads.
    /// </summary>
    private static readonly Lazy<AnimatorController> shared = new(Build);

    /// <summary>One controller for every body; each animator keeps its own values.</summary>
    public static AnimatorController Controller => shared.Value;

    /// <summary>
    /// BuildAction names its states through these two helpers, so looking a state up through them
    /// keeps both sides in step: HoldState(3) gives "Hold3" and AttackState(3, 1) gives
    /// "Attack3.1".
    /// </summary>
    public static string HoldState(int weaponAnimId) => "Hold" + weaponAnimId;
    public static string AttackState(int weaponAnimId, int actionId) => $"Attack{weaponAnimId}.{actionId}";

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Character");
        c.AddParameter(IsDead, AnimatorControllerParameterType.Bool);
        // Starts true so that a fresh animator does not meet the Air transition's condition before
        // anyone has reported the ground.
        c.AddParameter(IsGround, AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter(IsDash, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsBlock, AnimatorControllerParameterType.Bool);
        c.AddParameter(IsIdle, AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter(DoAction, AnimatorControllerParameterType.Bool);
        c.AddParameter(JumpSpeed, AnimatorControllerParameterType.Float);
        c.AddParameter(MoveSpeed, AnimatorControllerParameterType.Float);
        c.AddParameter(WeaponAnimId, AnimatorControllerParameterType.Int);
        // Starts at -1 because 0 is a real move; no attack transition matches -1.
        c.AddParameter(ActionID, AnimatorControllerParameterType.Int).defaultInt = -1;
        c.AddParameter(Hit, AnimatorControllerParameterType.Trigger);
        BuildBase(c.AddLayer("Base"));
        // Has to stay the second layer added, since ActionLayer is the fixed index 1.
        BuildAction(c.AddLayer("Action"));
        return c;
    }

    private static void BuildBase(AnimatorLayer layer)
    {
        var move = layer.AddState("Locomotion");
        // Every cycle below divides this length, so the wrap is seamless.
        move.length = 6f;
        // MoveSpeed 0, 2 and 6 are pure Idle, Walk and Run; a speed of 4 lies halfway between Walk
        // and Run.
        move.blendTree = new BlendTree(MoveSpeed).Add(0f, Idle).Add(2f, Walk).Add(6f, Run);
        var air = layer.AddState("Air");
        // Falling sits at the negative end and rising at the positive one, so the top of a jump,
        // near 0, mixes both poses equally.
        air.blendTree = new BlendTree(JumpSpeed).Add(-4f, Fall).Add(4f, Rise);
        var dash = layer.AddState("Dash", Dash);
        var block = layer.AddState("Block", Block);
        var hit = layer.AddState("Hit", Flinch);
        // Matches the 0.35 that Flinch divides by; change both together, or the flinch is cut
        // short or holds still at its end.
        hit.length = 0.35f;
        hit.loop = false;
        var dead = layer.AddState("Dead", Die);
        dead.length = 0.8f;
        dead.loop = false;

        // The conditions rank the states: dead excludes all others, dash excludes hit, air and
        // block, and block also needs ground, so blocking in mid-air still shows Air. A new
        // any-state transition needs the same exclusions, or it can pull a dead or dashing body
        // out of its pose.
        layer.AddAnyStateTransition(dead).If(IsDead).Fade(0.1f);
        dead.AddTransition(move).IfNot(IsDead).Fade(0.3f);
        layer.AddAnyStateTransition(dash).If(IsDash).IfNot(IsDead).Fade(0.08f);
        layer.AddAnyStateTransition(hit).If(Hit).IfNot(IsDead).IfNot(IsDash).Fade(0.05f);
        layer.AddAnyStateTransition(air).IfNot(IsGround).IfNot(IsDash).IfNot(IsDead).Fade(0.15f);
        layer.AddAnyStateTransition(block).If(IsBlock).If(IsGround).IfNot(IsDash).IfNot(IsDead).Fade(0.12f);
        dash.AddTransition(move).IfNot(IsDash).Fade(0.15f);
        air.AddTransition(move).If(IsGround).Fade(0.1f);
        block.AddTransition(move).IfNot(IsBlock).Fade(0.15f);
        // The other states leave when their parameter changes; a trigger has no off value to wait
        // for, so the flinch leaves once it has played through.
        hit.AddTransition(move).AfterExitTime(1f).Fade(0.15f);
    }

    private static void BuildAction(AnimatorLayer layer)
    {
        // Has no pose function, which leaves the arms to the base layer.
        var empty = layer.AddState("Empty");
        layer.AddAnyStateTransition(empty).If(IsDead).Fade(0.1f);
        // Makes 6 x 2 = 12 attack states, each reached by one exact pair of WeaponAnimId and
        // ActionID. An ActionID of 2 or more matches none of them, so it must be mapped to 0 or 1
        // before it is set.
        for (int w = 1; w <= WeaponKinds; w++)
            for (int a = 0; a < ActionsPerKind; a++)
            {
                var attack = layer.AddState(AttackState(w, a), AttackMove(w, a));
                attack.loop = false;
                attack.length = 1.2f;
                layer.AddAnyStateTransition(attack).If(DoAction).IfNot(IsDead)
                    .When(WeaponAnimId, AnimatorConditionMode.Equals, w)
                    .When(ActionID, AnimatorConditionMode.Equals, a).Fade(0.05f);
            }
        // Blocking clears the arms only while DoAction is off, so raising a block does not cut off
        // an attack.
        layer.AddAnyStateTransition(empty).If(IsBlock).IfNot(DoAction).Fade(0.12f);
        layer.AddAnyStateTransition(empty).If(IsDash).Fade(0.08f);
        for (int w = 1; w <= WeaponKinds; w++)
        {
            var hold = layer.AddState(HoldState(w), HoldPose(w));
            // Twice the 3-long sway in HoldPose, so the loop wraps without a jump.
            hold.length = 6f;
            layer.AddAnyStateTransition(hold).IfNot(DoAction).IfNot(IsBlock).IfNot(IsDash).IfNot(IsDead)
                .When(WeaponAnimId, AnimatorConditionMode.Equals, w).Fade(0.2f);
        }
        // Together with the next transition this covers ids outside 1 to 6: an id of 0, the
        // parameter's initial value, gets no holding pose.
        layer.AddAnyStateTransition(empty).IfNot(DoAction).When(WeaponAnimId, AnimatorConditionMode.Less, 1).Fade(0.2f);
        layer.AddAnyStateTransition(empty).IfNot(DoAction).When(WeaponAnimId, AnimatorConditionMode.Greater, WeaponKinds).Fade(0.2f);
    }

    // ---- base moves ----

    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Eases from 0 to 1 with zero slope at both ends; 0.25 gives 0.0625 * 2.5 = 0.156. The clamp
    /// lets the staged moves pass times before or after their stage and get exactly 0 or 1.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Rest height of the hips, or 1 when the rig has no joint of that name, so Die still has a
    /// height to drop from.
    /// </summary>
    private static float HipsHeight(Pose pose)
    {
        int i = pose.rig.IndexOf(Hips);
        return i >= 0 ? pose.rig.RestPosition(i).Y : 1f;
    }

    private static void Idle(Pose p, float t)
    {
        float b = MathF.Sin(t * Tau / 3f);
        p.SetOffset(Hips, new Vector3(0, b * 0.012f, 0));
        p.SetEuler(Chest, b * 2f, 0, 0);
        // The pitch cancels the chest's breathing so the head stays level, while a slower yaw of
        // up to 8 degrees looks around.
        p.SetEuler(Head, -b * 2f, MathF.Sin(t * Tau / 6f) * 8f, 0);
        p.SetEuler(UpperArmR, 0, 0, 7f + b * 2f);
        p.SetEuler(UpperArmL, 0, 0, -7f - b * 2f);
        p.SetEuler(ForeArmR, -12f, 0, 0);
        p.SetEuler(ForeArmL, -12f, 0, 0);
        p.SetEuler(ThighL, 0, 0, -2f);
        p.SetEuler(ThighR, 0, 0, 2f);
    }

    /// <summary>
    /// One full stride per 2π of phase, shared by Walk and Run. Negative X angles swing a limb
    /// forward, so at phase π/2 the left leg is fully forward and the right fully back.
    /// </summary>
    private static void Stride(Pose p, float phase, float legs, float knees, float arms, float elbows, float bob, float lean)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        // Doubling the phase dips the hips twice per stride, once per step. The height runs from 0
        // with the legs together down to -bob at full spread.
        p.SetOffset(Hips, new Vector3(0, -bob * 0.5f + bob * MathF.Cos(phase * 2f) * 0.5f, 0));
        // Hips, spine and head yaw by 6, -10 and 4 times s, which add up to zero, so the shoulders
        // counter the hips while the face keeps pointing ahead.
        p.SetEuler(Hips, 0, s * 6f, 0);
        p.SetEuler(Spine, lean, -s * 10f, 0);
        p.SetEuler(Chest, 0, 0, 0);
        p.SetEuler(Head, -lean * 0.6f, s * 4f, 0);
        p.SetEuler(ThighL, -legs * s, 0, -2f);
        p.SetEuler(ThighR, legs * s, 0, 2f);
        // The knee folds while the leg swings forward under the body.
        p.SetEuler(ShinL, knees * Math.Max(0f, c) + 8f, 0, 0);
        p.SetEuler(ShinR, knees * Math.Max(0f, -c) + 8f, 0, 0);
        // Each arm swings against the leg on its own side, and its elbow bends further during the
        // forward half.
        p.SetEuler(UpperArmL, arms * s, 0, -8f);
        p.SetEuler(UpperArmR, -arms * s, 0, 8f);
        p.SetEuler(ForeArmL, -elbows - arms * 0.3f * Math.Max(0f, -s), 0, 0);
        p.SetEuler(ForeArmR, -elbows - arms * 0.3f * Math.Max(0f, s), 0, 0);
    }

    private static void Walk(Pose p, float t) => Stride(p, t * Tau / 1f, 28f, 40f, 22f, 18f, 0.035f, 4f);

    private static void Run(Pose p, float t) => Stride(p, t * Tau / 0.6f, 50f, 85f, 45f, 70f, 0.08f, 14f);

    private static void Rise(Pose p, float t)
    {
        p.SetOffset(Hips, Vector3.Zero);
        p.SetEuler(Spine, 6f, 0, 0);
        p.SetEuler(ThighL, -60f, 0, -4f);
        p.SetEuler(ShinL, 80f, 0, 0);
        p.SetEuler(ThighR, -15f, 0, 4f);
        p.SetEuler(ShinR, 35f, 0, 0);
        p.SetEuler(UpperArmR, -30f, 0, 45f);
        p.SetEuler(UpperArmL, 20f, 0, -45f);
        p.SetEuler(ForeArmR, -40f, 0, 0);
        p.SetEuler(ForeArmL, -40f, 0, 0);
    }

    private static void Fall(Pose p, float t)
    {
        // Flails the spread arms by 6 degrees either way, two cycles per unit of time.
        float w = MathF.Sin(t * Tau * 2f) * 6f;
        p.SetOffset(Hips, Vector3.Zero);
        p.SetEuler(Spine, -4f, 0, 0);
        p.SetEuler(ThighL, -25f, 0, -10f);
        p.SetEuler(ShinL, 30f, 0, 0);
        p.SetEuler(ThighR, 5f, 0, 10f);
        p.SetEuler(ShinR, 20f, 0, 0);
        p.SetEuler(UpperArmR, -10f, 0, 75f + w);
        p.SetEuler(UpperArmL, -10f, 0, -75f - w);
        p.SetEuler(ForeArmR, -20f, 0, 0);
        p.SetEuler(ForeArmL, -20f, 0, 0);
    }

    private static void Dash(Pose p, float t)
    {
        p.SetOffset(Hips, new Vector3(0, -0.1f, 0));
        p.SetEuler(Hips, 8f, 0, 0);
        p.SetEuler(Spine, 26f, 0, 0);
        // Takes back most of the 8 + 26 = 34 degrees of forward lean, so the face stays up.
        p.SetEuler(Head, -28f, 0, 0);
        p.SetEuler(ThighL, -55f, 0, -3f);
        p.SetEuler(ShinL, 70f, 0, 0);
        p.SetEuler(ThighR, 35f, 0, 3f);
        p.SetEuler(ShinR, 55f, 0, 0);
        p.SetEuler(UpperArmR, 60f, 0, 14f);
        p.SetEuler(UpperArmL, 60f, 0, -14f);
        p.SetEuler(ForeArmR, -10f, 0, 0);
        p.SetEuler(ForeArmL, -10f, 0, 0);
    }

    private static void Block(Pose p, float t)
    {
        float b = MathF.Sin(t * Tau * 1.5f) * 1.5f;
        p.SetOffset(Hips, new Vector3(0, -0.12f, -0.04f));
        p.SetEuler(Spine, 14f, 0, 0);
        p.SetEuler(Head, 4f + b, 0, 0);
        p.SetEuler(ThighL, -38f, 0, -8f);
        p.SetEuler(ShinL, 58f, 0, 0);
        p.SetEuler(ThighR, -24f, 0, 8f);
        p.SetEuler(ShinR, 48f, 0, 0);
        // Opposite yaws bring both forearms inward in front of the body.
        p.SetEuler(UpperArmR, -72f + b, -38f, 0);
        p.SetEuler(ForeArmR, -75f, 0, 0);
        p.SetEuler(UpperArmL, -64f + b, 38f, 0);
        p.SetEuler(ForeArmL, -80f, 0, 0);
    }

    private static void Flinch(Pose p, float t)
    {
        // Half a sine wave: 0 at the start, 1 at 0.175 and 0 again at 0.35, so the flinch begins
        // and ends in the neutral pose.
        float k = MathF.Sin(MathF.PI * Math.Clamp(t / 0.35f, 0f, 1f));
        p.SetOffset(Hips, new Vector3(0, -0.03f * k, -0.06f * k));
        p.SetEuler(Spine, -22f * k, 0, 6f * k);
        p.SetEuler(Head, -18f * k, 0, 0);
        p.SetEuler(UpperArmR, -20f * k, 0, 35f * k);
        p.SetEuler(UpperArmL, -20f * k, 0, -35f * k);
        p.SetEuler(ForeArmR, -30f * k, 0, 0);
        p.SetEuler(ForeArmL, -30f * k, 0, 0);
    }

    private static void Die(Pose p, float t)
    {
        // The fall is complete at 0.6, before the state's length of 0.8, so the body lies still
        // when the state ends.
        float u = Smooth(t / 0.6f);
        // Falls back onto the ground and lies sprawled: one arm flung past the head, the other by the
        // side, one knee up. Both arms straight out would read, from the camera above, as a body
        // standing in its rest pose.
        float drop = HipsHeight(p) - 0.16f;
        p.SetOffset(Hips, new Vector3(0, -drop * u, -0.35f * u));
        p.SetEuler(Hips, -86f * u, 0, 10f * u);
        p.SetEuler(Spine, -4f * u, 0, -8f * u);
        p.SetEuler(Head, -10f * u, 35f * u, 0);
        p.SetEuler(UpperArmR, -165f * u, 0, 12f * u);
        p.SetEuler(ForeArmR, -35f * u, 0, 0);
        p.SetEuler(UpperArmL, -8f * u, 0, -18f * u);
        p.SetEuler(ForeArmL, -45f * u, 0, 0);
        p.SetEuler(ThighL, 0, 0, -14f * u);
        p.SetEuler(ShinL, 10f * u, 0, 0);
        p.SetEuler(ThighR, -40f * u, 0, 6f * u);
        p.SetEuler(ShinR, 70f * u, 0, 0);
    }

    // ---- weapon poses and attacks ----

    private readonly record struct Arms(Vector3 upperR, Vector3 foreR, Vector3 upperL, Vector3 foreL, bool twoHanded);

    /// <summary>
    /// Arm angles per weapon kind; kind 6 and any unlisted number share the last row. The pistol
    /// leaves its left arm at default because ApplyArms skips it.
    /// </summary>
    private static Arms HoldArms(int w) => w switch
    {
        1 => new(new(-38, 0, 12), new(-62, 0, 0), new(-30, 0, -12), new(-70, 0, 0), true),
        2 => new(new(-86, -6, 0), new(-4, 0, 0), default, default, false),
        3 => new(new(-72, -12, 0), new(-22, 0, 0), new(-78, 38, 0), new(-22, 0, 0), true),
        4 => new(new(-64, -10, 0), new(-28, 0, 0), new(-70, 36, 0), new(-30, 0, 0), true),
        5 => new(new(-60, -6, 0), new(-34, 0, 0), new(-72, 32, 0), new(-34, 0, 0), true),
        _ => new(new(-82, -10, 0), new(-12, 0, 0), new(-88, 28, 0), new(-8, 0, 0), true),
    };

    /// <summary>
    /// Subtracting kick raises the upper arm, and the forearm follows by 40 percent: a kick of 10
    /// takes the pistol arm from -86 to -96 and its forearm from -4 to -8.
    /// </summary>
    private static void ApplyArms(Pose p, Arms a, float kick)
    {
        p.SetEuler(UpperArmR, a.upperR.X - kick, a.upperR.Y, a.upperR.Z);
        p.SetEuler(ForeArmR, a.foreR.X - kick * 0.4f, a.foreR.Y, a.foreR.Z);
        // Leaves the free arm unwritten, so the base layer's swing still shows on it.
        if (!a.twoHanded)
            return;
        p.SetEuler(UpperArmL, a.upperL.X - kick, a.upperL.Y, a.upperL.Z);
        p.SetEuler(ForeArmL, a.foreL.X - kick * 0.4f, a.foreL.Y, a.foreL.Z);
    }

    private static PoseFunction HoldPose(int w)
    {
        var arms = HoldArms(w);
        // Reuses the kick input as a breathing sway of 1.5 degrees either way.
        return (p, t) => ApplyArms(p, arms, MathF.Sin(t * Tau / 3f) * 1.5f);
    }

    /// <summary>
    /// Melee has a separate move per id; for the other kinds a is ignored and both ids give the
    /// same recoil. The angles are looked up once here and captured, not on each pose call.
    /// </summary>
    private static PoseFunction AttackMove(int w, int a)
    {
        var arms = HoldArms(w);
        if (w == 1)
            return a == 0 ? Slash : Stab;
        // Recoil: a sharp kick up that settles back into the holding pose.
        var (size, settle) = w switch
        {
            2 => (18f, 14f),
            3 => (7f, 22f),
            4 => (26f, 8f),
            5 => (30f, 6f),
            _ => (22f, 5f),
        };
        return (p, t) =>
        {
            // The first factor rises within a few hundredths, the second decays at settle. Their
            // product stays below size: the pistol's 18 peaks at about 11.4 degrees near t =
            // 0.022.
            float kick = size * (1f - MathF.Exp(-t * 90f)) * MathF.Exp(-t * settle);
            ApplyArms(p, arms, kick);
            p.SetEuler(Spine, -kick * 0.25f, 0, 0);
            // The half sine starts and ends at zero and peaks at t = 0.45. These calls come after
            // ApplyArms because they replace the left arm angles it has just set.
            if (w == 4 && t is > 0.25f and < 0.65f)
            {
                // Racks the pump.
                float pump = MathF.Sin((t - 0.25f) / 0.4f * MathF.PI);
                p.SetEuler(UpperArmL, arms.upperL.X + 22f * pump, arms.upperL.Y, arms.upperL.Z);
                p.SetEuler(ForeArmL, arms.foreL.X - 28f * pump, 0, 0);
            }
        };
    }

    private static void Slash(Pose p, float t)
    {
        // Wind up to the right, sweep across to the left.
        float wind = Smooth(t / 0.12f), sweep = Smooth((t - 0.12f) / 0.2f), back = Smooth((t - 0.5f) / 0.3f);
        // Each stage adds to the ones before: yaw reaches 55 at t = 0.12, 55 - 115 = -60 at 0.32,
        // holds until 0.5 and is back at 0 by 0.8. Changing one factor means rebalancing the
        // others to keep that zero.
        float yaw = 55f * wind - 115f * sweep + 60f * back;
        float pitch = -95f + 25f * sweep - 15f * back;
        p.SetEuler(UpperArmR, pitch, yaw, 20f * wind * (1f - sweep));
        p.SetEuler(ForeArmR, -35f + 25f * sweep, 0, 0);
        p.SetEuler(Spine, 6f * sweep, 25f * wind - 50f * sweep + 25f * back, 0);
        p.SetEuler(UpperArmL, -30f, 0, -25f * sweep);
        p.SetEuler(ForeArmL, -60f, 0, 0);
    }

    private static void Stab(Pose p, float t)
    {
        // Draw back, then lunge and thrust.
        float draw = Smooth(t / 0.18f), thrust = Smooth((t - 0.18f) / 0.14f), back = Smooth((t - 0.5f) / 0.35f);
        // Rises to 1 by t = 0.32, holds until 0.5 and returns to 0 by 0.85, carrying hips, spine
        // and left arm forward and back together.
        float lunge = thrust * (1f - back);
        p.SetOffset(Hips, new Vector3(0, -0.06f * lunge, 0.18f * lunge));
        p.SetEuler(Spine, 4f + 20f * lunge - 8f * draw * (1f - thrust), -15f * draw * (1f - thrust), 0);
        p.SetEuler(UpperArmR, -30f - 62f * thrust + 50f * back, -6f, 0);
        p.SetEuler(ForeArmR, -100f * draw * (1f - thrust) - 5f, 0, 0);
        p.SetEuler(UpperArmL, -20f + 50f * lunge, 0, -30f * lunge);
        p.SetEuler(ForeArmL, -50f, 0, 0);
    }
}
