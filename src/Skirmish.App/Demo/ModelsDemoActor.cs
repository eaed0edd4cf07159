/*
 * Turns the clock into a pose: each Update derives a step from Time.time plus offset, so nothing
 * but that sum decides which state plays. When the step changes, Enter clears the animator flags
 * of the old one and sets up the new one, and Update then refreshes whatever varies within the
 * step. During Attack, moves are started back to back, and each one starts a coroutine that fires
 * a ModelsDemoShot at its launch time. The fields model, weapon, bar, title and offset are filled
 * in by the builder, and Start reads offset.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using static Skirmish.Game.Characters.Models.CharacterAnimations;

namespace Skirmish.App.Demo;

/// <summary>Drives one line-up model through every animation state in a loop, as a character would.</summary>
public sealed class ModelsDemoActor : Behaviour
{
    public CharacterModel? model;
    public WeaponData? weapon;
    public FloatingBar? bar;
    public string title = "";
    public float offset;
    public float turnSpeed = 30f;

    /// <summary>
    /// Declaration order is playing order, since Steps is read from the enum; nine steps of 1.7 s
    /// make a 15.3 s cycle.
    /// </summary>
    private enum Step { Idle, Walk, Run, Jump, Dash, Block, Attack, Hit, Dead }

    private const float StepLength = 1.7f;
    private static readonly Step[] Steps = Enum.GetValues<Step>();

    /// <summary>
    /// Minus one matches no step, so the first Update with a model always goes through Enter.
    /// </summary>
    private Step current = (Step)(-1);
    private float nextMove;
    private float yaw;
    private int hp = 100;
    /// <summary>
    /// Each frame's position is rebuilt from here, so hops and dashes can't add up to a drift.
    /// </summary>
    private Vector3 home;
    private int level;

    public override void Start()
    {
        home = transform.position;
        yaw = offset * 40f;
        // The cast applies before the remainder, giving 1 to 30 for offsets from zero up: 3.85
        // gives 1 + 26 % 30 = 27.
        level = 1 + (int)(offset * 7f) % 30;
    }

    public override void Update()
    {
        var animator = model?.CacheAnimator;
        if (model == null || animator == null)
            return;
        // With offset 3.85 at time 0, 3.85 / 1.7 selects index 2, Run, with 0.45 s of it already
        // played.
        float t = Time.time + offset;
        float cycle = StepLength * Steps.Length;
        float inCycle = t % cycle;
        var step = Steps[(int)(inCycle / StepLength)];
        float local = inCycle % StepLength;
        if (step != current)
            Enter(step, animator);

        yaw += turnSpeed * Time.deltaTime * (step == Step.Dead ? 0f : 1f);
        transform.rotation = Quat.Euler(0, yaw, 0);
        var pos = home;
        switch (step)
        {
            case Step.Idle:
                animator.SetFloat(MoveSpeed, 0f);
                break;
            case Step.Walk:
                animator.SetFloat(MoveSpeed, 2.5f);
                break;
            case Step.Run:
                animator.SetFloat(MoveSpeed, 6.5f);
                break;
            case Step.Jump:
                {
                    // One hop: up at 5 m/s, down under gravity, a short landing.
                    float air = Math.Min(local, 1.2f);
                    // Height 5t - 6t² has the slope 5 - 12t, so the hop peaks near 1.04 at 0.42 s
                    // and lands at about 0.83 s.
                    float vy = 5f - 12f * air;
                    float y = Math.Max(0f, 5f * air - 6f * air * air);
                    pos.Y = y;
                    // Height is also zero at take-off, so the time check keeps the first moments
                    // from counting as a landing.
                    bool grounded = y <= 0.01f && local > 0.1f;
                    animator.SetBool(IsGround, grounded);
                    animator.SetFloat(JumpSpeed, grounded ? 0f : vy);
                    break;
                }
            case Step.Dash:
                {
                    bool dashing = local < 0.7f;
                    animator.SetBool(IsDash, dashing);
                    // Half a sine wave carries the model 0.35 forward and back home by 0.7 s; the
                    // clamp holds it there for the rest of the step.
                    pos += transform.forward * (MathF.Sin(Math.Min(local / 0.7f, 1f) * MathF.PI) * 0.35f);
                    break;
                }
            case Step.Attack:
                Attack(animator);
                break;
        }
        transform.position = pos;
        // Computed last, from the flags the step has just written.
        animator.SetBool(IsIdle, !animator.GetBool(IsDead) && !animator.GetBool(DoAction) && animator.GetBool(IsGround));
        bar?.Show(title, level, hp, 100);
    }

    private void Enter(Step step, Animator animator)
    {
        // Leave the previous step.
        animator.SetBool(IsGround, true);
        animator.SetFloat(JumpSpeed, 0f);
        animator.SetBool(IsDash, false);
        animator.SetBool(IsBlock, false);
        animator.SetBool(DoAction, false);
        animator.SetInteger(ActionID, -1);
        animator.SetInteger(WeaponAnimId, weapon?.weaponAnimId ?? 0);
        if (current == Step.Dead)
        {
            animator.SetBool(IsDead, false);
            hp = 100;
        }
        current = step;
        switch (step)
        {
            case Step.Block:
                animator.SetFloat(MoveSpeed, 0f);
                animator.SetBool(IsBlock, true);
                break;
            case Step.Attack:
                animator.SetFloat(MoveSpeed, 0f);
                nextMove = 0f;
                break;
            case Step.Hit:
                animator.SetTrigger(Hit);
                hp = Math.Max(8, hp - 60);
                break;
            case Step.Dead:
                hp = 0;
                animator.SetBool(IsDead, true);
                break;
        }
    }

    /// <summary>Plays the weapon's moves back to back, launching at each move's launch time.</summary>
    private void Attack(Animator animator)
    {
        // Called every frame of the step; Enter zeroes nextMove so that the first move starts at
        // once.
        if (weapon == null || weapon.attackAnimations.Count == 0 || Time.time < nextMove)
            return;
        var move = weapon.attackAnimations[Skirmish.Engine.Random.Range(0, weapon.attackAnimations.Count)];
        float speed = move.speed > 0 ? move.speed : 1f;
        animator.SetBool(DoAction, true);
        animator.SetInteger(ActionID, move.actionId);
        animator.Play("", ActionLayer, 0f);
        // A 0.5 s move at speed 2 lasts 0.25 s, which the next line raises to 0.3 s.
        float length = Math.Max(move.animationDuration, 0.1f) / speed;
        // Slow shooters keep a pause between shots so each one reads.
        nextMove = Time.time + Math.Max(length, 0.3f);
        StartCoroutine(LaunchLater(Math.Min(move.launchDuration, move.animationDuration) / speed, move.isAnimationForLeftHandWeapon));
    }

    private System.Collections.IEnumerator LaunchLater(float delay, bool leftHand)
    {
        yield return new WaitForSeconds(delay);
        // The step may have ended during the wait, in which case the shot is dropped.
        if (model == null || weapon == null || current != Step.Attack)
            yield break;
        var from = model.TryGetDamageLaunchTransform(leftHand, out var point) ? point! : transform;
        ModelsDemoShot.Fire(from.position, transform.forward, weapon);
    }

}
