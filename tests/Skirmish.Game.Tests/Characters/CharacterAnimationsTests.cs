/*
 * Steps a Trooper body's animator by hand and checks which states its parameters lead to on the
 * base layer and the action layer, and that the bones of the rig really move. Tests take a new
 * animator from Make, set parameters, call Evaluate in small slices so that fades can end, and
 * then read the state names or bone positions. Parameter names, layer and bone names come from
 * CharacterAnimations, which is imported statically. xUnit builds the class anew for each test
 * case, so a HeadlessHost is created before Make runs.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using static Skirmish.Game.Characters.Models.CharacterAnimations;

namespace Skirmish.Game.Tests.Characters;

public class CharacterAnimationsTests
{
    private readonly HeadlessHost host = new();

    private static Animator Make()
    {
        var body = BodyModels.Trooper(Color.white);
        var animator = body.GetComponentInChildren<Animator>()!;
        return animator;
    }

    /// <summary>
    /// The names are written as literals, so renaming a parameter in the controller fails here. A
    /// missing one yields null through the ?. and fails the comparison instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("IsDead", AnimatorControllerParameterType.Bool)]
    [InlineData("IsGround", AnimatorControllerParameterType.Bool)]
    [InlineData("IsDash", AnimatorControllerParameterType.Bool)]
    [InlineData("IsBlock", AnimatorControllerParameterType.Bool)]
    [InlineData("IsIdle", AnimatorControllerParameterType.Bool)]
    [InlineData("DoAction", AnimatorControllerParameterType.Bool)]
    [InlineData("JumpSpeed", AnimatorControllerParameterType.Float)]
    [InlineData("MoveSpeed", AnimatorControllerParameterType.Float)]
    [InlineData("WeaponAnimId", AnimatorControllerParameterType.Int)]
    [InlineData("ActionID", AnimatorControllerParameterType.Int)]
    [InlineData("Hit", AnimatorControllerParameterType.Trigger)]
    public void TheControllerHasEveryParameterTheCharacterSets(string name, AnimatorControllerParameterType type)
        => Assert.Equal(type, Controller.FindParameter(name)?.type);

    /// <summary>Parameter settings, then the states of the base and action layers once the fades are over.</summary>
    [Theory]
    [InlineData("", "Locomotion", "Empty")]
    [InlineData("WeaponAnimId=3", "Locomotion", "Hold3")]
    [InlineData("WeaponAnimId=3 MoveSpeed=6", "Locomotion", "Hold3")]
    [InlineData("WeaponAnimId=3 DoAction ActionID=0", "Locomotion", "Attack3.0")]
    [InlineData("WeaponAnimId=1 DoAction ActionID=1", "Locomotion", "Attack1.1")]
    [InlineData("WeaponAnimId=9", "Locomotion", "Empty")]
    [InlineData("WeaponAnimId=2 !IsGround JumpSpeed=5", "Air", "Hold2")]
    [InlineData("WeaponAnimId=2 IsDash", "Dash", "Empty")]
    [InlineData("WeaponAnimId=2 IsBlock", "Block", "Empty")]
    [InlineData("WeaponAnimId=2 IsBlock DoAction ActionID=0", "Block", "Attack2.0")]
    [InlineData("WeaponAnimId=2 IsBlock !IsGround", "Air", "Empty")]
    [InlineData("WeaponAnimId=2 IsDead IsDash DoAction ActionID=0", "Dead", "Empty")]
    [InlineData("WeaponAnimId=4 Hit", "Hit", "Hold4")]
    [InlineData("IsDead Hit", "Dead", "Empty")]
    public void ParametersLeadToTheirStates(string settings, string baseState, string actionState)
    {
        // Settings are words split at spaces: Name=value for numbers, a bare name for a trigger or
        // a true bool, and !Name for a false bool. The empty row sets nothing and still ends in
        // Locomotion, while !IsGround ends in Air, so a new animator counts as grounded.
        var a = Make();
        foreach (var word in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = word.TrimStart('!').Split('=');
            // The type is looked up in the controller, so rows need not state it. A misspelt name
            // gives null here and throws at the switch, and a number without "=value" throws at
            // parts[1].
            var p = Controller.FindParameter(parts[0])!;
            switch (p.type)
            {
                case AnimatorControllerParameterType.Int: a.SetInteger(p.name, int.Parse(parts[1])); break;
                case AnimatorControllerParameterType.Float: a.SetFloat(p.name, float.Parse(parts[1])); break;
                case AnimatorControllerParameterType.Trigger: a.SetTrigger(p.name); break;
                // The lookup name has lost its "!", so the untrimmed word decides between true and
                // false.
                default: a.SetBool(p.name, !word.StartsWith('!')); break;
            }
        }
        // Five slices of 0.05 s make 0.25 s, which has to outlast the fades; a longer fade in the
        // controller needs more steps here.
        for (int i = 0; i < 5; i++)
            a.Evaluate(0.05f);
        Assert.Equal(baseState, a.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(actionState, a.GetCurrentAnimatorStateInfo(ActionLayer).name);
    }

    [Fact]
    public void AHitFlinchesOnceAndReturnsAndReviveLeavesDeath()
    {
        var a = Make();
        a.SetTrigger(Hit);
        a.Evaluate(0.02f);
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).name);
        // Half a second passes with no new trigger. The flinch has to end by itself within that
        // time, and the trigger must be used up, or the layer could go back to Hit.
        for (int i = 0; i < 25; i++)
            a.Evaluate(0.02f);
        Assert.Equal("Locomotion", a.GetCurrentAnimatorStateInfo(0).name);

        a.SetBool(IsDead, true);
        a.Evaluate(1f);
        Assert.Equal("Dead", a.GetCurrentAnimatorStateInfo(0).name);
        a.SetBool(IsDead, false);
        // One short step suffices: after it the layer already reports Locomotion, so a revived
        // character does not wait for the death pose to play out.
        a.Evaluate(0.02f);
        Assert.Equal("Locomotion", a.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void RestartingTheActionLayerReplaysTheSameMoveFromItsStart()
    {
        var a = Make();
        a.SetInteger(WeaponAnimId, 3);
        a.SetBool(DoAction, true);
        a.SetInteger(ActionID, 0);
        for (int i = 0; i < 10; i++)
            a.Evaluate(0.05f);
        // The move must be well under way first, or finding it at zero after the restart would
        // prove nothing.
        Assert.True(a.GetCurrentAnimatorStateInfo(ActionLayer).normalizedTime > 0.3f);
        // What an attack move does at its start on every client.
        a.Play("", ActionLayer, 0f);
        // A step of zero length lets the restart take effect without moving time on, so the
        // normalized time can be compared with exactly 0. The empty state name in Play keeps the
        // state the layer is in, here Attack3.0.
        a.Evaluate(0f);
        Assert.Equal("Attack3.0", a.GetCurrentAnimatorStateInfo(ActionLayer).name);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(ActionLayer).normalizedTime, 3);
    }

    [Fact]
    public void DeathLaysTheBodyDownAndTheRigMoves()
    {
        var a = Make();
        var hips = a.rig!.GetBone(Hips)!;
        float standing = hips.position.Y;
        a.SetBool(IsDead, true);
        // Sixty steps of 0.02 s give the fall 1.2 s. The limits below are absolute heights, and
        // the standing height only serves the failure message.
        for (int i = 0; i < 60; i++)
            a.Evaluate(0.02f);
        Assert.True(hips.position.Y < 0.3f, $"hips at {hips.position.Y} after dying (standing {standing})");
        var head = a.rig!.GetBone(Head)!;
        Assert.True(head.position.Y < 0.5f, $"head at {head.position.Y}");
    }

    // The camera looks down on the fighters: a body flat on its back with both arms straight out
    // reads from there as one standing in its rest pose. Lying, the arms stay near the body's line.
    [Fact]
    public void ADeadBodyDoesNotSpreadItsArmsLikeAStandingT()
    {
        var a = Make();
        var rig = a.rig!;
        var hips = rig.GetBone(Hips)!;
        // Reads the bones at the moment of the call, so the arm's length has to be taken before
        // the death pose bends it.
        float Reach(string upper, string hand) => Vector3.Distance(rig.GetBone(upper)!.position, rig.GetBone(hand)!.position);
        float shoulder = MathF.Abs(rig.GetBone(UpperArmR)!.position.X - hips.position.X);
        float arm = Reach(UpperArmR, HandR);
        a.SetBool(IsDead, true);
        for (int i = 0; i < 60; i++)
            a.Evaluate(0.02f);
        foreach (var hand in new[] { HandR, HandL })
        {
            // Sideways distance is measured along X from the hips. With a shoulder at 0.2 and an
            // arm of 0.6, for instance, the limit is 0.5, while an arm straight out would reach
            // 0.8 and fail.
            float side = MathF.Abs(rig.GetBone(hand)!.position.X - hips.position.X);
            Assert.True(side < shoulder + 0.5f * arm, $"{hand} {side:0.00} m out to the side (shoulder {shoulder:0.00}, arm {arm:0.00})");
        }
    }
}
