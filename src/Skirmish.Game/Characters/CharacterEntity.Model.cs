/*
 * Builds the character's visible body and feeds its animator. A change of body runs in a fixed
 * order from OnUpdateSelectCharacter: destroy the old model, create the new one from its template,
 * attach head, weapons and equipment, then activate it. The attach methods look parts up in
 * ModelLibrary and change nothing while there is no live body, so selections may arrive before one
 * exists. The pose has two sources: SetActionAnimation writes the action flag and id, and
 * UpdateAnimatorParameters copies movement, block, dash and death state.
 */
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

// The body model and its animator: everything the character asks of its look goes through here.
public partial class CharacterEntity
{
    protected CharacterModel? characterModel;
    protected bool isHidding;

    /// <summary>
    /// Filters out a model that has been destroyed but is still held in the field, so callers need
    /// only a null check.
    /// </summary>
    public CharacterModel? CharacterModel => characterModel != null && !characterModel.IsDestroyed ? characterModel : null;

    public bool HasModel => CharacterModel != null;

    /// <summary>Attack moves play on a body with an animator (or, headless, without one when allowed).</summary>
    protected virtual bool HasModelAnimator => CharacterModel?.CacheAnimator != null || PlayMovesWithoutModel;

    /// <summary>Worlds without bodies (load bots, tests) still play attack moves when this is set.</summary>
    internal static bool PlayMovesWithoutModel { get => Singletons.Of<MovesSwitch>().on; set => Singletons.Of<MovesSwitch>().on = value; }

    private sealed class MovesSwitch
    {
        public bool on;
    }

    /// <summary>The "DoAction" pose is showing.</summary>
    protected bool IsActionAnimationOn { get; private set; }

    /// <summary>
    /// The value is stored as well as applied, because UpdateCharacterModelHiddingState uses it
    /// again for parts attached later.
    /// </summary>
    public bool IsHidding
    {
        get => isHidding;
        set
        {
            isHidding = value;
            CharacterHiding.SetVisible(gameObject, !value);
        }
    }

    /// <summary>Newly attached copies follow the hiding state.</summary>
    public void UpdateCharacterModelHiddingState() => CharacterModel?.SetHidden(isHidding);

    /// <summary>
    /// The field is cleared at once, so HasModel is false even if the CreateModel that follows
    /// fails.
    /// </summary>
    private void DestroyModel()
    {
        if (characterModel != null)
            Destroy(characterModel.gameObject);
        characterModel = null;
    }

    /// <summary>
    /// False leaves the field as it was. Call DestroyModel first, since an earlier model is only
    /// overwritten here, not destroyed.
    /// </summary>
    private bool CreateModel(string templateName)
    {
        var template = ModelLibrary.FindBody(templateName);
        if (template == null || characterModelTransform == null)
            return false;
        characterModel = Instantiate(template, characterModelTransform);
        var t = characterModel.transform;
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        return true;
    }

    private void ActivateModel() => characterModel?.gameObject.SetActive(true);

    private void AttachHeadModel(HeadData head) => CharacterModel?.SetHeadModel(ModelLibrary.Find(head.modelObject));

    private void AttachWeaponModels(WeaponData weapon)
    {
        CharacterModel?.SetWeaponModel(ModelLibrary.Find(weapon.rightHandObject), ModelLibrary.Find(weapon.leftHandObject), ModelLibrary.Find(weapon.shieldObject));
        CharacterModel?.CacheAnimator?.SetInteger(CharacterAnimations.WeaponAnimId, weapon.weaponAnimId);
    }

    private void ClearCustomModels() => CharacterModel?.ClearCustomModels();

    private void AttachCustomModel(int container, CustomEquipmentData equipment) =>
        CharacterModel?.SetCustomModel(container, ModelLibrary.Find(equipment.modelObject));

    /// <summary>
    /// On false, launch is null despite its type, so check the result before using it.
    /// </summary>
    private bool TryGetModelLaunchTransform(bool isLeftHand, out Transform launch)
    {
        launch = null!;
        if (CharacterModel is not { } model || !model.TryGetDamageLaunchTransform(isLeftHand, out var found) || found == null)
            return false;
        launch = found;
        return true;
    }

    /// <summary>"DoAction" and "ActionID" on the body's animator; a new move restarts the action layer.</summary>
    private void SetActionAnimation(bool doAction, int? actionId)
    {
        // Set before the animator check, so the flag also holds for a character with no body.
        IsActionAnimationOn = doAction;
        var animator = CharacterModel?.CacheAnimator;
        if (animator == null)
            return;
        animator.SetBool(CharacterAnimations.DoAction, doAction);
        // A null id changes only the flag: the last ActionID stays and the layer is not restarted.
        if (actionId is { } id)
        {
            animator.SetInteger(CharacterAnimations.ActionID, id);
            animator.Play("", CharacterAnimations.ActionLayer, 0f);
        }
    }

    private void UpdateAnimatorParameters()
    {
        var animator = CharacterModel?.CacheAnimator;
        if (animator == null)
            return;
        // Death overrides the live state: speeds are zeroed and dash and block cleared, whatever
        // the character was doing.
        if (IsDead)
        {
            animator.SetBool(CharacterAnimations.IsDead, true);
            animator.SetFloat(CharacterAnimations.JumpSpeed, 0f);
            animator.SetFloat(CharacterAnimations.MoveSpeed, 0f);
            animator.SetBool(CharacterAnimations.IsGround, true);
            animator.SetBool(CharacterAnimations.IsDash, false);
            animator.SetBool(CharacterAnimations.IsBlock, false);
        }
        else
        {
            var v = currentVelocity;
            animator.SetBool(CharacterAnimations.IsDead, false);
            animator.SetFloat(CharacterAnimations.JumpSpeed, v.Y);
            // Only horizontal speed counts: velocity (3, -2, 4) gives MoveSpeed 5 and JumpSpeed
            // -2, and IsGround is false because 2 is not below 0.5.
            animator.SetFloat(CharacterAnimations.MoveSpeed, new System.Numerics.Vector2(v.X, v.Z).Length());
            animator.SetBool(CharacterAnimations.IsGround, MathF.Abs(v.Y) < 0.5f);
            animator.SetBool(CharacterAnimations.IsDash, IsDashing);
            animator.SetBool(CharacterAnimations.IsBlock, IsBlocking);
        }
        if (WeaponData is { } weapon)
            animator.SetInteger(CharacterAnimations.WeaponAnimId, weapon.weaponAnimId);
        // Reads back flags written above and by SetActionAnimation, so it must stay after them;
        // MoveSpeed plays no part in it.
        animator.SetBool(CharacterAnimations.IsIdle, !animator.GetBool(CharacterAnimations.IsDead) &&
            !animator.GetBool(CharacterAnimations.DoAction) && animator.GetBool(CharacterAnimations.IsGround));
    }
}
