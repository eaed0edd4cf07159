using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Characters;

// The body model and its animator. Everything the character asks of its model goes through this
// file, so the look can change without touching the rules.
public partial class CharacterEntity
{
    protected GameObject? characterModel;
    protected bool isHidding;

    public bool HasModel => characterModel != null && !characterModel.IsDestroyed;

    /// <summary>Whether attack moves can play (they need a body with an animator).</summary>
    protected virtual bool HasModelAnimator => HasModel || PlayMovesWithoutModel;

    /// <summary>Headless worlds (servers, tests, load bots) play attack moves without a body.</summary>
    public static bool PlayMovesWithoutModel { get; set; }

    /// <summary>The "DoAction" pose is showing.</summary>
    protected bool IsActionAnimationOn { get; private set; }

    public bool IsHidding
    {
        get => isHidding;
        set
        {
            isHidding = value;
            UpdateCharacterModelHiddingState();
        }
    }

    public void UpdateCharacterModelHiddingState() { }

    private void DestroyModel()
    {
        if (characterModel != null)
            Destroy(characterModel);
        characterModel = null;
    }

    private bool CreateModel(string templateName)
    {
        if (!Templates.TryGet(templateName, out var template) || characterModelTransform == null)
            return false;
        characterModel = Instantiate(template, characterModelTransform);
        var t = characterModel.transform;
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        return true;
    }

    private void ActivateModel() => characterModel?.SetActive(true);
    private void AttachHeadModel(HeadData head) { }
    private void AttachWeaponModels(WeaponData weapon) { }
    private void ClearCustomModels() { }
    private void AttachCustomModel(int container, CustomEquipmentData equipment) { }

    private bool TryGetModelLaunchTransform(bool isLeftHand, out Transform launch)
    {
        launch = null!;
        return false;
    }

    /// <summary>"DoAction" and "ActionID" on the body's animator; a null id leaves the move as it is.</summary>
    private void SetActionAnimation(bool doAction, int? actionId)
    {
        IsActionAnimationOn = doAction;
    }
}
