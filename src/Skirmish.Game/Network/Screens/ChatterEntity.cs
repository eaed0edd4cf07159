using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// Sends and shows a player's chat: a short message or an emoticon shown for a moment above the
/// player's character on every client. Only the character's owner may speak through it.
/// </summary>
public class ChatterEntity : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public ChatterEntity? local;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Longest message in characters; the server cuts longer ones the same way.</summary>
    public const int MAX_MESSAGE_LENGTH = ChatText.MaxLength;

    public float chatBubbleVisibleDuration = 2f;
    public GameObject? chatBubbleRoot;
    public Text? chatBubbleText;
    public float emoticonVisibleDuration = 2f;
    public List<GameObject> emoticons = [];
    public float lastShowChatBubbleTime;
    public float lastShowEmoticonTime;
    public GameObject? lastShowEmoticon;


    public static ChatterEntity? Local
    {
        get => State.local is { IsDestroyed: false } c && !c.gameObject.IsDestroyed ? c : null;
        internal set => State.local = value;
    }

    /// <summary>The quick messages a player can send with one click, by emoticon id.</summary>
    public static readonly string[] DefaultEmoticons = ["GG", "\u2605", "HI", "\u2713", "!", "?"];

    private NetworkView? View => GetComponent<NetworkView>();

    public override void Awake()
    {
        if (chatBubbleRoot == null)
            BuildBubble();
        chatBubbleRoot?.SetActive(false);
        foreach (var e in emoticons)
            e.SetActive(false);
    }

    public override void Start()
    {
        if (View is { IsOwnedByLocalPlayer: true })
            State.local = this;
        Log.Info($"[ChatterEntity] {SpeakerName()} is in the match{(State.local == this ? " (this player)" : "")}");
    }

    public override void OnDestroy()
    {
        if (State.local == this)
            State.local = null;
    }

    public override void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (chatBubbleRoot != null && chatBubbleRoot.activeSelf && now - lastShowChatBubbleTime >= chatBubbleVisibleDuration)
            chatBubbleRoot.SetActive(false);
        if (lastShowEmoticon != null && lastShowEmoticon.activeSelf && now - lastShowEmoticonTime >= emoticonVisibleDuration)
            lastShowEmoticon.SetActive(false);
    }

    /// <summary>
    /// The message as it may be shown: control and format characters removed, blanks trimmed,
    /// cut to <see cref="MAX_MESSAGE_LENGTH"/> characters; the server cleans it the same way.
    /// </summary>
    public static string Sanitize(string? message) => ChatText.Sanitize(message);

    public void CmdSendChat(string message)
    {
        string text = Sanitize(message);
        if (text.Length == 0)
            return;
        View?.Rpc(nameof(RpcShowChat), RpcTargets.All, text);
    }

    public void CmdSendEmoticon(int id) => View?.Rpc(nameof(RpcShowEmoticon), RpcTargets.All, id);

    [RemoteCall(Channel = CallChannel.Chat)]
    public void RpcShowChat(string message, RemoteCallInfo info = default)
    {
        if (!FromOwner(info))
            return;
        string text = Sanitize(message);
        Log.Info($"[ChatterEntity] {SpeakerName()}: {text}");
        if (chatBubbleText != null)
            chatBubbleText.text = text;
        chatBubbleRoot?.SetActive(true);
        lastShowChatBubbleTime = Time.realtimeSinceStartup;
    }

    [RemoteCall(Channel = CallChannel.Chat)]
    public void RpcShowEmoticon(int id, RemoteCallInfo info = default)
    {
        if (!FromOwner(info) || id < 0 || id >= emoticons.Count)
            return;
        foreach (var e in emoticons)
            e.SetActive(false);
        var shown = emoticons[id];
        shown.SetActive(true);
        lastShowEmoticon = shown;
        lastShowEmoticonTime = Time.realtimeSinceStartup;
    }

    private string SpeakerName() => View?.OwnerName is { Length: > 0 } n ? n : name;

    /// <summary>A call run here directly (no sender), or one the character's owner sent.</summary>
    private bool FromOwner(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || View is not { } view || info.SenderActorNumber == view.OwnerActorNumber)
            return true;
        Log.Warning($"[ChatterEntity] {info.Method} from actor {info.SenderActorNumber}, who does not own {name}; ignored");
        return false;
    }

    /// <summary>The bubble and emoticons above the character when its template brings none.</summary>
    private void BuildBubble()
    {
        var theme = UiTheme.current;
        // Drawn in screen pixels at the point above the head, like the name bar under it.
        var canvas = UiFactory.WorldCanvas("Chat Bubble", transform, new Vector3(0, 3.7f, 0), new Vector2(230, 86));
        canvas.scaleWithDistance = true;
        canvas.referenceDistance = 12f;
        canvas.minDistanceScale = 0.6f;
        canvas.gameObject.AddComponent<SimpleBillboard>();
        var rt = canvas.rectTransform;
        var bubble = UiFactory.Panel(rt, "Bubble", raised: true);
        var brt = bubble.rectTransform;
        brt.anchorMin = new Vector2(0, 0);
        brt.anchorMax = new Vector2(1, 0.62f);
        brt.offsetMin = brt.offsetMax = Vector2.Zero;
        bubble.color = new Color(1, 1, 1, 0.94f);
        bubble.outlineColor = theme.accent;
        bubble.outlineWidth = 2;
        chatBubbleText = UiFactory.Label(brt, "", theme.bodySize, TextAnchor.MiddleCenter, new Color(0.08f, 0.09f, 0.12f, 1));
        UiFactory.Stretch(chatBubbleText.rectTransform, 8);
        chatBubbleText.resizeTextForBestFit = true;
        chatBubbleText.resizeTextMinSize = 12;
        chatBubbleText.resizeTextMaxSize = (int)theme.bodySize;
        chatBubbleRoot = bubble.gameObject;
        for (int i = 0; i < DefaultEmoticons.Length; i++)
        {
            var badge = UiFactory.CreateElement("Emoticon " + i, rt).AddComponent<Image>();
            badge.color = theme.accent;
            badge.cornerRadius = 20;
            badge.shadowSize = 6;
            badge.shadowColor = theme.shadow;
            UiFactory.Place(badge.rectTransform, TextAnchor.UpperCenter, Vector2.Zero, new Vector2(72, 40));
            var t = UiFactory.Label(badge.rectTransform, DefaultEmoticons[i], theme.headingSize, TextAnchor.MiddleCenter, theme.accentText);
            t.fontStyle = FontStyle.Bold;
            UiFactory.Stretch(t.rectTransform);
            emoticons.Add(badge.gameObject);
        }
    }

    /// <summary>Gives every player's character that lacks one a chatter, so chat works with any character template.</summary>
    public static void AttachToCharacters()
    {
        foreach (var view in FindObjectsOfType<NetworkView>())
        {
            if (!view.IsNetworked || view.OwnerActorNumber == 0 || view.GetComponent<BaseNetworkGameCharacter>() == null
                || view.GetComponent<ChatterEntity>() != null)
                continue;
            view.gameObject.AddComponent<ChatterEntity>();
            view.ForgetHandlers();
        }
    }
}
