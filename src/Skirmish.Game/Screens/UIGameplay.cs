using System.Collections;
using System.Globalization;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Engine.UI;
using Skirmish.Game.Assets;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Inputs;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>
/// The local player's in-match screen: level and experience, hit points and armour, the respawn
/// panel, the attribute choice, weapon slots, pickups, the reload gauge, the clock and the end of
/// the match, the score tables and the kill feed. Every widget is optional.
/// </summary>
public class UIGameplay : Behaviour, IGameplayScreen
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public Action<string, Action<int>>? ShowRewardedVideo;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public Text? textLevel;
    public Text? textExp;
    public Image? fillExp;
    public Text? textStatPoint;
    public Text? textHp;
    public Text? textArmor;
    public Text? textRespawnCountDown;
    /// <summary>Shown while a dead online player is counting down to leaving the room, with <see cref="textLeaveNotice"/>.</summary>
    public GameObject? leaveNotice;
    public Text? textLeaveNotice;
    public Text? textWatchedAdsCount;
    public Text? textMatchCountDown;
    public UIBlackFade? blackFade;
    public GameObject? respawnUiContainer;
    public GameObject? respawnButtonContainer;
    public GameObject? reloadTimeContainer;
    public Image? fillReloadTime;
    public Text? textReloadTimePercent;
    public UINetworkGameScores?[] uiGameScores = [];
    public UIKillNotifies? uiKillNotifies;
    public UIRandomAttributes? randomAttributes;
    public UIEquippedWeapon?[] equippedWeapons = [];
    public UIPickupWeapon?[] pickupWeapons = [];
    public GameObject? pickupWeaponContainer;
    public GameObject? matchEndUi;
    public GameObject?[] mobileOnlyUis = [];
    public bool isRespawnShown;
    public bool isRandomedAttributesShown;
    public bool canRandomAttributes;

    // Read-at-a-glance extras: current hit points and armour as bars, the table held open on Tab.
    public Image? fillHp;
    public Image? fillArmor;
    public Text? textHpCurrent;
    public Text? textArmorCurrent;
    public GameObject? scoreTablePanel;
    /// <summary>The watched-video respawn and its labelled allowance, shown in the levelling mode only (optional).</summary>
    public GameObject? watchAdsRespawnButton;
    public GameObject? watchAdsCountContainer;
    /// <summary>The plain respawn button: centred alone, to the left beside the video one (optional).</summary>
    public RectTransform? respawnButton;
    /// <summary>On the respawn panel: who knocked the player out, and with what (optional).</summary>
    public Text? textKilledBy;
    private string killedBy = "";
    /// <summary>Under the score table: what a score is made of (optional).</summary>
    public Text? textScoreMakeup;
    /// <summary>The clock's box, hidden while there is no time to show (optional).</summary>
    public GameObject? matchClockContainer;
    public string scoreTableButton = "ScoreTable";
    /// <summary>Respawns from the keyboard once the countdown is over (besides Enter).</summary>
    public const string RespawnKey = "Jump";
    /// <summary>Plays a rewarded video for a placement and reports its result (0 when watched to the end); none offline.</summary>
    public static Action<string, Action<int>>? ShowRewardedVideo { get => State.ShowRewardedVideo; set => State.ShowRewardedVideo = value; }
    /// <summary>Leaves the room; the connection manager's by default.</summary>
    public Action? leaveRoom;

    private bool started;
    private GameplayManager? makeupOf;

    /// <summary>Slots with a key of their own (1 to 9, then 0).</summary>
    public const int WeaponKeyCount = 10;

    public static string WeaponButton(int slot) => "Weapon" + (slot + 1).ToString(CultureInfo.InvariantCulture);

    public override void OnEnable()
    {
        CharacterEntity.BeforeReady += OnBeforeReady;
        // A character already in play (the HUD made late) needs no cover.
        if (BaseNetworkGameCharacter.Local is CharacterEntity { IsReady: true })
            FadeOut();
        if (started)
            return;
        started = true;
        StartCoroutine(SetupCanRandomAttributes());
    }

    public override void OnDisable() => CharacterEntity.BeforeReady -= OnBeforeReady;

    private void OnBeforeReady(CharacterEntity character)
    {
        if (!character.IsBot)
            FadeOut();
    }

    public IEnumerator SetupCanRandomAttributes()
    {
        canRandomAttributes = false;
        yield return new WaitForSeconds(1f);
        canRandomAttributes = true;
    }

    /// <summary>"m:ss" of the remaining seconds, empty once none remain.</summary>
    public static string FormatMatchTime(float remains)
    {
        if (remains <= 0f)
            return "";
        int minutes = (int)MathF.Floor(remains / 60f);
        int seconds = (int)MathF.Floor(remains - minutes * 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    /// <summary>The stat points to spend, always as a count ("0 pts", "2 pts").</summary>
    public static string StatPointText(int points) => points.ToString("N0") + " pts";

    /// <summary>The kill score in words: what a kill is worth and what each level of the victim adds.</summary>
    public static string ScoreMakeup(GameplayManager rules)
    {
        int first = rules.GetKillScore(1), perLevel = rules.GetKillScore(2) - first;
        string line = "Score: " + first.ToString("N0") + " a kill";
        if (perLevel > 0)
            line += ", +" + perLevel.ToString("N0") + " for each level the victim had past the first";
        return line;
    }

    /// <summary>Seconds left before a respawn is allowed, never below 0.</summary>
    public static float RespawnRemaining(float respawnDuration, float deathTime, float now) =>
        MathF.Max(0f, respawnDuration - (now - deathTime));

    /// <summary>The countdown to the Respawn button, said as such; empty once the button is there.</summary>
    public static string RespawnCountdownText(float remains) =>
        remains > 0f ? "Respawn in " + MathF.Ceiling(remains).ToString("N0") : "";

    /// <summary>
    /// Why and when a dead online player goes back to the lobby: a seat kept by nobody would keep
    /// the room from filling, so a player who stays down leaves it.
    /// </summary>
    public static string LeaveNoticeText(float seconds, bool canRespawn)
    {
        string n = MathF.Ceiling(seconds).ToString("N0");
        return canRespawn
            ? "Respawn within " + n + " s, or you go back to the lobby"
            : "Out of this match: back to the lobby in " + n + " s";
    }

    /// <summary>Video respawns left over those allowed, as "left/allowed".</summary>
    public static string WatchedAdsText(int available, int watched) =>
        (available - watched).ToString("N0") + "/" + available.ToString("N0");

    public override void Update()
    {
        bool mobile = Application.isMobilePlatform;
        foreach (var o in mobileOnlyUis)
            if (o != null && o.activeSelf != mobile)
                o.SetActive(mobile);
        scoreTablePanel?.SetActive(InputManager.GetButton(scoreTableButton) || (matchEndUi?.activeSelf ?? false));

        if (BaseNetworkGameCharacter.Local is not CharacterEntity c)
            return;
        var rules = GameplayManager.Singleton;
        float now = Time.unscaledTime;

        if (textScoreMakeup != null && rules != null && rules != makeupOf)
        {
            makeupOf = rules;
            Set(textScoreMakeup, ScoreMakeup(rules));
        }
        int level = c.Level, exp = c.Exp, next = rules?.GetExp(level) ?? 0;
        Set(textLevel, "LV" + level.ToString("N0"));
        Set(textExp, exp.ToString("N0") + "/" + next.ToString("N0"));
        if (fillExp != null)
            fillExp.fillAmount = next > 0 ? (float)exp / next : 0f;
        Set(textStatPoint, StatPointText(c.StatPoint));
        Set(textHp, c.TotalHp.ToString("N0"));
        Set(textArmor, c.TotalArmor.ToString("N0"));
        if (fillHp != null)
            fillHp.fillAmount = c.TotalHp > 0 ? (float)c.Hp / c.TotalHp : 0f;
        if (fillArmor != null)
            fillArmor.fillAmount = c.TotalArmor > 0 ? (float)c.Armor / c.TotalArmor : 0f;
        Set(textHpCurrent, c.Hp.ToString("N0") + " / " + c.TotalHp.ToString("N0"));
        Set(textArmorCurrent, c.Armor.ToString("N0") + " / " + c.TotalArmor.ToString("N0"));

        // Where nobody comes back (battle royale, a match that is over) the panel would offer a
        // respawn that cannot happen, over the panels that matter then.
        if (c.Hp <= 0 && rules != null && !rules.CanRespawn(c))
        {
            respawnUiContainer?.SetActive(false);
            isRespawnShown = false;
        }
        else if (c.Hp <= 0)
        {
            if (!isRespawnShown)
            {
                respawnUiContainer?.SetActive(true);
                isRespawnShown = true;
            }
            float remains = RespawnRemaining(rules?.respawnDuration ?? GameplayManager.DefaultRespawnDuration, c.DeathTime, now);
            Set(textRespawnCountDown, RespawnCountdownText(remains));
            textRespawnCountDown?.gameObject.SetActive(remains > 0f);
            Set(textKilledBy, killedBy);
            int allowance = rules?.watchAdsRespawnAvailable ?? GameplayManager.DefaultWatchAdsRespawnAvailable;
            Set(textWatchedAdsCount, WatchedAdsText(allowance, c.WatchAdsCount));
            bool videos = OffersVideoRespawn(c);
            watchAdsCountContainer?.SetActive(videos);
            bool video = videos && c.WatchAdsCount < allowance;
            if (watchAdsRespawnButton != null && watchAdsRespawnButton.activeSelf != video)
            {
                watchAdsRespawnButton.SetActive(video);
                if (respawnButton != null)
                    Engine.UI.UiFactory.Place(respawnButton, video ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, System.Numerics.Vector2.Zero,
                        new System.Numerics.Vector2(video ? 186 : 220, 48));
            }
            respawnButtonContainer?.SetActive(remains <= 0f);
            if (remains <= 0f && !CharacterEntity.IsTyping() && (InputManager.GetButtonDown(RespawnKey) || InputManager.GetButtonDown("Submit")))
                Respawn();
        }
        else
        {
            respawnUiContainer?.SetActive(false);
            isRespawnShown = false;
            if (c.Hp > 0)
                killedBy = "";
        }

        float? leaving = c.SecondsUntilLeavingDead(now);
        if (leaveNotice != null && leaveNotice.activeSelf != leaving.HasValue)
            leaveNotice.SetActive(leaving.HasValue);
        if (leaving is float seconds)
            Set(textLeaveNotice, LeaveNoticeText(seconds, rules == null || rules.CanRespawn(c)));

        if (randomAttributes != null)
        {
            if (c.IsDead || c.StatPoint <= 0 || !canRandomAttributes || MatchEnded(c))
            {
                if (randomAttributes.IsVisible())
                    randomAttributes.Hide();
                isRandomedAttributesShown = false;
            }
            else if (!isRandomedAttributesShown)
            {
                isRandomedAttributesShown = true;
                randomAttributes.uiGameplay = this;
                randomAttributes.Show();
                randomAttributes.Random();
            }
        }

        for (int i = 0; i < equippedWeapons.Length; i++)
        {
            var entry = equippedWeapons[i];
            if (entry == null)
                continue;
            entry.indexInAvailableList = i;
            var slot = i < c.equippedWeapons.Length ? c.equippedWeapons[i] : EquippedWeapon.Empty;
            // After the end the table takes the screen; no slot is needed any more.
            bool has = !slot.IsEmpty() && slot.weaponId != 0 && !MatchEnded(c);
            if (has)
                entry.equippedWeapon = slot;
            entry.gameObject.SetActive(has);
        }

        UpdatePickups(c);
        for (int i = 0; i < WeaponKeyCount && i < equippedWeapons.Length; i++)
        {
            if (equippedWeapons[i] is { } slot && slot.gameObject.activeSelf && !CharacterEntity.IsTyping() && InputManager.GetButtonDown(WeaponButton(i)))
                slot.OnClickSelectWeapon();
        }

        if (c.IsReloading)
        {
            reloadTimeContainer?.SetActive(true);
            float rate = Mathf.Clamp01(c.FinishReloadTimeRate);
            if (fillReloadTime != null)
                fillReloadTime.fillAmount = rate;
            Set(textReloadTimePercent, (rate * 100f).ToString("N0") + "%");
        }
        else
            reloadTimeContainer?.SetActive(false);

        if (c.NetworkManager is BaseNetworkGameManager manager)
        {
            string clock = FormatMatchTime(manager.RemainsMatchTime);
            Set(textMatchCountDown, clock);
            // A match without a clock shows no empty box.
            if (matchClockContainer != null && matchClockContainer.activeSelf != (clock.Length > 0))
                matchClockContainer.SetActive(clock.Length > 0);
            matchEndUi?.SetActive(manager.IsMatchEnded);
        }
    }

    private void UpdatePickups(CharacterEntity c)
    {
        // Nothing to take while dead or after the end (and the respawn panel needs the room).
        pickupWeaponContainer?.SetActive(c.PickableEntities.Count > 0 && !c.IsDead && !MatchEnded(c));
        int next = 0;
        foreach (var pickable in c.PickableEntities)
        {
            if (pickable is not PickupEntity pickup)
                continue;
            while (next < pickupWeapons.Length && pickupWeapons[next] == null)
                next++;
            if (next >= pickupWeapons.Length)
                break;
            var entry = pickupWeapons[next++]!;
            entry.pickupEntity = pickup;
            entry.gameObject.SetActive(true);
        }
        for (; next < pickupWeapons.Length; next++)
        {
            var entry = pickupWeapons[next];
            if (entry == null)
                continue;
            entry.pickupEntity = null;
            entry.gameObject.SetActive(false);
        }
    }

    /// <summary>Whether the match's rule keeps a character's progress through a watched-video respawn.</summary>
    private static bool OffersVideoRespawn(CharacterEntity c) =>
        ShowRewardedVideo != null && c.NetworkManager is BaseNetworkGameManager { gameRule: IONetworkGameRule { OffersVideoRespawn: true } };

    private static bool MatchEnded(CharacterEntity c) => c.NetworkManager is BaseNetworkGameManager { IsMatchEnded: true };

    public void AddAttribute(int id)
    {
        if (BaseNetworkGameCharacter.Local is not CharacterEntity c || c.StatPoint <= 0)
            return;
        c.CmdAddAttribute(id);
        StartCoroutine(SetupCanRandomAttributes());
    }

    public void Respawn()
    {
        if (BaseNetworkGameCharacter.Local is CharacterEntity c)
            c.CmdRespawn(false);
    }

    public void WatchAdsRespawn()
    {
        if (BaseNetworkGameCharacter.Local is not CharacterEntity c)
            return;
        if (c.WatchAdsCount >= (GameplayManager.Singleton?.watchAdsRespawnAvailable ?? GameplayManager.DefaultWatchAdsRespawnAvailable))
        {
            c.CmdRespawn(false);
            return;
        }
        string placement = GameInstance.Singleton?.watchAdsRespawnPlacement ?? "";
        if (ShowRewardedVideo == null)
        {
            Log.Warning("[UIGameplay] No rewarded video can be shown here");
            return;
        }
        ShowRewardedVideo(placement, result =>
        {
            if (result == 0 && BaseNetworkGameCharacter.Local is CharacterEntity local)
                local.CmdRespawn(true);
        });
    }

    public void ExitGame()
    {
        var leave = leaveRoom ?? (() => SimpleRoomNetworkManager.Singleton?.LeaveRoom());
        if (blackFade == null)
        {
            Destroy(gameObject);
            leave();
            return;
        }
        void OnceFaded()
        {
            blackFade.onFadeIn.Remove(OnceFaded);
            leave();
        }
        blackFade.onFadeIn.Add(OnceFaded);
        blackFade.FadeIn();
    }

    public void FadeIn() => blackFade?.FadeIn();

    public void FadeOut()
    {
        if (blackFade == null)
            return;
        if (!blackFade.onFadeOut.Contains(OnCoverOff))
            blackFade.onFadeOut.Add(OnCoverOff);
        blackFade.FadeOut();
    }

    private void OnCoverOff()
    {
        blackFade?.onFadeOut.Remove(OnCoverOff);
        Log.Info("[UIGameplay] The cover is off: the match is in view");
    }

    public void UpdateRankings(NetworkGameScore[] rankings)
    {
        foreach (var table in uiGameScores)
            table?.UpdateRankings(rankings);
    }

    public const string UnknownWeaponName = "Unknow Weapon";

    /// <summary>The weapon's title and icon for a kill notice, or "Unknow Weapon" and none.</summary>
    public static (string Name, Texture? Icon) KillWeapon(string weaponId)
    {
        var weapon = GameInstance.GetWeapon(MonetizationUtils.MakeHashId(weaponId));
        return weapon == null ? (UnknownWeaponName, null) : (weapon.GetTitle(), IconLibrary.Get(weapon.iconTexture));
    }

    public void KillNotify(string killerName, string victimName, string weaponId)
    {
        var (name, icon) = KillWeapon(weaponId);
        uiKillNotifies?.Notify(TeamName(killerName), TeamName(victimName), name, icon);
        if (BaseNetworkGameCharacter.Local is CharacterEntity local && local.PlayerName == victimName)
            killedBy = KilledByText(TeamName(killerName), name);
    }

    /// <summary>The respawn panel's line about the kill: "by Ace's Hand Cannon".</summary>
    public static string KilledByText(string killerName, string weaponName) => "by " + killerName + "'s " + weaponName;

    /// <summary>In a team game a name in the kill feed takes its fighter's team colour.</summary>
    private static string TeamName(string playerName)
    {
        if (BaseNetworkGameManager.Singleton is not { gameRule.IsTeamGameplay: true } manager)
            return playerName;
        foreach (var c in manager.Characters)
            if (c is { IsDestroyed: false } && c.PlayerName == playerName)
                return TeamColors.Mark(playerName, c.PlayerTeam);
        return playerName;
    }

    private static void Set(Text? text, string value)
    {
        if (text != null && text.text != value)
            text.text = value;
    }
}
