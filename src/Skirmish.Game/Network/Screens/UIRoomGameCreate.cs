/*
 * Runs one form in two modes, creating a room or changing the one the host is in. Show and
 * ShowForUpdate both pass through SetupForm, and isForUpdate then decides which buttons act.
 * Choosing a map rebuilds the rule list, and choosing a rule resets the option boxes to that
 * rule's defaults, so values must be filled in the order map, rule, options. Typed values stay in
 * the boxes until ApplyForm copies them to the manager, while the map's scene is sent on
 * selection. The create buttons call ApplyForm first, because the manager's create calls take no
 * arguments.
 */
using System.Globalization;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// The room creation form: name, password, seats, map and rule with its options. The host opens
/// it for update from the waiting room to change the room's settings.
/// </summary>
public class UIRoomGameCreate : UIBase
{
    public string defaultRoomName = "Let's play together !!";
    public byte maxPlayerCustomizable = 32;
    public bool maxPlayerMustBeEvenNumber;
    public InputField? inputRoomName;
    public InputField? inputRoomPassword;
    public InputField? inputMaxPlayer;
    public InputField? inputBotCount;
    public InputField? inputMatchTime;
    public InputField? inputMatchKill;
    public InputField? inputMatchScore;
    public GameObject? containerBotCount;
    public GameObject? containerMatchTime;
    public GameObject? containerMatchKill;
    public GameObject? containerMatchScore;
    public RawImage? previewImage;
    public Dropdown? mapList;
    public Dropdown? gameRuleList;
    public List<MapSelection> maps = [];
    public List<GameObject> createUiObjects = [];
    public List<GameObject> updateUiObjects = [];
    /// <summary>
    /// Rules of the selected map, in the same order as the options of gameRuleList; OnMapListChange
    /// replaces the list, so a rule index is only valid for the current map.
    /// </summary>
    public List<BaseNetworkGameRule> gameRules = [];
    /// <summary>
    /// While true, ApplyForm and OnMaxPlayerChanged do nothing; ShowForUpdate sets it while it
    /// fills the form.
    /// </summary>
    public bool dontApplyUpdates;
    public bool isForUpdate;

    /// <summary>
    /// Keeps the listeners from being added again each time the form is shown.
    /// </summary>
    private bool listening;

    private static IReadOnlyList<MapSelection> InstanceMaps => BaseNetworkGameInstance.Singleton?.maps ?? [];

    public override void Start()
    {
        // The form's own maps serve only when the game instance has none; a list already set there
        // is kept, and the drop-down reads that one.
        var instance = BaseNetworkGameInstance.Singleton;
        if (maps.Count > 0 && instance != null && instance.maps.Count == 0)
            UpdateNetworkGameInstanceMaps();
    }

    /// <summary>Hands the form's own map list to the game instance.</summary>
    public void UpdateNetworkGameInstanceMaps()
    {
        if (BaseNetworkGameInstance.Singleton is { } instance)
        {
            instance.maps = [.. maps];
            instance.SetupMaps();
        }
    }

    public override void Show()
    {
        base.Show();
        SetupForm();
        isForUpdate = false;
    }

    private void SetupForm()
    {
        Listen();
        if (mapList != null)
        {
            mapList.ClearOptions();
            mapList.AddOptions(InstanceMaps.Select(m => m.mapName));
            mapList.SetValueWithoutNotify(0);
        }
        if (inputRoomName != null)
            inputRoomName.text = defaultRoomName;
        if (inputRoomPassword != null)
            inputRoomPassword.text = "";
        if (inputMaxPlayer != null)
        {
            inputMaxPlayer.contentType = InputField.ContentType.IntegerNumber;
            inputMaxPlayer.SetTextWithoutNotify(maxPlayerCustomizable.ToString(CultureInfo.InvariantCulture));
            OnMaxPlayerChanged(inputMaxPlayer.text);
        }
        // The call is explicit because SetValueWithoutNotify raises no change event; without it
        // the rule list and option boxes would keep their former contents.
        OnMapListChange(mapList?.value ?? 0);
        foreach (var o in createUiObjects)
            o.SetActive(true);
        foreach (var o in updateUiObjects)
            o.SetActive(false);
    }

    private void Listen()
    {
        if (listening)
            return;
        listening = true;
        mapList?.onValueChanged.AddListener(OnMapListChange);
        gameRuleList?.onValueChanged.AddListener(OnGameRuleListChange);
        // Seats are checked when editing ends, not on each keystroke, so a half-typed number is
        // not rewritten under the player's hands.
        inputMaxPlayer?.onEndEdit.AddListener(OnMaxPlayerChanged);
        inputBotCount?.onValueChanged.AddListener(OnBotCountChanged);
        inputMatchTime?.onValueChanged.AddListener(OnMatchTimeChanged);
        inputMatchKill?.onValueChanged.AddListener(OnMatchKillChanged);
        inputMatchScore?.onValueChanged.AddListener(OnMatchScoreChanged);
    }

