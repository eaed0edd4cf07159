/*
 * Builds the start menu in code and starts matches from it. Build makes the camera and canvas, and
 * Lay fills the canvas with the buttons, the map and rule dropdowns, a message dialog and the box
 * for the last result. Picking a map refills the rules through FillRules, so the dropdown's index
 * and ruleChoices keep matching. Quick Play and the chosen match both end in Play, which shows a
 * refused start in the dialog.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Economy;
using Color = Skirmish.Engine.Color;

namespace Skirmish.Game.Screens;

/// <summary>
/// The first screen: Quick Play (a deathmatch against bots on the arena), or a map and rule set
/// of one's choosing, and Quit. Also shows the last match's result when it paid a reward.
/// </summary>
public class StartScreen : Behaviour
{
    /// <summary>
    /// Also preselected in the map dropdown, so the map chosen at first is the Quick Play one if it
    /// exists.
    /// </summary>
    public const string QuickPlayMap = "arena";
    public const string QuickPlayRule = "DeathMatch";

    private Dropdown? maps;
    private Dropdown? rules;
    /// <summary>
    /// The rules of the selected map, in the order of the dropdown's options. PlayChosen turns the
    /// dropdown's index into an id through it, so both have to be replaced together.
    /// </summary>
    private List<(string Id, string Title)> ruleChoices = [];
    private UIMessageDialog? dialog;

    /// <summary>
    /// Needs nothing in the scene beforehand: it brings its own camera, which only clears to a
    /// plain colour behind the canvas, and the audio listener.
    /// </summary>
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.07f, 0.09f, 0.13f);
        camera.gameObject.AddComponent<AudioListener>();
        var canvas = UiFactory.ScreenCanvas("StartScreen");
        canvas.gameObject.AddComponent<StartScreen>().Lay(canvas.rectTransform);
    }

    /// <summary>
    /// Creates the controls in drawing order, the backdrop first so that the rest lies over it. The
    /// maps and rules fields must both be set before FillRules is called.
    /// </summary>
    private void Lay(RectTransform root)
    {
        var theme = UiTheme.current;
        var back = UiFactory.CreateElement("Backdrop", root).AddComponent<Image>();
        back.color = theme.background;
        UiFactory.Stretch(back.rectTransform);

        var title = GameplayHud.Text(root, "SKIRMISH", 64, TextAnchor.MiddleCenter, new Vector2(0, -70), new Vector2(600, 80), theme.accent, bold: true, anchor: TextAnchor.UpperCenter);
        title.gameObject.name = "Title";
        GameplayHud.Text(root, "Arena shooter", 20, TextAnchor.MiddleCenter, new Vector2(0, -146), new Vector2(600, 28), theme.textMuted, anchor: TextAnchor.UpperCenter);

        var box = GameplayHud.Area(root, "Menu", TextAnchor.MiddleCenter, new Vector2(0, -50), new Vector2(420, 380), raised: true);
        var quick = UiFactory.Button(box, "Quick Play", QuickPlay, 64, primary: true);
        quick.gameObject.name = "QuickPlay";
        quick.GetComponentInChildren<Text>()!.fontSize = 26;
        UiFactory.Place(quick.GetComponent<RectTransform>()!, TextAnchor.UpperCenter, new Vector2(0, -20), new Vector2(380, 64));
        GameplayHud.Text(box, "Deathmatch against bots on the arena", 14, TextAnchor.UpperCenter, new Vector2(0, -90), new Vector2(380, 20), theme.textMuted, anchor: TextAnchor.UpperCenter);

        GameplayHud.Text(box, "Map", 16, TextAnchor.MiddleLeft, new Vector2(20, -130), new Vector2(80, 40), theme.text);
        var mapList = Matches.Maps;
        // A map without a name is listed by its id. If the Quick Play map is missing, IndexOfMap
        // gives -1 and the first map is selected.
        maps = UiFactory.Dropdown(box, mapList.Select(m => m.mapName.Length > 0 ? m.mapName : m.GetId()), Math.Max(0, IndexOfMap(QuickPlayMap)));
        maps.gameObject.name = "MapChoice";
        UiFactory.Place(maps.GetComponent<RectTransform>()!, TextAnchor.UpperLeft, new Vector2(100, -130), new Vector2(300, 40));
        maps.onValueChanged.AddListener(_ => FillRules());

        GameplayHud.Text(box, "Rules", 16, TextAnchor.MiddleLeft, new Vector2(20, -182), new Vector2(80, 40), theme.text);
        // Starts empty, because its options depend on the map; FillRules supplies them just below.
        rules = UiFactory.Dropdown(box, [], 0);
        rules.gameObject.name = "RuleChoice";
        UiFactory.Place(rules.GetComponent<RectTransform>()!, TextAnchor.UpperLeft, new Vector2(100, -182), new Vector2(300, 40));
        // Called by hand for the first map, as the listener above only answers later changes.
        FillRules();

        var play = UiFactory.Button(box, "Play this", PlayChosen, 48);
        play.gameObject.name = "PlayChosen";
        UiFactory.Place(play.GetComponent<RectTransform>()!, TextAnchor.UpperCenter, new Vector2(0, -244), new Vector2(380, 48));
        var quit = UiFactory.Button(box, "Quit", Application.Quit, 44);
        UiFactory.Place(quit.GetComponent<RectTransform>()!, TextAnchor.LowerCenter, new Vector2(0, 18), new Vector2(180, 44));

        GameplayHud.Text(root, "WASD move · mouse aim · left button fire · right button block · Space jump · Shift dash · R reload · Tab scores · Esc pause",
            14, TextAnchor.MiddleCenter, new Vector2(0, 18), new Vector2(1000, 24), theme.textMuted, anchor: TextAnchor.LowerCenter);

        var dialogBox = GameplayHud.Area(root, "Dialog", TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(460, 200), raised: true);
        dialog = dialogBox.gameObject.AddComponent<UIMessageDialog>();
        dialog.textMessage = GameplayHud.Text(dialogBox, "", 18, TextAnchor.UpperCenter, new Vector2(0, -24), new Vector2(420, 100), theme.text, anchor: TextAnchor.UpperCenter);
        var ok = UiFactory.Button(dialogBox, "OK", dialog.Hide, 44, primary: true);
        UiFactory.Place(ok.GetComponent<RectTransform>()!, TextAnchor.LowerCenter, new Vector2(0, 16), new Vector2(160, 44));
        // The dialog stays hidden until Play has an error to show.
        dialogBox.gameObject.SetActive(false);

        BuildLastResult(root);
    }

    /// <summary>
    /// Prepares the result box and hands it to a MatchRewardHandler. The texts are empty and the
    /// box is hidden here; filling and showing it is left to those components.
    /// </summary>
    private void BuildLastResult(RectTransform root)
    {
        var theme = UiTheme.current;
        var box = GameplayHud.Area(root, "LastMatchResult", TextAnchor.MiddleRight, new Vector2(-24, -50), new Vector2(220, 200));
        var result = box.gameObject.AddComponent<UILastMatchResult>();
        GameplayHud.Text(box, "Last match", 16, TextAnchor.UpperCenter, new Vector2(0, -10), new Vector2(200, 22), theme.textMuted, anchor: TextAnchor.UpperCenter);
        result.textRank = GameplayHud.Text(box, "", 40, TextAnchor.UpperCenter, new Vector2(0, -34), new Vector2(200, 48), theme.accent, bold: true, anchor: TextAnchor.UpperCenter);
        var list = UiFactory.CreateElement("Rewards", box).GetComponent<RectTransform>()!;
        UiFactory.Place(list, TextAnchor.UpperCenter, new Vector2(0, -90), new Vector2(200, 100));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        // Keeps the layout group from setting the heights, so each line holds the 24 given by its
        // sizeDelta.
        layout.childControlHeight = false;
        result.container = list.transform;
        // The prefab is a function here: it builds one label under the given parent and returns
        // its object. An amount of 1500 with the id GOLD gives "+1,500 GOLD" in English number
        // format.
        result.uiCurrencyPrefab = (parent, currency) =>
        {
            var t = UiFactory.Label((RectTransform)parent.GetComponent<RectTransform>()!, "+" + currency.amount.ToString("N0") + " " + currency.id, 16, TextAnchor.MiddleCenter);
            t.rectTransform.sizeDelta = new Vector2(200, 24);
            return t.gameObject;
        };
        result.uiProductPrefab = (parent, product) =>
        {
            var t = UiFactory.Label((RectTransform)parent.GetComponent<RectTransform>()!, product.GetTitle(), 16, TextAnchor.MiddleCenter);
            t.rectTransform.sizeDelta = new Vector2(200, 24);
            return t.gameObject;
        };
        box.gameObject.SetActive(false);
        // On an object of its own, because the result box is inactive and a component on it
        // wouldn't be updated.
        var handler = new GameObject("MatchRewardHandler").AddComponent<MatchRewardHandler>();
        handler.uiLastMatchResult = result;
    }

    /// <summary>
    /// Compares ids without regard to case and returns -1 when none matches, so callers have to
    /// handle that before using it as an index.
    /// </summary>
    private static int IndexOfMap(string id)
    {
        var list = Matches.Maps;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].GetId(), id, StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>
    /// Reloads the rules for the selected map. The old rule choice isn't carried over: each change
    /// of map goes back to deathmatch, or to the first rule where the map has none.
    /// </summary>
    private void FillRules()
    {
        if (maps == null || rules == null)
            return;
        var list = Matches.Maps;
        // With no maps, or an index outside the list, the choices become empty, and PlayChosen
        // then does nothing.
        ruleChoices = maps.value >= 0 && maps.value < list.Count ? Matches.RulesOf(list[maps.value]) : [];
        rules.options = [.. ruleChoices.Select(r => new Dropdown.OptionData(r.Title))];
        int dm = ruleChoices.FindIndex(r => r.Id == QuickPlayRule);
        rules.value = Math.Max(0, dm);
        // The index is often the same as before, 0 for example, while the options behind it are
        // new, so the caption is redrawn explicitly.
        rules.RefreshShownValue();
    }

    public void QuickPlay() => Play(QuickPlayMap, QuickPlayRule);

    /// <summary>
    /// Starts the selected pair. The map index is applied to Matches.Maps again, so that list must
    /// keep the order it had when the dropdown was filled.
    /// </summary>
    public void PlayChosen()
    {
        var list = Matches.Maps;
        // An empty rule list is caught here as well: index 0 is not below a count of 0, so nothing
        // is started.
        if (maps == null || rules == null || maps.value < 0 || maps.value >= list.Count || rules.value < 0 || rules.value >= ruleChoices.Count)
            return;
        Play(list[maps.value].GetId(), ruleChoices[rules.value].Id);
    }

    /// <summary>
    /// An ArgumentException from Matches.Start is treated as a refusal: it is logged and its
    /// message shown, and the menu stays usable. Other exceptions pass through to the caller.
    /// </summary>
    private void Play(string map, string rule)
    {
        try
        {
            Matches.Start(map, rule);
        }
        catch (ArgumentException e)
        {
            Log.Error("[StartScreen] " + e.Message);
            dialog?.Show(e.Message);
        }
    }
}
