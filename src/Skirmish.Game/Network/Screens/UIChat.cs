/*
 * Runs a match's chat line and builds the overlay that holds it. BuildMatchOverlay makes the
 * canvas, wires a UIChat to its input field and buttons, and adds the room line and the notice
 * text beside it. From then on Update reads the keys: they open the line, send its text or close
 * it, and what is sent goes out through the local ChatterEntity. The open state is kept in
 * enterChatFieldVisible and mirrored to the static IsTyping, which lives in per-world state so
 * that other code can ask without a reference to this component.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// The chat line of a match: the chat key opens it and sends what was typed; the buttons send
/// emoticons. While it is open, typing goes to it and not to the character.
/// </summary>
public class UIChat : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public bool IsTyping;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public GameObject? enterChatRoot;
    public InputField? enterChatField;
    public KeyCode enterChatKey = KeyCode.Return;
    public bool enterChatFieldVisible;

    /// <summary>
    /// Unscaled time of the next AttachToCharacters call. It starts at 0, so the first Update
    /// attaches at once.
    /// </summary>
    private float nextAttach;

    /// <summary>The chat line has the keyboard: character control reads no keys meanwhile.</summary>
    public static bool IsTyping { get => State.IsTyping; private set => State.IsTyping = value; }

    public override void Awake() => HideEnterChatField();

    /// <summary>
    /// The flag lives in the world's state, not in this component, so it would stay true if the
    /// overlay were destroyed with the line open.
    /// </summary>
    public override void OnDestroy() => IsTyping = false;

    public override void Update()
    {
        if (Time.unscaledTime >= nextAttach)
        {
            // Four passes a second rather than one a frame. Unscaled time keeps them coming when
            // the game's time scale is 0.
            nextAttach = Time.unscaledTime + 0.25f;
            ChatterEntity.AttachToCharacters();
        }
        // The keypad's Enter counts too, but just while the chat key is Return; a rebound key
        // stands alone.
        if (Input.GetKeyDown(enterChatKey) || (enterChatKey == KeyCode.Return && Input.GetKeyDown(KeyCode.KeypadEnter)))
        {
            if (enterChatFieldVisible)
                SendChatMessage();
            else
                ShowEnterChatField();
        }
        else if (enterChatFieldVisible && Input.GetKeyDown(KeyCode.Escape))
        {
            HideEnterChatField();
        }
        // Brings the flag back in step each frame, as enterChatFieldVisible is public and may be
        // changed without the Show and Hide methods.
        IsTyping = enterChatFieldVisible;
    }

    public void ShowEnterChatField()
    {
        enterChatRoot?.SetActive(true);
        if (enterChatField != null)
        {
            EventSystem.current?.SetSelectedGameObject(enterChatField.gameObject);
            enterChatField.ActivateInputField();
        }
        enterChatFieldVisible = true;
        IsTyping = true;
    }

    public void HideEnterChatField()
    {
        enterChatField?.DeactivateInputField();
        enterChatRoot?.SetActive(false);
        enterChatFieldVisible = false;
        IsTyping = false;
    }

    public void SendChatMessage()
    {
        // Without a local chatter the line stays open and keeps its text, so the player can send
        // it again later.
        if (ChatterEntity.Local is not { } chatter || enterChatField == null)
            return;
        string text = enterChatField.text.Trim();
        if (text.Length == 0)
        {
            // Blank text is not sent and does not close the line; the field is activated again so
            // that typing can go on.
            enterChatField.ActivateInputField();
            return;
        }
        // Emptied here because hiding leaves the text alone, and the sent message would be there
        // at the next opening.
        enterChatField.text = "";
        chatter.CmdSendChat(text);
        HideEnterChatField();
    }

    public void SendEmoticon(int id) => ChatterEntity.Local?.CmdSendEmoticon(id);

    /// <summary>A match's online line: chat, the emoticon buttons, the room, and the notices of players coming and going.</summary>
    public static UIChat BuildMatchOverlay()
    {
        var theme = UiTheme.current;
        var canvas = UiFactory.ScreenCanvas("Match Online", sortingOrder: 20);
        // Kept inactive until the end of the method, so that the components are switched on with
        // their fields already assigned.
        canvas.gameObject.SetActive(false);
        var root = canvas.rectTransform;

        var line = UiFactory.Panel(root, "Chat Line", raised: true);
        // Above the HUD's health panel and clear of the weapon slots.
        UiFactory.Place(line.rectTransform, TextAnchor.LowerLeft, new System.Numerics.Vector2(16, 158), new System.Numerics.Vector2(520, 56));
        var field = UiFactory.InputField(line.rectTransform, "Say something (Enter sends, Esc closes)");
        UiFactory.Stretch(field.GetComponent<RectTransform>()!, 6);
        field.characterLimit = ChatterEntity.MAX_MESSAGE_LENGTH;

        var bar = UiFactory.CreateElement("Emoticons", root).GetComponent<RectTransform>()!;
        UiFactory.Place(bar, TextAnchor.LowerLeft, new System.Numerics.Vector2(16, 104), new System.Numerics.Vector2(520, 46));
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 8;
        h.childForceExpandWidth = false;
        var chat = canvas.gameObject.AddComponent<UIChat>();
        var hint = UiFactory.Button(bar, "Chat", chat.ShowEnterChatField, 42);
        hint.GetComponent<LayoutElement>()!.preferredWidth = 90;
        hint.GetComponent<LayoutElement>()!.flexibleWidth = 0;
        for (int i = 0; i < ChatterEntity.DefaultEmoticons.Length; i++)
        {
            // A copy for each turn of the loop: the lambdas would otherwise share i and all send
            // its final value. With four emoticons, each button would send 4.
            int id = i;
            var b = UiFactory.Button(bar, ChatterEntity.DefaultEmoticons[i], () => chat.SendEmoticon(id), 42);
            var le = b.GetComponent<LayoutElement>()!;
            le.preferredWidth = 56;
            le.flexibleWidth = 0;
        }

        var roomLine = UiFactory.CreateElement("Room", root).GetComponent<RectTransform>()!;
        // Under the HUD's level panel (leaving is the HUD's pause panel, on Esc).
        UiFactory.Place(roomLine, TextAnchor.UpperLeft, new System.Numerics.Vector2(22, -98), new System.Numerics.Vector2(300, 24));
        var current = roomLine.gameObject.AddComponent<UIRoomCurrentRoom>();
        current.textName = UiFactory.Label(roomLine, "", theme.captionSize, TextAnchor.MiddleLeft, theme.text);
        current.textName.shadowColor = new Color(0, 0, 0, 0.7f);
        UiFactory.Stretch(current.textName.rectTransform);
        current.textPlayerCount = UiFactory.Label(roomLine, "", theme.captionSize, TextAnchor.MiddleRight, theme.text);
        current.textPlayerCount.shadowColor = new Color(0, 0, 0, 0.7f);
        // Pulls the label's right edge in by 100, so in the 300 wide line the right-aligned count
        // ends at 200.
        UiFactory.Stretch(current.textPlayerCount.rectTransform).offsetMax = new System.Numerics.Vector2(-100, 0);

        var noticeText = UiFactory.Label(root, "", theme.bodySize, TextAnchor.MiddleCenter, theme.text);
        noticeText.shadowColor = new Color(0, 0, 0, 0.7f);
        // Under the HUD's match clock.
        UiFactory.Place(noticeText.rectTransform, TextAnchor.UpperCenter, new System.Numerics.Vector2(0, -96), new System.Numerics.Vector2(700, 36));
        var notice = canvas.gameObject.AddComponent<UINetworkMatchNotice>();
        notice.text = noticeText;

        // Both must be set before the canvas goes active: Awake hides the line through them, and
        // HideEnterChatField skips a null root, which would leave the line showing.
        chat.enterChatRoot = line.gameObject;
        chat.enterChatField = field;
        canvas.gameObject.SetActive(true);
        return chat;
    }
}
