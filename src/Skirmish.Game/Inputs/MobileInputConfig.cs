/*
 * Keeps one control's position, scale and opacity in Prefs and applies them to its transform and
 * CanvasGroup. OnEnable loads all three, so saveKey and the defaults must be set before the object
 * becomes active; MobileControlsLayout.Attach switches the object off while it fills them in.
 * Dragging, SetScale, SetAlpha and the Reset methods change only the live control, and the Save
 * methods store what it shows at that moment. Saving and resetting do nothing outside edit mode,
 * while loading works in either mode.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// The saved place, size and opacity of one on-screen control. Loaded whenever the control is
/// enabled; in edit mode it can be dragged (and picked for the manager's sliders) and saved.
/// </summary>
public class MobileInputConfig : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public const string KEY_X = "_X";
    public const string KEY_Y = "_Y";
    public const string KEY_SCALE = "_SCALE";
    public const string KEY_ALPHA = "_ALPHA";

    /// <summary>
    /// Prefix of the four Prefs keys: "MOBILE_INPUT_Fire" stores its X under "MOBILE_INPUT_Fire_X".
    /// Records with the same saveKey share their saved values.
    /// </summary>
    public string saveKey = "_ANY_KEY_NAME_";
    public Vector2 defaultPosition;
    public float defaultScale = 1;
    public float minScale = 0.1f;
    public float maxScale = 2;
    public float defaultAlpha = 1;
    public float minAlpha = 0.1f;
    public float maxAlpha = 1;
    public bool isEditMode;
    public bool autoSave;
    public Action<Vector3>? onLoadPosition;
    public Action<float>? onLoadScale;
    public Action<float>? onLoadAlpha;
    public Action<Vector3>? onSavePosition;
    public Action<float>? onSaveScale;
    public Action<float>? onSaveAlpha;
    private CanvasGroup? canvasGroup;
    private Vector2 lastMousePosition;

    public string SaveKeyX => saveKey + KEY_X;
    public string SaveKeyY => saveKey + KEY_Y;
    public string SaveKeyScale => saveKey + KEY_SCALE;
    public string SaveKeyAlpha => saveKey + KEY_ALPHA;

    public Vector2 SavedPosition
    {
        get => new(Prefs.GetFloat(SaveKeyX, defaultPosition.X), Prefs.GetFloat(SaveKeyY, defaultPosition.Y));
        set
        {
            Prefs.SetFloat(SaveKeyX, value.X);
            Prefs.SetFloat(SaveKeyY, value.Y);
            Prefs.Save();
        }
    }

    public float SavedScale
    {
        get => Prefs.GetFloat(SaveKeyScale, defaultScale);
        set
        {
            Prefs.SetFloat(SaveKeyScale, value);
            Prefs.Save();
        }
    }

    public float SavedAlpha
    {
        get => Prefs.GetFloat(SaveKeyAlpha, defaultAlpha);
        set
        {
            Prefs.SetFloat(SaveKeyAlpha, value);
            Prefs.Save();
        }
    }

    public Vector2 CurrentPosition
    {
        get => rectTransform.anchoredPosition;
        set => rectTransform.anchoredPosition = value;
    }

    /// <summary>
    /// Reads X alone but writes all three axes, so loading makes a control's scale uniform.
    /// </summary>
    public float CurrentScale
    {
        get => transform.localScale.X;
        set => transform.localScale = new Vector3(value, value, value);
    }

    /// <summary>
    /// Resolved on first use, because OnEnable already needs the group to load the opacity.
    /// </summary>
    private CanvasGroup Group => canvasGroup ??= OpacityGroups.FindOrCreate(gameObject, 1f);

    public float CurrentAlpha
    {
        get => Group.alpha;
        set => Group.alpha = value;
    }

    public override void OnEnable()
    {
        LoadPosition();
        LoadScale();
        LoadAlpha();
    }

    /// <summary>
    /// The callback runs after the value is applied and receives what the control now holds.
    /// </summary>
    public void LoadPosition()
    {
        CurrentPosition = SavedPosition;
        onLoadPosition?.Invoke(new Vector3(CurrentPosition, 0));
    }

    public void LoadScale()
    {
        CurrentScale = SavedScale;
        onLoadScale?.Invoke(CurrentScale);
    }

    public void LoadAlpha()
    {
        CurrentAlpha = SavedAlpha;
        onLoadAlpha?.Invoke(CurrentAlpha);
    }

    /// <summary>
    /// Outside edit mode nothing is stored and no callback runs, so callers may call this on any
    /// record.
    /// </summary>
    public void SavePosition()
    {
        if (!isEditMode)
            return;
        SavedPosition = CurrentPosition;
        onSavePosition?.Invoke(new Vector3(CurrentPosition, 0));
    }

    public void SaveScale()
    {
        if (!isEditMode)
            return;
        SavedScale = CurrentScale;
        onSaveScale?.Invoke(CurrentScale);
    }

    public void SaveAlpha()
    {
        if (!isEditMode)
            return;
        SavedAlpha = CurrentAlpha;
        onSaveAlpha?.Invoke(CurrentAlpha);
    }

    /// <summary>
    /// Moves the live control only; unless SavePosition follows, the next load brings the saved
    /// place back.
    /// </summary>
    public void ResetPosition()
    {
        if (isEditMode)
            CurrentPosition = defaultPosition;
    }

    public void ResetScale()
    {
        if (isEditMode)
            CurrentScale = defaultScale;
    }

    public void ResetAlpha()
    {
        if (isEditMode)
            CurrentAlpha = defaultAlpha;
    }

    /// <summary>
    /// With the default limits 0.1 and 2, an amount of 3 becomes 2 and 0 becomes 0.1. Math.Clamp
    /// throws if minScale is greater than maxScale.
    /// </summary>
    public void SetScale(float amount) => CurrentScale = Math.Clamp(amount, minScale, maxScale);

    public void SetAlpha(float amount) => CurrentAlpha = Math.Clamp(amount, minAlpha, maxAlpha);

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (isEditMode)
            lastMousePosition = eventData.position;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isEditMode)
            return;
        // Pointer pixels become canvas units, so the control stays under the finger on a scaled canvas.
        var canvas = GetComponentInParent<Canvas>();
        // Without a canvas, or with a factor of zero or less, pixels count as units and the
        // division stays valid.
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        // At a scale factor of 2, a pointer step of 30 pixels moves the control 15 units.
        CurrentPosition += (eventData.position - lastMousePosition) / scale;
        // Each event adds only the step since the last one, so the reference point must move along
        // or earlier steps would be added again.
        lastMousePosition = eventData.position;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // autoSave covers the position only; scale and opacity are stored by SaveScale and
        // SaveAlpha.
        if (isEditMode && autoSave)
            SavePosition();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (isEditMode)
            MobileInputConfigManager.Instance?.SelectMobileInput(this);
    }
}