    public MapSelection? GetSelectedMap()
    {
        string caption = Caption(mapList);
        // Matches by shown name against the instance's maps; with two maps of the same name, the
        // first is taken.
        return InstanceMaps.FirstOrDefault(m => m.mapName == caption);
    }

    public BaseNetworkGameRule? GetSelectedGameRule()
    {
        string caption = Caption(gameRuleList);
        return gameRules.FirstOrDefault(r => r.title == caption);
    }

    private static string Caption(Dropdown? d) =>
        d != null && d.value >= 0 && d.value < d.options.Count ? d.options[d.value].text : "";

    /// <summary>
    /// The index is not used: the map is found from the drop-down's caption, so mapList must
    /// already hold the new value. The rule list is cleared before the check, so a failed lookup
    /// leaves it without options.
    /// </summary>
    public void OnMapListChange(int index)
    {
        gameRuleList?.ClearOptions();
        var map = GetSelectedMap();
        if (map == null)
        {
            Log.Error("[UIRoomGameCreate] Invalid map selection");
            return;
        }
        SimpleRoomNetworkManager.Singleton?.SetRoomOnlineScene(map.scene.sceneName);
        if (previewImage != null)
            previewImage.gameObject.SetActive(map.previewImage.Length > 0);
        // OfType skips null results of FindRule, so option i of the drop-down stays paired with
        // gameRules[i].
        gameRules = [.. map.availableGameRules.Select(RoomTexts.FindRule).OfType<BaseNetworkGameRule>()];
        if (gameRuleList != null)
        {
            gameRuleList.AddOptions(gameRules.Select(r => r.title));
            gameRuleList.SetValueWithoutNotify(0);
        }
        OnGameRuleListChange(gameRuleList?.value ?? 0);
    }

    public void OnGameRuleListChange(int index)
    {
        var rule = GetSelectedGameRule();
        if (rule == null)
        {
            Log.Error("[UIRoomGameCreate] Invalid game rule selection");
            return;
        }
        containerBotCount?.SetActive(rule.HasOptionBotCount);
        containerMatchTime?.SetActive(rule.HasOptionMatchTime);
        containerMatchKill?.SetActive(rule.HasOptionMatchKill);
        containerMatchScore?.SetActive(rule.HasOptionMatchScore);
        // Overwrites what was typed, as the defaults belong to the rule; callers that want other
        // values must set them after this.
        SetWhole(inputBotCount, rule.defaultBotCount);
        SetWhole(inputMatchTime, rule.defaultMatchTime);
        SetWhole(inputMatchKill, rule.defaultMatchKill);
        SetWhole(inputMatchScore, rule.defaultMatchScore);
    }

    private static void SetWhole(InputField? input, int value)
    {
        if (input == null)
            return;
        input.contentType = InputField.ContentType.IntegerNumber;
        input.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The seat count the form accepts for <paramref name="text"/>.</summary>
    public byte NormalizeMaxPlayer(string? text)
    {
        // NumberStyles.None admits digits only, so "-4", " 8" and "300" (too big for a byte) fail
        // and become the maximum. With a limit of 32, "40" parses and is then cut to 32.
        if (!byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out byte n))
            n = maxPlayerCustomizable;
        if (n > maxPlayerCustomizable)
            n = maxPlayerCustomizable;
        if (n == 0)
            n = 1;
        // Clears the lowest bit, so an odd count goes down, 7 to 6, and cannot pass the limit.
        if (maxPlayerMustBeEvenNumber && n % 2 == 1)
            n = (byte)(n & ~1);
        return n;
    }

    public void OnMaxPlayerChanged(string text)
    {
        if (dontApplyUpdates || inputMaxPlayer == null)
            return;
        inputMaxPlayer.SetTextWithoutNotify(NormalizeMaxPlayer(text).ToString(CultureInfo.InvariantCulture));
    }

    public void OnBotCountChanged(string text) => ResetIfNotWhole(inputBotCount, text);
    public void OnMatchTimeChanged(string text) => ResetIfNotWhole(inputMatchTime, text);
    public void OnMatchKillChanged(string text) => ResetIfNotWhole(inputMatchKill, text);
    public void OnMatchScoreChanged(string text) => ResetIfNotWhole(inputMatchScore, text);
    public void OnRoomNameChanged(string text) { }
    public void OnRoomPasswordChanged(string text) { }

