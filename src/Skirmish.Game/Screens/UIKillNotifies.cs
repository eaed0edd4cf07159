/*
 * Turns each kill into a short-lived row: Notify copies the entry template into the container,
 * fills the copy through SetData and schedules its removal. Rows share no state, so several can be
 * on screen at once. The widgets of an entry are optional, so a layout may use the full sentence,
 * the separate parts or both.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>The kill feed: one entry per kill, stacked in the container, each gone after a while.</summary>
public class UIKillNotifies : Behaviour
{
    public Template<UIKillNotifyEntry>? entryPrefab;
    public Transform? container;
    public float entryVisibleDuration = 2f;

    public void Notify(string killerName, string victimName, string weaponName, Texture? weaponIcon)
    {
        if (entryPrefab == null)
            return;
        var entry = Instantiate(entryPrefab, container ?? transform);
        entry.SetData(killerName, victimName, weaponName, weaponIcon);
        var t = entry.transform;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        // The delay belongs to this one entry, so later kills neither extend nor shorten it.
        Destroy(entry.gameObject, entryVisibleDuration);
    }
}

/// <summary>One line of the kill feed.</summary>
public class UIKillNotifyEntry : Behaviour
{
    /// <summary>
    /// The victim comes first in the sentence although it is argument {1}: killer Ann, victim Bob
    /// and weapon Rifle give "Bob was killed by Ann's Rifle".
    /// </summary>
    public const string DefaultFormat = "{1} was killed by {0}'s {2}";

    public string fullKillTextFormat = DefaultFormat;
    public Text? fullKillText;
    public Text? killerNameText;
    public Text? victimNameText;
    public Text? weaponNameText;
    public RawImage? weaponIconRawImage;

    /// <summary>The whole line: {0} the killer, {1} the victim, {2} the weapon.</summary>
    public static string FormatLine(string format, string killerName, string victimName, string weaponName) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, format, killerName, victimName, weaponName);

    public void SetData(string killerName, string victimName, string weaponName, Texture? weaponIcon)
    {
        if (fullKillText != null)
            fullKillText.text = FormatLine(fullKillTextFormat, killerName, victimName, weaponName);
        if (killerNameText != null)
            killerNameText.text = killerName;
        if (victimNameText != null)
            victimNameText.text = victimName;
        if (weaponNameText != null)
            weaponNameText.text = weaponName;
        if (weaponIconRawImage != null)
        {
            weaponIconRawImage.texture = weaponIcon;
            // Without an icon the whole image object is hidden, so no untextured box is drawn.
            weaponIconRawImage.gameObject.SetActive(weaponIcon != null);
        }
    }

    public void Clear() => SetData("", "", "", null);
}
