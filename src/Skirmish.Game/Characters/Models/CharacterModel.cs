using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// A body model: the attachment points for the head, the weapons in each hand, the shield and
/// the worn equipment, the copies attached to them, the launch points found on the held weapons
/// and the body's animator. Whether the model shows is switched here too, so copies attached
/// while the character is hidden start hidden.
/// </summary>
public class CharacterModel : Behaviour
{
    public Transform? rightHandContainer;
    public Transform? leftHandContainer;
    public Transform? shieldContainer;
    public Transform? headContainer;
    /// <summary>Equipment attachment points; the index is the equipment's container index.</summary>
    public Transform[] customContainers = [];

    public GameObject? headModel;
    public List<GameObject> weaponModels = [];
    public Dictionary<int, GameObject?> customModels = [];
    public Transform? rightDamageLaunchTransform;
    public Transform? leftDamageLaunchTransform;

    private readonly Dictionary<int, Transform> customModelContainers = [];
    private Animator? cacheAnimator;
    private bool isHidden;

    /// <summary>The body's animator (found among the model's objects on creation).</summary>
    public Animator? CacheAnimator
    {
        get
        {
            if (IsNull(cacheAnimator))
                cacheAnimator = GetComponentInChildren<Animator>(true);
            return cacheAnimator;
        }
    }

    /// <summary>Container index → attachment point, rebuilt whenever the container list changed size.</summary>
    public IReadOnlyDictionary<int, Transform> CustomModelContainers
    {
        get
        {
            if (customModelContainers.Count != customContainers.Length)
            {
                customModelContainers.Clear();
                for (int i = 0; i < customContainers.Length; i++)
                    customModelContainers[i] = customContainers[i];
            }
            return customModelContainers;
        }
    }

    /// <summary>Whether the model's renderers are switched off.</summary>
    public bool IsHidden => isHidden;

    public override void Awake() => cacheAnimator = GetComponentInChildren<Animator>(true);

    /// <summary>A copied body keeps its worn equipment: the map points at the copy's own objects.</summary>
    protected override void OnCopied(Component original)
    {
        var source = (CharacterModel)original;
        customModels = [];
        foreach (var (position, copy) in source.customModels)
            customModels[position] = copy == null ? null : Rig.Follow(source.transform, copy.transform, transform)?.gameObject;
    }

    public void SetHeadModel(Template? model)
    {
        if (headModel != null)
            Destroy(headModel);
        headModel = AddModel(model, headContainer, null);
    }

    /// <summary>Replaces every weapon and shield copy and takes the launch points from the new hand copies.</summary>
    public void SetWeaponModel(Template? rightHandModel, Template? leftHandModel, Template? shieldModel)
    {
        foreach (var old in weaponModels)
            if (old != null)
                Destroy(old);
        weaponModels.Clear();
        var right = AddModel(rightHandModel, rightHandContainer, weaponModels);
        var left = AddModel(leftHandModel, leftHandContainer, weaponModels);
        AddModel(shieldModel, shieldContainer, weaponModels);
        rightDamageLaunchTransform = LaunchPointOf(right);
        leftDamageLaunchTransform = LaunchPointOf(left);
    }

    public void ClearCustomModels()
    {
        foreach (var copy in customModels.Values)
            if (copy != null)
                Destroy(copy);
        customModels.Clear();
    }

    /// <summary>Puts <paramref name="model"/> at container <paramref name="position"/>; a position with no container changes nothing.</summary>
    public void SetCustomModel(int position, Template? model)
    {
        if (!CustomModelContainers.TryGetValue(position, out var container))
            return;
        if (customModels.TryGetValue(position, out var old))
        {
            if (old != null)
                Destroy(old);
            customModels.Remove(position);
        }
        customModels[position] = AddModel(model, container, null);
    }

    public bool TryGetDamageLaunchTransform(bool isLeftHand, out Transform? launchTransform)
    {
        launchTransform = isLeftHand ? leftDamageLaunchTransform : rightDamageLaunchTransform;
        if (IsNull(launchTransform))
        {
            launchTransform = null;
            return false;
        }
        return true;
    }

    /// <summary>Switches every renderer of the body and its attached copies to enabled = not <paramref name="hidden"/>.</summary>
    public void SetHidden(bool hidden)
    {
        isHidden = hidden;
        CharacterHiding.SetRenderersEnabled(gameObject, !hidden);
    }

    /// <summary>Attaches a fresh copy of <paramref name="model"/> at <paramref name="container"/> with a zero local pose.</summary>
    protected GameObject? AddModel(Template? model, Transform? container, List<GameObject>? list)
    {
        if (model is null)
            return null;
        var copy = Instantiate(model, container ?? transform);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.transform.localScale = Vector3.One;
        copy.SetActive(true);
        if (isHidden)
            CharacterHiding.SetRenderersEnabled(copy, false);
        list?.Add(copy);
        return copy;
    }

    private static Transform? LaunchPointOf(GameObject? copy)
    {
        if (copy == null)
            return null;
        var marker = copy.GetComponentInChildren<WeaponDamageLaunchTransform>(true);
        return marker != null && !IsNull(marker.damageLaunchTransform) ? marker.damageLaunchTransform : null;
    }
}