    /// <summary>
    /// Runs on each change, so an emptied box or a number beyond int, such as 3000000000, turns
    /// into 0 at once. "-5" passes here and is raised to 0 by Whole.
    /// </summary>
    private static void ResetIfNotWhole(InputField? input, string text)
    {
        if (input != null && !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            input.SetTextWithoutNotify("0");
    }

    /// <summary>
    /// A negative number counts as 0; a missing box or unreadable text gives the fallback, the
    /// rule's default.
    /// </summary>
    private static int Whole(InputField? input, int fallback) =>
        input != null && int.TryParse(input.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Max(0, v) : fallback;

    /// <summary>Puts the form into the manager (and, for the host in a room, into the room).</summary>
    public void ApplyForm()
    {
        if (dontApplyUpdates)
            return;
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null)
            return;
        manager.SetRoomName(inputRoomName != null ? inputRoomName.text : defaultRoomName);
        manager.SetRoomPassword(inputRoomPassword?.text ?? "");
        byte seats = NormalizeMaxPlayer(inputMaxPlayer?.text ?? "0");
        // Writes the accepted count back, so the box shows what the manager is given.
        inputMaxPlayer?.SetTextWithoutNotify(seats.ToString(CultureInfo.InvariantCulture));
        manager.SetMaxConnections(seats);
        var rule = GetSelectedGameRule();
        if (rule == null)
            return;   // nothing to choose from: the room keeps the manager's rule
        // The options are stored on the rule object itself, before SetGameRule receives it. A
        // manager that is not a BaseNetworkGameManager gets no rule.
        rule.botCount = Whole(inputBotCount, rule.defaultBotCount);
        rule.matchTime = Whole(inputMatchTime, rule.defaultMatchTime);
        rule.matchKill = Whole(inputMatchKill, rule.defaultMatchKill);
        rule.matchScore = Whole(inputMatchScore, rule.defaultMatchScore);
        (manager as BaseNetworkGameManager)?.SetGameRule(rule);
    }

    public void OnClickCreateGame()
    {
        if (isForUpdate)
        {
            Log.Warning("[UIRoomGameCreate] The dialog showed for update, cannot use for create game or room");
            return;
        }
        ApplyForm();
        SimpleRoomNetworkManager.Singleton?.CreateRoom();
        Hide();
    }

    public void OnClickCreateWaitingRoom()
    {
        if (isForUpdate)
        {
            Log.Warning("[UIRoomGameCreate] The dialog showed for update, cannot use for create game or room");
            return;
        }
        ApplyForm();
        SimpleRoomNetworkManager.Singleton?.CreateWaitingRoom();
        Hide();
    }

    /// <summary>
    /// Accepts only a form opened by ShowForUpdate; isForUpdate stays true after Hide and is
    /// cleared by the next Show.
    /// </summary>
    public void OnClickUpdateWaitingRoom()
    {
        if (!isForUpdate)
        {
            Log.Warning("[UIRoomGameCreate] The dialog not showed for update, cannot use for update waiting room");
            return;
        }
        ApplyForm();
        Hide();
    }

    public void ShowForUpdate()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        // Only the master client inside a room may edit its settings; anyone else has the form
        // closed instead.
        if (manager == null || !RoomService.IsMasterClient || !RoomService.InRoom)
        {
            Hide();
            return;
        }
        // Calls base.Show rather than Show, which would fill the form as for a new room and clear
        // isForUpdate.
        base.Show();
        dontApplyUpdates = true;
        SetupForm();
        // SetupForm has filled in the defaults for a new room, so the room's own values go in
        // after it.
        if (inputRoomName != null)
            inputRoomName.text = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_ROOM_NAME, "");
        if (inputRoomPassword != null)
            inputRoomPassword.text = manager.roomPassword;
        if (inputMaxPlayer != null)
            inputMaxPlayer.SetTextWithoutNotify((RoomService.Room?.MaxPlayers ?? 0).ToString(CultureInfo.InvariantCulture));
        string scene = manager.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_SCENE_NAME, "");
        if (mapList != null)
        {
            // A scene not among the maps gives -1 and leaves the first map selected.
            int mapIndex = InstanceMaps.ToList().FindIndex(m => m.scene.sceneName == scene);
            if (mapIndex >= 0)
                mapList.SetValueWithoutNotify(mapIndex);
            dontApplyUpdates = false;   // the map's scene must reach the manager
            OnMapListChange(mapList.value);
            dontApplyUpdates = true;
        }
        string ruleName = manager.GetRoomProperty(BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE, "");
        if (gameRuleList != null)
        {
            // Searches by name, the key stored in the room, whereas GetSelectedGameRule goes by
            // title. Must follow OnMapListChange, which has just rebuilt gameRules.
            int ruleIndex = gameRules.FindIndex(r => r.name == ruleName);
            if (ruleIndex >= 0)
                gameRuleList.SetValueWithoutNotify(ruleIndex);
            OnGameRuleListChange(gameRuleList.value);
        }
        // Comes after OnGameRuleListChange, which put the rule's defaults in these boxes.
        FillIfPresent(inputBotCount, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_BOT_COUNT);
        FillIfPresent(inputMatchTime, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_TIME);
        FillIfPresent(inputMatchKill, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_KILL);
        FillIfPresent(inputMatchScore, manager, BaseNetworkGameManager.CUSTOM_ROOM_GAME_RULE_MATCH_SCORE);
        dontApplyUpdates = false;
        foreach (var o in createUiObjects)
            o.SetActive(false);
        foreach (var o in updateUiObjects)
            o.SetActive(true);
        isForUpdate = true;
    }

    private static void FillIfPresent(InputField? input, SimpleRoomNetworkManager manager, string key)
    {
        // int.MinValue stands for a property the room does not have; the box then keeps the rule's
        // default.
        int value = manager.GetRoomProperty(key, int.MinValue);
        if (input != null && value != int.MinValue)
            input.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
    }
}
