/*
 * Keeps a preview model in step with the chosen body, head and weapon. Start waits a frame and
 * loads the save, after which Update refreshes the labels, the animation and the weapon. Changing
 * SelectCharacter rebuilds the model, while changing SelectHead only re-dresses the existing one.
 * The cached characterData, headData and weaponData let a rebuilt model take over the current
 * outfit. Body and head choices reach the save only through OnClickSaveData, whereas the name is
 * also stored by OnInputNameChanged.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Screens;

/// <summary>
/// The menu's loadout editing: body and head with a live model of them holding the first saved
/// weapon, and the player name. Selections are saved as positions in the available lists.
/// </summary>
public class UIMainMenu : Behaviour
{
    public enum PreviewState { Idle = 0, Run = 1, Dead = 2 }

    public Text? textSelectCharacter;
    public Text? textSelectHead;
    public InputField? inputName;
    public Transform? characterModelTransform;
    /// <summary>
    /// Writing this field or selectHead directly changes the label but not the model; the
    /// SelectCharacter and SelectHead properties also wrap the value and refresh the preview.
    /// </summary>
    public int selectCharacter;
    public int selectHead;
    public bool readyToUpdate;
    public CharacterModel? characterModel;
    public CharacterData? characterData;
    public HeadData? headData;
    public WeaponData? weaponData;
    public PreviewState previewState;

    /// <summary>Raised after the preview model was rebuilt or re-dressed (the screen re-applies its worn equipment).</summary>
    public event Action? PreviewChanged;

    /// <summary>
    /// The last valid index, not a count: 5 available bodies give 4, and an empty list gives -1.
    /// </summary>
    public int MaxCharacter => GameInstance.AvailableCharacters.Count - 1;
    public int MaxHead => GameInstance.AvailableHeads.Count - 1;

    public int SelectCharacter
    {
        get => selectCharacter;
        set
        {
            selectCharacter = Wrap(value, MaxCharacter);
            UpdateCharacter();
        }
    }

    public int SelectHead
    {
        get => selectHead;
        set
        {
            selectHead = Wrap(value, MaxHead);
            UpdateHead();
        }
    }

    /// <summary>
    /// Makes the selection circular. With max 4, -1 becomes 4 and 5 becomes 0. With an empty list
    /// max is -1, and both branches yield 0, so the index never goes negative.
    /// </summary>
    private static int Wrap(int value, int max)
    {
        if (value < 0)
            return Math.Max(max, 0);
        if (value > max)
            return 0;
        return value;
    }

    public override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // Loading waits one frame, and Update does nothing until readyToUpdate is set after it.
        yield return null;
        OnClickLoadData();
        readyToUpdate = true;
    }

    public override void Update()
    {
        if (!readyToUpdate)
            return;
        if (textSelectCharacter != null)
            textSelectCharacter.text = (selectCharacter + 1) + "/" + (MaxCharacter + 1);
        if (textSelectHead != null)
            textSelectHead.text = (selectHead + 1) + "/" + (MaxHead + 1);
        if (characterModel != null && characterModel.CacheAnimator is { } animator)
        {
            // The three preview states are exclusive: Run sets MoveSpeed to 1, Idle sets IsIdle
            // and Dead sets IsDead. The other parameters are held at constant values, since the
            // preview only stands, runs or lies dead.
            animator.SetBool("IsDead", previewState == PreviewState.Dead);
            animator.SetFloat("JumpSpeed", 0);
            animator.SetFloat("MoveSpeed", previewState == PreviewState.Run ? 1 : 0);
            animator.SetBool("IsIdle", previewState == PreviewState.Idle);
            animator.SetBool("IsGround", true);
            animator.SetBool("IsDash", false);
            animator.SetBool("DoAction", false);
        }
        UpdateWeapon();
    }

    public void UpdateCharacter()
    {
        if (characterModel != null)
            Destroy(characterModel.gameObject);
        // Cleared before the lookup, so an index without a body leaves no reference to the
        // destroyed model. In that case PreviewChanged isn't raised.
        characterModel = null;
        characterData = GameInstance.GetAvailableCharacter(selectCharacter);
        if (characterData == null)
            return;
        characterModel = CreatePreview(characterData, headData, weaponData);
        // Raised even when the body has no model, so handlers must accept a null characterModel.
        PreviewChanged?.Invoke();
    }

    public void UpdateHead()
    {
        // headData is stored even while no model exists; the next UpdateCharacter passes it to
        // CreatePreview.
        headData = GameInstance.GetAvailableHead(selectHead);
        if (characterModel != null && headData != null)
        {
            characterModel.SetHeadModel(ModelLibrary.Find(headData.modelObject));
            PreviewChanged?.Invoke();
        }
    }

    /// <summary>A fresh preview of <paramref name="body"/> under the preview point, dressed with the head and weapon; null without a model.</summary>
    public CharacterModel? CreatePreview(CharacterData body, HeadData? head, WeaponData? weapon)
    {
        var template = ModelLibrary.FindBody(body.modelObject);
        if (template == null)
            return null;
        var model = Instantiate(template, characterModelTransform ?? transform);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = Vector3.One;
        if (head != null)
            model.SetHeadModel(ModelLibrary.Find(head.modelObject));
        if (weapon != null)
            DressWeapon(model, weapon);
        // Activated last, so a copy of an inactive template is dressed before it appears.
        model.gameObject.SetActive(true);
        return model;
    }

    private static void DressWeapon(CharacterModel model, WeaponData weapon) =>
        model.SetWeaponModel(ModelLibrary.Find(weapon.rightHandObject), ModelLibrary.Find(weapon.leftHandObject), ModelLibrary.Find(weapon.shieldObject));

    /// <summary>Shows the weapon of the lowest saved slot.</summary>
    public void UpdateWeapon()
    {
        var saved = PlayerSave.GetWeapons();
        if (saved.Count == 0)
            return;
        // Scans for the smallest slot number without relying on the order of the saved entries.
        // Slots 2 and 0 holding positions 5 and 3 select position 3.
        int lowest = int.MaxValue;
        int index = 0;
        foreach (var (slot, position) in saved)
        {
            if (slot < lowest)
            {
                lowest = slot;
                index = position;
            }
        }
        var weapon = GameInstance.GetAvailableWeapon(index);
        // Update calls this method every frame; this check limits re-dressing and PreviewChanged
        // to real changes of weapon.
        if (weapon == weaponData)
            return;
        weaponData = weapon;
        if (characterModel != null && weapon != null)
        {
            DressWeapon(characterModel, weapon);
            PreviewChanged?.Invoke();
        }
    }

    public void OnClickBackCharacter() => SelectCharacter = selectCharacter - 1;
    public void OnClickNextCharacter() => SelectCharacter = selectCharacter + 1;
    public void OnClickBackHead() => SelectHead = selectHead - 1;
    public void OnClickNextHead() => SelectHead = selectHead + 1;

    /// <summary>
    /// The argument is ignored; the name is taken from the input field itself.
    /// </summary>
    public void OnInputNameChanged(string eventInput)
    {
        if (inputName != null)
            PlayerSave.SetPlayerName(inputName.text);
    }

    public void OnClickSaveData()
    {
        PlayerSave.SetCharacter(selectCharacter);
        PlayerSave.SetHead(selectHead);
        if (inputName != null)
            PlayerSave.SetPlayerName(inputName.text);
        // The nickname is read back from the save, so the room service gets the name as PlayerSave
        // returns it, even without an input field.
        RoomService.LocalNickName = PlayerSave.GetPlayerName();
    }

    public void OnClickLoadData()
    {
        if (inputName != null)
            inputName.text = PlayerSave.GetPlayerName();
        // The head goes first so that headData is set when SelectCharacter builds the model. Both
        // setters wrap, so a saved index beyond the end of a shortened list falls back to 0.
        SelectHead = PlayerSave.GetHead();
        SelectCharacter = PlayerSave.GetCharacter();
    }

    public void UpdateAvailableItems() => GameInstance.Singleton?.UpdateAvailableItems();

    /// <summary>Shows <paramref name="body"/> (or the current body) with <paramref name="head"/> without saving anything.</summary>
    internal void Try(CharacterData? body, HeadData? head)
    {
        // selectCharacter and selectHead stay untouched, so the labels and a later save still
        // refer to the previous selection. The tried body or head does replace the cached data and
        // stays on the preview until another selection overrides it.
        if (body != null)
        {
            if (characterModel != null)
                Destroy(characterModel.gameObject);
            characterModel = CreatePreview(body, headData, weaponData);
            characterData = body;
        }
        if (head != null)
        {
            // Runs after the body is rebuilt, because CreatePreview has just dressed the new model
            // with the former headData.
            characterModel?.SetHeadModel(ModelLibrary.Find(head.modelObject));
            headData = head;
        }
        PreviewChanged?.Invoke();
    }
}
