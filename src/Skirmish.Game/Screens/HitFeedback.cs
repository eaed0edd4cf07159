/*
 * Shows combat state on the match screen through three behaviours, each driven by its own Update.
 * HitFeedback subscribes to CharacterEntity.DamageDealt while enabled: the handler records times,
 * texts and world positions, and Update turns the age of each record into alpha, position and
 * camera offset. Its Build must run before the first Update or local hit, since both use the
 * objects it creates. HeldWeaponAmmo and MatchEndBanner take no events and instead read the local
 * player's weapon or rank on each pass.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Inputs;
using Skirmish.Game.Network;
using Color = Skirmish.Engine.Color;

namespace Skirmish.Game.Screens;

/// <summary>
/// What a hit feels like to the local player: a marker at the pointer and a number over the
/// victim for each hit dealt, a red edge and a short camera shake for a big hit taken.
/// </summary>
public class HitFeedback : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public int HitsLogged;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public const float MarkerDuration = 0.18f;
    public const float NumberDuration = 0.8f;
    /// <summary>A hit that takes this share of the total hit points or more shakes the camera.</summary>
    public const float BigHitShare = 0.2f;

    private RectTransform root = null!;
    private Text marker = null!;
    private Image hurt = null!;
    /// <summary>
    /// A ring of reused texts, each with its world position and time of birth. The tuples are
    /// values, so a change to position or time has to be written back by index.
    /// </summary>
    private readonly List<(Text text, Vector3 at, float born)> numbers = [];
    private int nextNumber;
    /// <summary>
    /// Minus infinity makes the age infinite, so no marker shows before the first hit, even at time
    /// zero.
    /// </summary>
    private float markerTime = float.NegativeInfinity;
    private float hurtTime = float.NegativeInfinity;
    private float shakeUntil;
    private float shakeStrength;
    /// <summary>
    /// The camera offset from before the shake, which StopShake puts back; meaningful while shaking
    /// is true.
    /// </summary>
    private Vector3 shakeBase;
    private bool shaking;
    private FollowCameraControls? follow;

    public static int HitsLogged { get => State.HitsLogged; private set => State.HitsLogged = value; }

    public void Build(RectTransform parent)
    {
        root = parent;
        hurt = UiFactory.CreateElement("Hurt", parent).AddComponent<Image>();
        hurt.color = new Color(0.9f, 0.05f, 0.05f, 0f);
        hurt.raycastTarget = false;
        hurt.outlineWidth = 28;
        hurt.outlineColor = new Color(0.9f, 0.05f, 0.05f, 0f);
        UiFactory.Stretch(hurt.rectTransform);
        marker = GameplayHud.Text(parent, "X", 30, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(40, 40), Color.white, bold: true, anchor: TextAnchor.LowerLeft);
        marker.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        marker.gameObject.name = "HitMarker";
        marker.gameObject.SetActive(false);
        // Sixteen texts are made up front, so a seventeenth hit within NumberDuration takes over
        // the oldest number still showing.
        for (int i = 0; i < 16; i++)
        {
            var t = GameplayHud.Text(parent, "", 22, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(90, 30), Color.white, bold: true, anchor: TextAnchor.LowerLeft);
            t.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            t.shadowColor = new Color(0, 0, 0, 0.8f);
            t.gameObject.SetActive(false);
            numbers.Add((t, Vector3.Zero, float.NegativeInfinity));
        }
    }

    public override void OnEnable() => CharacterEntity.DamageDealt += OnDamage;

    public override void OnDisable()
    {
        CharacterEntity.DamageDealt -= OnDamage;
        // Update no longer runs once disabled, so without this the camera would keep its last
        // random offset.
        StopShake();
    }

    private void OnDamage(CharacterEntity victim, CharacterEntity? attacker, int dealt)
    {
        var local = BaseNetworkGameCharacter.Local;
        float now = Time.unscaledTime;
        // Damage to oneself is left out here but still reaches the branch below, which does not
        // look at the attacker.
        if (attacker != null && ReferenceEquals(attacker, local) && !ReferenceEquals(victim, local))
        {
            HitsLogged++;
            Log.Info($"[HitFeedback] {attacker.PlayerName} dealt {dealt} damage to {victim.PlayerName} ({victim.Hp} left)");
            markerTime = now;
            var slot = numbers[nextNumber];
            nextNumber = (nextNumber + 1) % numbers.Count;
            slot.text.text = dealt.ToString("N0");
            slot.text.color = victim.Hp <= 0 ? UiTheme.current.accent : Color.white;
            // The slot is a copy, and each entry holds a different text object, so IndexOf finds
            // the entry it came from although nextNumber has moved on. The position is taken once,
            // so the number stays where the hit landed when the victim moves.
            numbers[numbers.IndexOf(slot)] = (slot.text, victim.CacheTransform.position + new Vector3(0, 2.2f, 0), now);
        }
        if (ReferenceEquals(victim, local) && dealt > 0)
        {
            hurtTime = now;
            // With 500 total hit points a hit of 100 or more shakes the camera; a killing hit does
            // so whatever its size.
            if (dealt >= victim.TotalHp * BigHitShare || victim.Hp <= 0)
                Shake(0.28f, 0.35f);
        }
    }

    /// <summary>Shakes the follow camera for <paramref name="seconds"/>.</summary>
    public void Shake(float seconds, float strength)
    {
        follow ??= FindObjectOfType<FollowCameraControls>();
        if (follow == null)
            return;
        // A hit during a shake must not take the displaced offset as the base, or the camera would
        // end up away from its place; it just restarts the time and strength.
        if (!shaking)
            shakeBase = follow.targetOffset;
        shaking = true;
        shakeUntil = Time.unscaledTime + seconds;
        shakeStrength = strength;
    }

    private void StopShake()
    {
        if (shaking && follow is { IsDestroyed: false })
            follow.targetOffset = shakeBase;
        shaking = false;
    }

    public override void Update()
    {
        float now = Time.unscaledTime;
        // Converts screen pixels to UI units: a root 1280 wide on a 2560-pixel screen gives 0.5. A
        // zero screen width falls back to 1 instead of dividing by zero.
        float scale = Screen.width > 0 ? root.rect.width / Screen.width : 1f;

        bool showMarker = now - markerTime < MarkerDuration;
        marker.gameObject.SetActive(showMarker);
        if (showMarker)
        {
            var m = InputManager.MousePosition();
            marker.rectTransform.anchoredPosition = new Vector2(m.X, m.Y) * scale;
            marker.color = new Color(1, 1, 1, 1f - (now - markerTime) / MarkerDuration);
        }

        // Starts at 0.5 and loses 1.5 a second, so the edge is gone after a third of a second; Max
        // stops it going negative.
        float hurtAlpha = MathF.Max(0f, 0.5f - (now - hurtTime) * 1.5f);
        hurt.outlineColor = new Color(0.9f, 0.05f, 0.05f, hurtAlpha);

        var camera = Camera.main;
        for (int i = 0; i < numbers.Count; i++)
        {
            var (text, at, born) = numbers[i];
            float age = now - born;
            bool alive = age < NumberDuration && camera != null;
            if (alive)
            {
                // The number climbs 1.2 world units a second: at 0.4 s it is 0.48 higher and half
                // faded. A point behind the camera has no positive Z and is hidden, as its
                // projection could still land on the screen.
                var screen = camera!.WorldToScreenPoint(at + new Vector3(0, age * 1.2f, 0));
                alive = screen.Z > 0;
                text.rectTransform.anchoredPosition = new Vector2(screen.X, screen.Y) * scale;
                var c = text.color;
                text.color = new Color(c.r, c.g, c.b, 1f - age / NumberDuration);
            }
            if (text.gameObject.activeSelf != alive)
                text.gameObject.SetActive(alive);
        }

        if (shaking && follow is { IsDestroyed: false })
        {
            if (now >= shakeUntil)
                StopShake();
            else
            {
                // The range shrinks with the time left: 0.28 s at strength 0.35 starts near 0.33
                // and is half that after 0.14 s. Each offset is added to shakeBase, not to the
                // previous one, so they do not add up.
                float s = shakeStrength * (shakeUntil - now) / 0.3f;
                follow.targetOffset = shakeBase + new Vector3(Engine.Random.Range(-s, s), Engine.Random.Range(-s, s), 0);
            }
        }
    }
}

/// <summary>The ammunition of the held weapon in large figures, with its name.</summary>
public class HeldWeaponAmmo : Behaviour
{
    private Text ammo = null!;
    private Text weapon = null!;

    public void Build(RectTransform panel)
    {
        var theme = UiTheme.current;
        weapon = GameplayHud.Text(panel, "", 15, TextAnchor.UpperLeft, new Vector2(12, -8), new Vector2(GameplayHud.SideWidth - 24, 20), theme.textMuted);
        ammo = GameplayHud.Text(panel, "", 30, TextAnchor.UpperRight, new Vector2(-12, -4), new Vector2(GameplayHud.SideWidth - 24, 40), theme.text, bold: true);
        ammo.gameObject.name = "AmmoCount";
    }

    public override void Update()
    {
        if (BaseNetworkGameCharacter.Local is not CharacterEntity c)
            return;
        var held = c.CurrentEquippedWeapon;
        var data = held.WeaponData;
        weapon.text = data?.GetTitle() ?? "";
        // The null test comes first because the later cases read data. A weapon with unlimited
        // ammunition reads "melee"; others read like "30 / 120", loaded then reserve.
        ammo.text = data == null ? "" : data.unlimitAmmo ? "melee" : held.currentAmmo.ToString("N0") + " / " + held.currentReserveAmmo.ToString("N0");
        ammo.color = data != null && !data.unlimitAmmo && held.currentAmmo == 0 ? UiTheme.current.danger : UiTheme.current.text;
    }
}

/// <summary>The end-of-match banner: the local player's place.</summary>
public class MatchEndBanner : Behaviour
{
    public Text? text;

    private string shown = "";

    /// <summary>
    /// Fills in the line as the banner appears, without waiting for the next frame.
    /// </summary>
    public override void OnEnable() => Update();

    public override void Update()
    {
        if (text == null)
            return;
        int rank = BaseNetworkGameCharacter.LocalRank;
        string line = rank > 0 ? $"Match over: you placed #{rank}" : "Match over";
        // The line is never empty while shown starts empty, so the first pass writes it; after
        // that the text and the log change with the rank alone.
        if (line == shown)
            return;
        shown = line;
        text.text = line;
        Log.Info("[MatchEndBanner] " + line);
    }
}
