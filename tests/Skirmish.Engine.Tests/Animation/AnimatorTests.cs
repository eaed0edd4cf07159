/*
 * Checks how an Animator runs a controller: parameters, transitions, fades, layers, blend trees
 * and copied models. Each test builds its controller in code, passes it to Make for a two-bone
 * model, and reads back parameters, state names, normalized times or bone positions. Where time
 * matters, Evaluate moves the animator on by a given number of seconds, so the sequence and size
 * of those calls are part of what is tested. Motions write plain X offsets, which lets every
 * expected arm or leg value be worked out by hand.
 */
namespace Skirmish.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a new host is in place
    /// before any test body makes its GameObjects.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>A motion that puts bone <paramref name="bone"/> <paramref name="x"/> units along X.</summary>
    private static PoseFunction At(float x, string bone = "arm") => (pose, _) => pose.SetOffset(bone, new Vector3(x, 0, 0));

    /// <summary>A rig with an arm and a leg, and an animator playing <paramref name="controller"/>.</summary>
    private static Animator Make(AnimatorController controller)
    {
        // Both bones rest at the origin without a parent, so the local position a test reads is
        // just the offset its motions wrote.
        var go = new GameObject("model");
        var rig = go.AddComponent<Rig>();
        rig.AddBone("arm", null, Vector3.Zero);
        rig.AddBone("leg", null, Vector3.Zero);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// SamplePose works from the weights and parameters as they are at the call, so a test may
    /// change one of them and read the new pose without an Evaluate in between.
    /// </summary>
    private static float Arm(Animator a) => a.SamplePose()!.GetLocalPosition("arm").X;
    private static float Leg(Animator a) => a.SamplePose()!.GetLocalPosition("leg").X;

    /// <summary>
    /// The defaults 0.5, -1 and true all differ from the zero values of their types, so a default
    /// that got lost would show up in the assertions. The single state "Idle" is what the layer
    /// starts in.
    /// </summary>
    private static AnimatorController Parameters()
    {
        var c = new AnimatorController();
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float).defaultFloat = 0.5f;
        c.AddParameter("ActionID", AnimatorControllerParameterType.Int).defaultInt = -1;
        c.AddParameter("IsGround", AnimatorControllerParameterType.Bool).defaultBool = true;
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        c.AddLayer("Base").AddState("Idle");
        return c;
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndKeepWhatIsSet()
    {
        var a = Make(Parameters());
        Assert.Equal(0.5f, a.GetFloat("MoveSpeed"));
        Assert.Equal(-1, a.GetInteger("ActionID"));
        Assert.True(a.GetBool("IsGround"));
        Assert.False(a.IsTriggerSet("Hit"));

        a.SetFloat("MoveSpeed", 3.25f);
        a.SetInteger("ActionID", 2);
        a.SetBool("IsGround", false);
        a.SetTrigger("Hit");
        Assert.Equal(3.25f, a.GetFloat("MoveSpeed"));
        Assert.Equal(2, a.GetInteger("ActionID"));
        Assert.False(a.GetBool("IsGround"));
        Assert.True(a.IsTriggerSet("Hit"));
        a.ResetTrigger("Hit");
        Assert.False(a.IsTriggerSet("Hit"));

        // A new controller starts from its defaults again.
        a.runtimeAnimatorController = Parameters();
        Assert.Equal(-1, a.GetInteger("ActionID"));
    }

    /// <summary>
    /// Bad calls must neither throw nor disturb other values: writing a parameter through the
    /// setter of another type changes nothing, an unknown name reads as false, and playing an
    /// unknown state leaves the current one running.
    /// </summary>
    [Fact]
    public void UnknownNamesWrongTypesAndBadNumbersAreIgnored()
    {
        var a = Make(Parameters());
        a.SetFloat("ActionID", 7f);
        a.SetInteger("MoveSpeed", 9);
        a.SetBool("Hit", true);
        a.SetBool("Nope", true);
        a.SetFloat("MoveSpeed", float.NaN);
        Assert.Equal(-1, a.GetInteger("ActionID"));
        // NaN is stored as 0 instead of being dropped; had the call been skipped, the default of
        // 0.5 would still be here.
        Assert.Equal(0f, a.GetFloat("MoveSpeed"));
        Assert.False(a.IsTriggerSet("Hit"));
        Assert.False(a.GetBool("Nope"));
        Assert.False(a.HasParameter("Nope"));
        a.Play("NoSuchState", 0, 0f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// Each mode is tried on a firing and a non-firing value. Greater and Less are strict: a value
    /// of 0.1 against a threshold of 0.1 fires neither.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.1f, 0.2f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.1f, 0.1f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.05f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.1f, 0.1f, false)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 4f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 4f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    [InlineData(AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void ATransitionFiresExactlyWhenItsConditionHolds(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController();
        // The parameter's type has to suit the mode, and the setter further down has to suit the
        // type, because a setter of the wrong type is ignored and the condition would then be
        // tested against the default.
        var type = mode switch
        {
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => AnimatorControllerParameterType.Float,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => AnimatorControllerParameterType.Int,
            _ => AnimatorControllerParameterType.Bool,
        };
        c.AddParameter("p", type);
        var layer = c.AddLayer("Base");
        var from = layer.AddState("From");
        var to = layer.AddState("To");
        from.AddTransition(to).When("p", mode, threshold).Fade(0f);
        var a = Make(c);
        switch (type)
        {
            case AnimatorControllerParameterType.Float: a.SetFloat("p", value); break;
            case AnimatorControllerParameterType.Int: a.SetInteger("p", (int)value); break;
            default: a.SetBool("p", value != 0f); break;
        }
        a.Evaluate(0.02f);
        Assert.Equal(fires ? "To" : "From", a.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// A trigger stays set until a transition actually uses it. Being named in a transition that
    /// another condition blocks does not clear it.
    /// </summary>
    [Fact]
    public void ATriggerIsUsedUpByTheTransitionThatTakesItAndWaitsOtherwise()
    {
        var c = new AnimatorController();
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        c.AddParameter("IsDead", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var hit = layer.AddState("Hit");
        hit.loop = false;
        // With a length of 0.3 s and an exit time of 1, the way back to "Idle" opens 0.3 s after
        // "Hit" was entered.
        hit.length = 0.3f;
        layer.AddAnyStateTransition(hit).If("Hit").IfNot("IsDead").Fade(0f);
        hit.AddTransition(idle).AfterExitTime(1f).Fade(0f);
        var a = Make(c);

        a.SetBool("IsDead", true);
        a.SetTrigger("Hit");
        a.Evaluate(0.02f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);
        // IsDead blocked the transition, so the trigger is still waiting and fires in the next
        // Evaluate, once IsDead is false.
        Assert.True(a.IsTriggerSet("Hit"));

        a.SetBool("IsDead", false);
        a.Evaluate(0.02f);
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(a.IsTriggerSet("Hit"));
        // The used trigger doesn't restart the move; the exit time brings it back.
        a.Evaluate(0.2f);
        Assert.Equal("Hit", a.GetCurrentAnimatorStateInfo(0).name);
        // The move has now played 0.2 + 0.11 = 0.31 s, just past its length of 0.3 s.
        a.Evaluate(0.11f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void AnyStateTransitionsComeFirstAndDoNotRestartTheirOwnStateUnlessAllowed()
    {
        var c = new AnimatorController();
        c.AddParameter("IsDead", AnimatorControllerParameterType.Bool);
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var run = layer.AddState("Run");
        var dead = layer.AddState("Dead");
        // Both transitions are open in the same step, and this one is added first, so ending in
        // "Dead" shows that any-state transitions are looked at before the state's own.
        idle.AddTransition(run).If("Go").Fade(0f);
        layer.AddAnyStateTransition(dead).If("IsDead").Fade(0f);
        var a = Make(c);
        a.SetBool("Go", true);
        a.SetBool("IsDead", true);
        a.Evaluate(0.1f);
        Assert.Equal("Dead", a.GetCurrentAnimatorStateInfo(0).name);
        a.Evaluate(0.5f);
        // IsDead is still true, yet "Dead" plays on. The value is 0.5 and not 0.6 because a state
        // begins at 0 in the step that enters it; the 0.1 s of that step is not carried over. The
        // state's length is left at its default, under which 0.5 s is half of it.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // Once a transition to itself is allowed, the condition that still holds fires again and
        // puts the state back to time 0.
        layer.anyStateTransitions[0].canTransitionToSelf = true;
        a.Evaluate(0.5f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>
    /// Exit time is a fraction of the state's length: 0.5 of 2 s is 1 s. After 0.9 s the transition
    /// is held back, and after 1.1 s it is taken, with no other condition needed.
    /// </summary>
    [Fact]
    public void ExitTimeHoldsATransitionBackUntilTheStateHasPlayedThatFar()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var a1 = layer.AddState("A");
        a1.length = 2f;
        var b1 = layer.AddState("B");
        a1.AddTransition(b1).AfterExitTime(0.5f).Fade(0f);
        var a = Make(c);
        a.Evaluate(0.9f);
        Assert.Equal("A", a.GetCurrentAnimatorStateInfo(0).name);
        a.Evaluate(0.2f);
        Assert.Equal("B", a.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// The arm positions 0, 10 and -10 make each mix readable as one number, sampled at the start,
    /// middle and end of 0.4 s fades.
    /// </summary>
    [Fact]
    public void ACrossFadeMixesBothPosesAndAnInterruptedFadeStartsFromWhatWasShown()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddParameter("Stop", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", At(0f));
        var run = layer.AddState("Run", At(10f));
        var halt = layer.AddState("Halt", At(-10f));
        idle.AddTransition(run).If("Go").Fade(0.4f);
        layer.AddAnyStateTransition(halt).If("Stop").Fade(0.4f);
        var a = Make(c);
        a.Evaluate(0.02f);
        Assert.Equal(0f, Arm(a), 3);

        a.SetBool("Go", true);
        a.Evaluate(0.02f);
        Assert.True(a.IsInTransition(0));
        // The step that starts a fade does not advance it, so "Run" has no share in the pose yet.
        // The next 0.2 s brings the fade halfway, to 5.
        Assert.Equal(0f, Arm(a), 3);
        a.Evaluate(0.2f);
        Assert.Equal(5f, Arm(a), 3);

        a.SetBool("Stop", true);
        // A step of zero seconds still checks transitions. "Halt" becomes the current state at
        // once, in the middle of the running fade, while the arm stays where it was.
        a.Evaluate(0f);
        Assert.Equal("Halt", a.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(5f, Arm(a), 3);
        a.Evaluate(0.2f);
        // Halfway from the held 5 to -10 is -2.5. A fade that started from the full "Run" pose
        // would give 0 here, and the arm would have jumped when it was interrupted.
        Assert.Equal(-2.5f, Arm(a), 3);
        a.Evaluate(0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(-10f, Arm(a), 3);
    }

    [Fact]
    public void PlayJumpsToAStateAtATimeAndAnEmptyNameRestartsTheCurrentOne()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        var upper = c.AddLayer("Action");
        upper.AddState("Empty");
        var attack = upper.AddState("Attack");
        attack.length = 0.5f;
        attack.loop = false;
        var a = Make(c);

        // Layer -1 finds the state by name in whichever layer has it, here layer 1. The last
        // argument is normalized time, so 0.5 means halfway through and not half a second.
        a.Play("Attack", -1, 0.5f);
        Assert.Equal("Attack", a.GetCurrentAnimatorStateInfo(1).name);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(1).normalizedTime, 3);
        a.Evaluate(0.1f);
        // The state is 0.5 s long, so a step of 0.1 s adds 0.2 to the normalized time.
        Assert.Equal(0.7f, a.GetCurrentAnimatorStateInfo(1).normalizedTime, 3);
        a.Play("", 1, 0f);
        Assert.Equal("Attack", a.GetCurrentAnimatorStateInfo(1).name);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(1).normalizedTime, 3);
        a.Evaluate(0.1f);
        a.Play("Attack", 1);
        // Without a time argument, playing the state that is already current does not restart it:
        // it keeps the 0.2 gained since the restart.
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(1).normalizedTime, 3);
        // There is no layer 5; the call must pass without an exception and leave layer 0 alone.
        a.Play("Attack", 5, 0f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// The base layer writes both bones and the upper layer only the arm, so the leg shows whether
    /// a layer touches bones it does not write.
    /// </summary>
    [Fact]
    public void AnUpperLayerMovesOnlyTheBonesItWritesByItsWeight()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", (pose, _) =>
        {
            pose.SetOffset("arm", new Vector3(1, 0, 0));
            pose.SetOffset("leg", new Vector3(2, 0, 0));
        });
        c.AddLayer("Arms").AddState("Aim", At(9f));
        var a = Make(c);
        a.Evaluate(0.02f);
        Assert.Equal(9f, Arm(a), 3);
        Assert.Equal(2f, Leg(a), 3);
        a.SetLayerWeight(1, 0.5f);
        // At weight 0.5 the arm lies halfway between the layers: 1 + (9 - 1) * 0.5 = 5. The leg
        // keeps its full 2.
        Assert.Equal(5f, Arm(a), 3);
        Assert.Equal(2f, Leg(a), 3);

        a.Evaluate(0.02f);
        // Evaluate also writes the mixed pose to the rig's real bones, which is what the rest of
        // the scene sees.
        var arm = a.rig!.GetBone("arm")!;
        Assert.Equal(5f, arm.localPosition.X, 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 10f)]
    [InlineData(4.5f, 15f)]
    [InlineData(9f, 20f)]
    public void ABlendTreeMixesTheTwoMotionsAroundItsParameter(float speed, float arm)
    {
        var c = new AnimatorController();
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        var state = c.AddLayer("Base").AddState("Move");
        // Between two thresholds the neighbours are mixed by distance: 4.5 is halfway from 3 to 6,
        // giving 15. Outside the range the nearest end motion holds, so -1 gives 0 and 9 gives 20.
        state.blendTree = new BlendTree("MoveSpeed").Add(0f, At(0f)).Add(3f, At(10f)).Add(6f, At(20f));
        var a = Make(c);
        a.SetFloat("MoveSpeed", speed);
        Assert.Equal(arm, Arm(a), 3);
    }

    [Fact]
    public void ASpeedParameterScalesHowFastAStatePlays()
    {
        var c = new AnimatorController();
        c.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        // The motion writes its own time argument to the arm, so the arm's X is the state's
        // playing time in seconds. The length of 10 s keeps the test clear of the loop point.
        var run = c.AddLayer("Base").AddState("Run", (pose, t) => pose.SetOffset("arm", new Vector3(t, 0, 0)));
        run.length = 10f;
        run.speedParameter = "MoveSpeed";
        var a = Make(c);
        a.SetFloat("MoveSpeed", 2f);
        a.Evaluate(1f);
        Assert.Equal(2f, Arm(a), 3);
        a.speed = 0.5f;
        a.Evaluate(1f);
        // The two speeds multiply: the second step adds 1 * 2 * 0.5 = 1 s to the 2 s already
        // played.
        Assert.Equal(3f, Arm(a), 3);
    }

    [Fact]
    public void ACopyMovesItsOwnBonesFromTheOriginalRestPose()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", At(1f));
        var run = layer.AddState("Run", At(5f));
        idle.AddTransition(run).If("Go").Fade(0f);
        var a = Make(c);
        a.Evaluate(0.02f);
        Assert.Equal(1f, a.rig!.GetBone("arm")!.localPosition.X, 3);

        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Animator>()!;
        Assert.NotSame(a.rig, copy.rig);
        // The arm stood at 1 when the model was copied. The copy must take over the rest position
        // 0, not that posed position, or its motions would start from the wrong place.
        Assert.Equal(0f, copy.rig!.RestPosition(copy.rig.IndexOf("arm")).X, 3);
        copy.SetBool("Go", true);
        copy.Evaluate(0.02f);
        Assert.Equal(5f, copy.rig.GetBone("arm")!.localPosition.X, 3);
        // The original is stepped after the copy has changed state, to show that they share
        // neither parameters, current state nor bones.
        a.Evaluate(0.02f);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1f, a.rig.GetBone("arm")!.localPosition.X, 3);
    }
}
