/*
 * Creates the online user interface entirely in code and connects its widgets to the components
 * that run it. Build makes the dialogs first, because the waiting room and the lobby panels take
 * them as button targets, then hands the references to UIRoomNetworking and OnlinePlay and
 * activates the canvas last. BuildOverlays does the same for a separate canvas with the loading
 * and error boxes. The screen builders rest on the helpers at the end: Modal and Dialog make the
 * cards, while Row, Column, Height and Fixed give their contents a size. List rows come from
 * factories wrapped in Template, not from ready-made objects.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Screens;
using static Skirmish.Engine.UI.UiFactory;

namespace Skirmish.Game.Network.Screens;

/// <summary>
/// Builds the online screens in the engine's theme: the lobby with its connect card and room
/// list, and the dialogs it opens (password, join by name, address, room creation, regions,
/// quick match, waiting room). Everything sits in a centred column no wider than 1060 reference
/// pixels, which the canvas scaler keeps on screen from 800×600 up.
/// </summary>
public static class UIRoomScreens
{
    /// <summary>
    /// Read anew on each use, so elements take the theme that is current when they are built, and
    /// list rows that of the moment their factory runs.
    /// </summary>
    private static UiTheme theme => UiTheme.current;

    /// <summary>The lobby and its dialogs on a canvas of their own (the lobby is shown by the caller).</summary>
    public static UIRoomNetworking Build(OnlinePlay play)
    {
        var canvas = ScreenCanvas("Online Lobby", sortingOrder: 10);
        var rootRt = canvas.rectTransform;
        // The canvas stays inactive while components are added and their fields filled. Settings
        // such as hideOnAwake are assigned only after AddComponent, so they have to be in place
        // before the components wake; activating earlier would wake them half wired.
        canvas.gameObject.SetActive(false);
        // A nearly black, opaque backdrop; with raycastTarget off it does not take clicks itself.
        var bg = canvas.gameObject.AddComponent<Image>();
        bg.color = new Color(0.05f, 0.07f, 0.11f, 1f);
        bg.raycastTarget = false;
        var lobby = canvas.gameObject.AddComponent<UIRoomNetworking>();
        lobby.showInterstitial = MenuAds.LobbyInterstitial(canvas.transform);

        BuildHeader(rootRt);
        // The order matters here: the waiting room's Settings button opens this form, and the
        // Connected panel further down needs the form and three of the other dialogs as button
        // targets. The same form is handed to OnlinePlay.
        var create = BuildCreateForm(rootRt);
        play.createForm = create;
        var waiting = BuildWaitingRoom(rootRt, create, play);
        var password = BuildPasswordDialog(rootRt);
        var address = BuildAddressDialog(rootRt);
        var joinByName = BuildJoinByName(rootRt, lobby);
        var regions = BuildRegionList(rootRt);
        var matchMaking = BuildMatchMaking(rootRt);

        // These two panels are created after the dialogs and so come later among the canvas's
        // children. The dialogs still appear above them because moveToLastSiblingOnShow is set on
        // each one. The dropdown is written straight into the lobby's field through the out
        // argument.
        lobby.uiDisconnected = BuildDisconnected(rootRt, lobby, play, out lobby.dropdownRegion);
        lobby.uiConnected = BuildConnected(rootRt, lobby, play, create, joinByName, regions, matchMaking);
        lobby.uiEnterPassword = password;
        lobby.uiEnterNetworkAddress = address;
        lobby.uiWaitingRoom = waiting;
        lobby.LoadingServer = null;
        // Copied in the same order as the codes given to the region picker in BuildDisconnected,
        // so one index means the same region in both. Filtering or sorting only one of them would
        // make the picker show the wrong code.
        lobby.selectableRegions = [.. play.selectableRegions];
        // The lambda captures this lobby, so the rows it builds report their Join clicks to it
        // without searching the scene.
        lobby.entryPrefab = new Template<UIRoomNetworkingEntry>("Room Row", () => BuildRoomRow(lobby));
        canvas.gameObject.SetActive(true);
        return lobby;
    }

    /// <summary>The process-wide loading indicator and error dialog, on a canvas kept across scenes.</summary>
    public static (UINetworkLoading Loading, UINetworkClientError Errors) BuildOverlays()
    {
        // Order 100 puts this canvas above the lobby's, which uses 10, so a waiting or error box
        // covers an open lobby dialog.
        var canvas = ScreenCanvas("Network Overlays", sortingOrder: 100);
        canvas.gameObject.SetActive(false);
        var root = canvas.rectTransform;

        var (waitModal, waitCard) = Modal(root, "Waiting", new Vector2(440, 190));
        var waitText = Label(waitCard, "Connecting...", theme.headingSize, TextAnchor.MiddleCenter);
        Height(waitText, 56);
        // Created without an action because the component that handles the click is added only on
        // the next line; the listener follows once it exists.
        var cancel = Button(waitCard, "Cancel");
        var loading = canvas.gameObject.AddComponent<UINetworkLoading>();
        loading.waitingRoot = waitModal;
        loading.textWaiting = waitText;
        cancel.onClick.AddListener(loading.OnClickCancel);
        // The three markers draw nothing. They only give the loading component an object to switch
        // for each phase, while the visible part is the waiting card.
        loading.connectingObject = Marker(root, "Connecting");
        loading.joiningLobbyObject = Marker(root, "Joining Lobby");
        loading.joiningRoomObject = Marker(root, "Joining Room");
        // Hidden by hand, since this box comes from Modal directly and has no screen component
        // with hideOnAwake.
        waitModal.SetActive(false);

        var error = new Dialog<UIMessageDialog>(root, "Message", new Vector2(560, 260), "Connection");
        var message = Label(error.card, "", theme.bodySize, TextAnchor.MiddleCenter);
        // The message is at least 100 high and takes the card's spare height, which keeps the OK
        // button at the bottom edge.
        Height(message, 100).flexibleHeight = 1;
        Button(error.card, "OK", error.screen.Hide, primary: true);
        var errors = canvas.gameObject.AddComponent<UINetworkClientError>();
        error.screen.textMessage = message;
        errors.messageDialog = error.screen;
        canvas.gameObject.SetActive(true);
        return (loading, errors);
    }

    // --- lobby ---

    private static void BuildHeader(RectTransform root)
    {
        // Anchors and pivot all sit at the middle of the top edge, so the bar stays centred at
        // 1060 wide, the width of the lobby card, and hangs 18 below the top.
        var bar = CreateElement("Header", root).GetComponent<RectTransform>()!;
        bar.anchorMin = new Vector2(0.5f, 1);
        bar.anchorMax = new Vector2(0.5f, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(1060, 64);
        bar.anchoredPosition = new Vector2(0, -18);
        var title = Label(bar, "<color=#FF9F1C>SKIRMISH</color>  ONLINE", theme.titleSize, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Stretch(title.rectTransform);
        var stats = bar.gameObject.AddComponent<UIRoomStats>();
        var line = CreateElement("Stats", bar).GetComponent<RectTransform>()!;
        Stretch(line);
        // Leaves the first 420 for the title, so 640 remain for the figures. They need 260 + 130 +
        // 110 plus two gaps of 22, which is 544; a wider text or a fourth one has to fit in what
        // is left.
        line.offsetMin = new Vector2(420, 0);
        var h = line.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 22;
        h.childAlignment = TextAnchor.MiddleRight;
        h.childForceExpandWidth = false;
        stats.textConnectedRegion = StatText(line, 260);
        stats.textCountOfPlayers = StatText(line, 130);
        stats.textCountOfRooms = StatText(line, 110);
    }

    /// <summary>
    /// The preferred width is fixed, so a figure that grows from one digit to three does not shift
    /// its neighbours.
    /// </summary>
    private static Text StatText(RectTransform parent, float width)
    {
        var t = Label(parent, "", theme.captionSize, TextAnchor.MiddleRight, theme.textMuted);
        var le = t.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        return t;
    }

    /// <summary>
    /// Builds the card for a player who is not connected: pick a region, play on the local network,
    /// or leave. Returns the card's object for the lobby to show and hide, and passes the region
    /// dropdown out separately because the lobby works with it directly.
    /// </summary>
    private static GameObject BuildDisconnected(RectTransform root, UIRoomNetworking lobby, OnlinePlay play, out Dropdown regions)
    {
        var card = Panel(root, "Connect");
        Place(card.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, -20), new Vector2(560, 480));
        var rt = Column(card.rectTransform);
        Heading(rt, "Play online");
        Caption(rt, "Find players in a region");
        // Starts without options; nothing in this builder fills it.
        regions = Dropdown(rt, []);
        // The region's code under the choice, kept by the plain region picker.
        var picker = card.gameObject.AddComponent<UISelectRegion>();
        // Takes only the codes, in list order, because the dropdown's listener receives just an
        // index and the picker looks the code up by it.
        picker.regions = [.. play.selectableRegions.Select(r => r.regionCode)];
        picker.textSelectedRegion = Caption(rt, "");
        regions.onValueChanged.AddListener(picker.OnSelectRegion);
        var regionRow = Row(rt);
        Button(regionRow, "Connect", lobby.OnClickConnectToRegion, primary: true);
        Button(regionRow, "Best region", lobby.OnClickConnectToBestCloudServer);
        Spacer(rt, 6);
        Caption(rt, "Play with friends on your network");
        var lanRow = Row(rt);
        Button(lanRow, "Host a game", play.HostLanGame, primary: true);
        Button(lanRow, "Join by address", lobby.OnClickConnectToMaster);
        var hint = Label(rt, "Hosting runs the room server inside this game; your friends type the address it shows.",
            theme.captionSize, TextAnchor.UpperLeft, theme.textMuted);
        // The hint is longer than the card is wide, so it gets a height of 44, twice that of a
        // one-line caption.
        Height(hint, 44);
        Spacer(rt, 6);
        var bottom = Row(rt);
        Button(bottom, "Play offline", lobby.OnClickPlayOffline);
        Button(bottom, "Back", play.Back);
        return card.gameObject;
    }

    /// <summary>
    /// Builds the card for a connected player: the room list on the left, the actions on the right,
    /// and a strip for the host banner below. The dialogs come in as arguments because the action
    /// buttons call their Show methods directly.
    /// </summary>
    private static GameObject BuildConnected(RectTransform root, UIRoomNetworking lobby, OnlinePlay play, UIRoomGameCreate create,
        UIRoomJoinRoom joinByName, UIRegionList regionList, UIRoomMatchMaking matchMaking)
    {
        var card = Panel(root, "Lobby");
        Place(card.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, -24), new Vector2(1060, 590));
        var rt = card.rectTransform;

        var left = CreateElement("Rooms", rt).GetComponent<RectTransform>()!;
        left.anchorMin = Vector2.Zero;
        left.anchorMax = Vector2.One;
        // With the anchors at the corners, the offsets are margins inside the 1060 by 590 card.
        // The room area is 1060 - 20 - 290 = 750 wide and 590 - 66 - 16 = 508 high; the 66 at the
        // bottom is for the banner.
        left.offsetMin = new Vector2(20, 66);
        left.offsetMax = new Vector2(-290, -16);
        var head = Label(left, "Rooms", theme.headingSize, TextAnchor.MiddleLeft);
        head.fontStyle = FontStyle.Bold;
        Place(head.rectTransform, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(300, 36));
        var columns = CreateElement("Columns", left).GetComponent<RectTransform>()!;
        columns.anchorMin = new Vector2(0, 1);
        columns.anchorMax = new Vector2(1, 1);
        columns.pivot = new Vector2(0.5f, 1);
        columns.sizeDelta = new Vector2(0, 24);
        columns.anchoredPosition = new Vector2(0, -42);
        // One text per entry of RowWidths. The empty first and last ones hold the place of the
        // padlock and the FULL badge, so the titles in between stand over their values.
        RowColumns(columns, theme.textMuted, theme.captionSize, "", "Room", "Host", "Map", "Rule", "Players", "State", "");
        var list = ScrollView(left);
        var lrt = list.rectTransform;
        Stretch(lrt);
        // The heading takes the top 36, and the column titles run from 42 to 66, so the list
        // starts at 70. Changing one of these heights means moving the others.
        lrt.offsetMax = new Vector2(0, -70);
        lobby.gameListContainer = list.content!.transform;
        // Belongs to the list itself and not to its content, so it is centred in the visible area
        // and is not laid out or counted as a row.
        var empty = Label(lrt, "No rooms yet.\nCreate one, or try a quick match.", theme.bodySize, TextAnchor.MiddleCenter, theme.textMuted);
        Stretch(empty.rectTransform);
        lobby.noEntryObject = empty.gameObject;

        var right = CreateElement("Actions", rt).GetComponent<RectTransform>()!;
        right.anchorMin = new Vector2(1, 0);
        right.anchorMax = new Vector2(1, 1);
        right.pivot = new Vector2(1, 0.5f);
        right.sizeDelta = new Vector2(250, 0);
        // The two horizontal offsets give the column its width, -20 - (-270) = 250, and leave a
        // gap of 20 to the room area, which ends 290 from the right edge. Top and bottom margins
        // equal those of the room area.
        right.offsetMin = new Vector2(-270, 66);
        right.offsetMax = new Vector2(-20, -16);
        var v = right.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 12;
        v.childForceExpandHeight = false;
        // The top padding of 44 starts the buttons below the level of the Rooms heading on the
        // left.
        v.padding = new RectOffset(0, 0, 44, 0);
        Button(right, "Create room", create.Show, primary: true);
        Button(right, "Quick match", matchMaking.Show);
        Button(right, "Join random room", lobby.OnClickJoinRandomRoom);
        Button(right, "Join by number", joinByName.Show);
        Button(right, "Regions", regionList.Show);
        Spacer(right, 10);
        Button(right, "Disconnect", lobby.OnClickDisconnect);

        // Starts empty; OnlinePlay keeps the reference and owns the text. It spans the card less
        // 20 on either side and reaches from 12 to 56 above the bottom, under the 66 that both
        // columns leave free.
        var banner = Label(rt, "", theme.bodySize, TextAnchor.MiddleLeft, theme.accent);
        var brt = banner.rectTransform;
        brt.anchorMin = new Vector2(0, 0);
        brt.anchorMax = new Vector2(1, 0);
        brt.pivot = new Vector2(0.5f, 0);
        brt.sizeDelta = new Vector2(-40, 44);
        brt.anchoredPosition = new Vector2(0, 12);
        play.hostBanner = banner;
        return card.gameObject;
    }

    /// <summary>Fixed column widths of a room row and of the header above the list (with the join button they fill the list).</summary>
    private static readonly float[] RowWidths = [24, 196, 84, 84, 100, 56, 66, 46];

    /// <summary>
    /// Lays out the titles above the list. There may be no more texts than RowWidths has entries,
    /// or the index runs past its end.
    /// </summary>
    private static void RowColumns(RectTransform row, Color color, float size, params string[] texts)
    {
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 0;
        // The rows sit in the list's padding (8) and have their own (14).
        h.padding = new RectOffset(24, 8, 0, 0);
        h.childForceExpandWidth = false;
        for (int i = 0; i < texts.Length; i++)
            Column(row, texts[i], RowWidths[i], color, size);
    }

    /// <summary>
    /// Minimum and preferred width are equal, so the layout cannot squeeze the cell when a
    /// neighbour has a long text. That is what keeps the columns of different rows in line.
    /// </summary>
    private static Text Column(RectTransform row, string text, float width, Color color, float size)
    {
        var t = Label(row, text, size, TextAnchor.MiddleLeft, color);
        var le = t.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.minWidth = width;
        return t;
    }

    /// <summary>
    /// Builds one room row for the list template. The cells must be created in the order of
    /// RowWidths, because the layout group places them in creation order and the header uses the
    /// same indexes. Texts that have no column here, such as textName or the match limits, stay
    /// null.
    /// </summary>
    private static UIRoomNetworkingEntry BuildRoomRow(UIRoomNetworking lobby)
    {
        var rt = ListRow("Room Row", new Vector2(700, 50), new RectOffset(14, 8, 0, 0));
        var row = rt.gameObject.AddComponent<UIRoomNetworkingEntry>();
        row.uiRoomNetworking = lobby;

        // The padlock sits in a cell of its own. Only the icon is switched off for an open room,
        // so the empty cell still takes its 24 and the room name does not slide left.
        var lockCell = CreateElement("Lock", rt).GetComponent<RectTransform>()!;
        var lockLe = lockCell.gameObject.AddComponent<LayoutElement>();
        lockLe.preferredWidth = lockLe.minWidth = RowWidths[0];
        row.hasPasswordObject = PadlockIcon(lockCell);
        row.textRoomName = Column(rt, "", RowWidths[1], theme.text, theme.bodySize);
        row.textRoomName.fontStyle = FontStyle.Bold;
        FitOneLine(row.textRoomName);
        row.textPlayerName = Column(rt, "", RowWidths[2], theme.textMuted, theme.captionSize);
        FitOneLine(row.textPlayerName);
        row.textSceneName = Column(rt, "", RowWidths[3], theme.text, theme.captionSize);
        row.textGameRule = Column(rt, "", RowWidths[4], theme.text, theme.captionSize);
        row.textPlayerCount = Column(rt, "", RowWidths[5], theme.text, theme.bodySize);
        row.textRoomState = Column(rt, "", RowWidths[6], theme.info, theme.captionSize);
        // Works like the padlock cell: the badge inside is toggled, the cell keeps its width of
        // 46.
        var badgeCell = CreateElement("Full", rt).GetComponent<RectTransform>()!;
        var badgeLe = badgeCell.gameObject.AddComponent<LayoutElement>();
        badgeLe.preferredWidth = badgeLe.minWidth = RowWidths[7];
        row.fullObject = Badge(badgeCell, "FULL", theme.danger, theme.text);
        // The cell has no layout group, so the badge's own LayoutElement width of 52 does not
        // apply here; this explicit size of 42 fits it into the cell.
        Place(row.fullObject.GetComponent<RectTransform>()!, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(42, 22));
        var join = Button(rt, "Join", row.OnClickJoinButton, 36, primary: true);
        // The button is used at a fixed 64. With flexibleWidth at 0 it does not claim leftover
        // width, which would upset the alignment with the header.
        var jle = join.GetComponent<LayoutElement>()!;
        jle.preferredWidth = 64;
        jle.flexibleWidth = 0;
        row.joinButton = join;
        return row;
    }

    /// <summary>A long name shrinks to stay on its line.</summary>
    private static void FitOneLine(Text t)
    {
        // The text may shrink from its present size down to 12. The upper limit is read from
        // fontSize at this moment, so the font size has to be set before the call. What is still
        // too tall at 12 is cut off instead of running into the next row.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 12;
        t.resizeTextMaxSize = t.fontSize;
        t.verticalOverflow = VerticalWrapMode.Truncate;
    }

    /// <summary>A small drawn padlock: a rounded body under an outlined shackle.</summary>
    private static GameObject PadlockIcon(RectTransform parent)
    {
        var icon = CreateElement("Padlock", parent).GetComponent<RectTransform>()!;
        Place(icon, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(18, 22));
        var shackle = CreateElement("Shackle", icon).AddComponent<Image>();
        // The fill is fully transparent, so only the outline is seen and the shackle looks like an
        // open ring.
        shackle.color = new Color(0, 0, 0, 0);
        shackle.outlineColor = theme.accent;
        shackle.outlineWidth = 2.5f;
        shackle.cornerRadius = 6;
        Place(shackle.rectTransform, TextAnchor.UpperCenter, Vector2.Zero, new Vector2(12, 14));
        // Body and shackle overlap: 13 + 14 is 5 more than the icon's height of 22. The body is
        // created second and therefore drawn over the lower end of the ring, which leaves an arch.
        var body = CreateElement("Body", icon).AddComponent<Image>();
        body.color = theme.accent;
        body.cornerRadius = 3;
        Place(body.rectTransform, TextAnchor.LowerCenter, Vector2.Zero, new Vector2(18, 13));
        return icon.gameObject;
    }

    // --- dialogs ---

    private static UIRoomEnterPassword BuildPasswordDialog(RectTransform root)
    {
        // Asks for the password of one room. Enter in the field and the Join button both call
        // OnClickJoin, and the red line below the field is for its complaints.
        var d = new Dialog<UIRoomEnterPassword>(root, "Password", new Vector2(500, 290), "This room has a password");
        var dialog = d.screen;
        var info = CreateElement("Room", d.card).GetComponent<RectTransform>()!;
        Height(info, 30);
        // Reuses the list's row component as a summary with just the room name and the host. Its
        // other widgets stay null, so the same SetData call can fill it.
        var summary = info.gameObject.AddComponent<UIRoomNetworkingEntry>();
        var rh = info.gameObject.AddComponent<HorizontalLayoutGroup>();
        rh.childForceExpandWidth = false;
        rh.spacing = 12;
        summary.textRoomName = Column(info, "", 250, theme.text, theme.bodySize);
        summary.textRoomName.fontStyle = FontStyle.Bold;
        summary.textPlayerName = Column(info, "", 180, theme.textMuted, theme.captionSize);
        dialog.uiRoomData = summary;
        dialog.inputPassword = d.Input("Password", dialog.OnClickJoin, Engine.UI.InputField.ContentType.Password);
        dialog.textMessage = d.Message(24);
        d.Buttons(("Cancel", dialog.Hide, false), ("Join", dialog.OnClickJoin, true));
        return dialog;
    }

    private static UIEnterNetworkAddress BuildAddressDialog(RectTransform root)
    {
        var d = new Dialog<UIEnterNetworkAddress>(root, "Address", new Vector2(520, 380), "Join by address");
        var dialog = d.screen;
        // The field texts below are placeholders, shown as examples only; they do not put a value
        // into the fields.
        Caption(d.card, "The address the host's screen shows");
        dialog.addressField = d.Input("192.168.1.20", dialog.OnClickConnect);
        Caption(d.card, "Port");
        dialog.portField = d.Input("5055", dialog.OnClickConnect, Engine.UI.InputField.ContentType.IntegerNumber);
        // The longest port number, 65535, has five digits.
        dialog.portField.characterLimit = 5;
        dialog.textMessage = d.Message(22);
        d.Buttons(("Cancel", dialog.Hide, false), ("Connect", dialog.OnClickConnect, true));
        return dialog;
    }

    /// <summary>
    /// Joins a room by its typed number. The lobby is set here because this dialog, unlike the
    /// password one, is given no room data of its own.
    /// </summary>
    private static UIRoomJoinRoom BuildJoinByName(RectTransform root, UIRoomNetworking lobby)
    {
        var d = new Dialog<UIRoomJoinRoom>(root, "Join By Number", new Vector2(480, 260), "Join a room");
        var dialog = d.screen;
        dialog.uiRoomNetworking = lobby;
        Caption(d.card, "The room's number, as the host sees it");
        dialog.roomNameField = d.Input("12345678", dialog.OnClickJoin, Engine.UI.InputField.ContentType.Alphanumeric);
        d.Buttons(("Cancel", dialog.Hide, false), ("Join", dialog.OnClickJoin, true));
        return dialog;
    }

    /// <summary>
    /// Lists regions in a scrolling area 300 high. Rows are made by the factory below, and the
    /// component receives the content transform as their parent.
    /// </summary>
    private static UIRegionList BuildRegionList(RectTransform root)
    {
        var d = new Dialog<UIRegionList>(root, "Regions", new Vector2(560, 470), "Regions");
        var dialog = d.screen;
        var list = ScrollView(d.card);
        Height(list.rectTransform, 300);
        dialog.container = list.content!.transform;
        var empty = Label(list.rectTransform, "No regions listed.\nConnect through a region directory to see them.", theme.bodySize, TextAnchor.MiddleCenter, theme.textMuted);
        Stretch(empty.rectTransform);
        dialog.noEntryObject = empty.gameObject;
        dialog.entryPrefab = new Template<UIRegionEntry>("Region Row", () =>
        {
            var rt = ListRow("Region Row", new Vector2(500, 46), new RectOffset(14, 8, 0, 0));
            var entry = rt.gameObject.AddComponent<UIRegionEntry>();
            // Name, code and ping have fixed widths, so the rows line up without a header; the
            // ping colours are picked by the entry from the three set below.
            entry.textRegionName = Column(rt, "", 190, theme.text, theme.bodySize);
            entry.textRegionCode = Column(rt, "", 70, theme.textMuted, theme.captionSize);
            entry.textPing = Column(rt, "", 90, theme.text, theme.bodySize);
            // The sign toggles inside a cell that keeps its width, so the buttons line up.
            var cell = CreateElement("Current", rt).GetComponent<RectTransform>()!;
            var cellLe = cell.gameObject.AddComponent<LayoutElement>();
            cellLe.preferredWidth = cellLe.minWidth = 76;
            var current = Label(cell, "CURRENT", theme.captionSize, TextAnchor.MiddleLeft, theme.accent);
            Stretch(current.rectTransform);
            entry.currentSign = current.gameObject;
            entry.lowPingColor = theme.success;
            entry.highPingColor = UiTheme.Rgb(0xF0, 0xC4, 0x3C);
            entry.veryHighPingColor = theme.danger;
            var select = Button(rt, "Go", entry.OnClickSelectRegion, 34);
            // Button supplies its own LayoutElement, which is adjusted here instead of adding a
            // second one.
            var le = select.GetComponent<LayoutElement>()!;
            le.preferredWidth = 56;
            le.flexibleWidth = 0;
            return entry;
        });
        Button(d.card, "Close", dialog.Hide);
        return dialog;
    }

    /// <summary>
    /// Builds a dialog with two faces in one card: choosing what to play, and counting while a
    /// match is sought. The component switches between them through two lists of objects.
    /// </summary>
    private static UIRoomMatchMaking BuildMatchMaking(RectTransform root)
    {
        var d = new Dialog<UIRoomMatchMaking>(root, "Quick Match", new Vector2(520, 290), "Quick match");
        var panel = d.screen;
        panel.filters = QuickMatchChoices();
        // The dropdown and its description share one container, so a single object hides both
        // during the search. It is 110 high, the same as the counter that replaces it, and so the
        // card does not jump.
        var choose = CreateElement("Choose", d.card).GetComponent<RectTransform>()!;
        var cv = choose.gameObject.AddComponent<VerticalLayoutGroup>();
        cv.spacing = 10;
        cv.childForceExpandHeight = false;
        Height(choose, 110);
        Caption(choose, "What to play");
        panel.filterOptionDropdown = Dropdown(choose, []);
        panel.textFilterDescription = Label(choose, "", theme.captionSize, TextAnchor.UpperLeft, theme.textMuted);
        Height(panel.textFilterDescription, 22);
        var count = Label(d.card, "", theme.headingSize, TextAnchor.MiddleCenter, theme.accent);
        Height(count, 110);
        panel.textMatchMakingCount = count;
        // The buttons come back in the order given: 0 is Close, 1 is Find a match, 2 is Stop. The
        // two lists below rely on those indexes, so a button added in front means renumbering
        // them.
        var b = d.Buttons(("Close", panel.Hide, false), ("Find a match", panel.OnClickStartMatchMaking, true), ("Stop", panel.OnClickStopMatchMaking, false));
        panel.showingObjectsWhileMatchMaking = [count.gameObject, b[2].gameObject];
        // Close is hidden during a search too, which leaves Stop as the only button of this
        // dialog.
        panel.hiddingObjectsWhileMatchMaking = [choose.gameObject, b[1].gameObject, b[0].gameObject];
        return panel;
    }

    /// <summary>Anything, then every rule of every map.</summary>
    private static List<FilterSetting> QuickMatchChoices()
    {
        // The first choice sets neither scene nor rule, which is how it stands for anything. The
        // rest follow in map order: two maps with three known rules each give 1 + 2 × 3 = 7
        // choices. The maps are read when the lobby is built; without a game instance only this
        // first choice exists.
        var choices = new List<FilterSetting> { new() { title = "Any map, any rule", description = "The first open match, or a new one." } };
        foreach (var map in Data.BaseNetworkGameInstance.Singleton?.maps ?? [])
        {
            foreach (string ruleName in map.availableGameRules)
            {
                // A rule name that cannot be resolved is left out, as there would be no title to
                // show and no rule to filter by.
                if (RoomTexts.FindRule(ruleName) is not { } rule)
                    continue;
                choices.Add(new FilterSetting
                {
                    title = rule.title + " on " + map.mapName,
                    description = rule.description,
                    onlineScene = map.scene,
                    gameplayRule = rule,
                });
            }
        }
        return choices;
    }

    /// <summary>
    /// Builds one form for two jobs: creating a room and changing the settings of a waiting one.
    /// Objects in createUiObjects belong to the first, those in updateUiObjects to the second, and
    /// whatever is in neither list, such as Cancel and the map choice, serves both.
    /// </summary>
    private static UIRoomGameCreate BuildCreateForm(RectTransform root)
    {
        var d = new Dialog<UIRoomGameCreate>(root, "Create Room", new Vector2(640, 540), "Create a room");
        var (form, card) = (d.screen, d.card);
        var updateTitle = Heading(card, "Room settings");
        // Both headings exist in the card, one for each mode. If either were missing from its
        // list, the two titles would stand above one another.
        form.createUiObjects.Add(d.heading!.gameObject);
        form.updateUiObjects.Add(updateTitle.gameObject);
        var names = Row(card, 64);
        form.inputRoomName = LabelledInput(names, "Room name", "Room name", out _);
        form.inputRoomPassword = LabelledInput(names, "Password (empty: open to all)", "No password", out var passwordBox, Engine.UI.InputField.ContentType.Password);
        // The password box, caption included, belongs to creation only, so the update mode offers
        // no password field.
        form.createUiObjects.Add(passwordBox);
        var choice = Row(card, 64);
        form.mapList = LabelledDropdown(choice, "Map");
        form.gameRuleList = LabelledDropdown(choice, "Rule");
        var numbers = Row(card, 64);
        form.inputMaxPlayer = LabelledInput(numbers, "Players", "10", out _, Engine.UI.InputField.ContentType.IntegerNumber);
        // The out argument stores the box around caption and field in the form, so an option the
        // chosen rule lacks can be hidden together with its caption. The three limits below work
        // the same way.
        form.inputBotCount = LabelledInput(numbers, "Bots", "0", out form.containerBotCount, Engine.UI.InputField.ContentType.IntegerNumber);
        var limits = Row(card, 64);
        form.inputMatchTime = LabelledInput(limits, "Match time (s)", "0", out form.containerMatchTime, Engine.UI.InputField.ContentType.IntegerNumber);
        form.inputMatchKill = LabelledInput(limits, "Kill limit", "0", out form.containerMatchKill, Engine.UI.InputField.ContentType.IntegerNumber);
        form.inputMatchScore = LabelledInput(limits, "Score limit", "0", out form.containerMatchScore, Engine.UI.InputField.ContentType.IntegerNumber);
        // This flexible gap absorbs the card's spare height and holds the buttons at the bottom,
        // also when option boxes are hidden.
        Spacer(card, 4).flexibleHeight = 1;
        // By index: 0 Cancel, 1 Create and wait, 2 Start now, 3 Save. The mode lists below use
        // these positions: 1 and 2 for creating, 3 for updating.
        var b = d.Buttons(("Cancel", form.Hide, false), ("Create and wait", form.OnClickCreateWaitingRoom, true),
            ("Start now", form.OnClickCreateGame, false), ("Save", form.OnClickUpdateWaitingRoom, true));
        form.createUiObjects.AddRange([b[1].gameObject, b[2].gameObject]);
        form.updateUiObjects.Add(b[3].gameObject);
        return form;
    }

    /// <summary>
    /// Builds the room where players gather before a match. The card has no column layout and no
    /// fixed heading, so its strips are placed by hand from the top and bottom edges. The settings
    /// argument is the creation form, opened in its update mode by the host's Settings button.
    /// </summary>
    private static UIRoomWaitingRoom BuildWaitingRoom(RectTransform root, UIRoomGameCreate settings, OnlinePlay play)
    {
        var d = new Dialog<UIRoomWaitingRoom>(root, "Waiting Room", new Vector2(1000, 600), heading: null, column: false);
        var (room, card) = (d.screen, d.card);
        room.canStartWhenPlayersReadyAtLeast = 2;

        var top = CreateElement("Top", card).GetComponent<RectTransform>()!;
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        // The anchors span the card's width, so a width of -48 means 24 free on either side. The
        // strip covers 20 to 110 below the top edge, and the lists begin at 124.
        top.sizeDelta = new Vector2(-48, 90);
        top.anchoredPosition = new Vector2(0, -20);
        room.textRoomName = Label(top, "", theme.titleSize * 0.85f, TextAnchor.UpperLeft);
        room.textRoomName.fontStyle = FontStyle.Bold;
        Place(room.textRoomName.rectTransform, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(620, 46));
        var meta = CreateElement("Meta", top).GetComponent<RectTransform>()!;
        Place(meta, TextAnchor.LowerLeft, new Vector2(0, -6), new Vector2(950, 28));
        var mh = meta.gameObject.AddComponent<HorizontalLayoutGroup>();
        mh.spacing = 18;
        mh.childForceExpandWidth = false;
        // Widths add up to 760, and six gaps of 18 bring the row to 868 of its 950. A further
        // value has to fit into the remainder.
        room.textName = Captioned(meta, "ROOM NUMBER", 130, theme.accent);
        room.textSceneName = Captioned(meta, "MAP", 130, theme.text);
        room.textGameRule = Captioned(meta, "RULE", 170, theme.text);
        room.textBotCount = Captioned(meta, "BOTS", 80, theme.text);
        room.textMatchTime = Captioned(meta, "TIME (S)", 90, theme.text);
        room.textMatchKill = Captioned(meta, "KILLS", 80, theme.text);
        room.textMatchScore = Captioned(meta, "SCORE", 80, theme.text);
        var right = CreateElement("State", top).GetComponent<RectTransform>()!;
        Place(right, TextAnchor.UpperRight, Vector2.Zero, new Vector2(300, 46));
        room.textPlayerCount = Label(right, "", theme.headingSize, TextAnchor.MiddleRight);
        Stretch(room.textPlayerCount.rectTransform);
        room.textRoomState = Label(right, "", theme.bodySize, TextAnchor.MiddleRight, theme.info);
        // Count and state share one box, both aligned right. Ending the state 90 earlier keeps
        // that room free for the count, for instance 10/10, at the right edge.
        Stretch(room.textRoomState.rectTransform).offsetMax = new Vector2(-90, 0);
        BadgeFormat(room);

        var lists = CreateElement("Lists", card).GetComponent<RectTransform>()!;
        Stretch(lists);
        // The bottom margin of 110 clears the buttons and the hint strip, whose upper edge is at
        // 78 + 26 = 104.
        lists.offsetMin = new Vector2(24, 110);
        lists.offsetMax = new Vector2(-24, -124);
        (room.waitingPlayerListRoot, room.waitingPlayerListContainer) = PlayerList(lists, "Players", 0, 1, theme.text);
        (room.waitingPlayerTeamAListRoot, room.waitingPlayerTeamAListContainer) = PlayerList(lists, "Team A", 0, 0.5f, theme.info);
        (room.waitingPlayerTeamBListRoot, room.waitingPlayerTeamBListContainer) = PlayerList(lists, "Team B", 0.5f, 1, theme.danger);
        // The team lists cover the same area as the common list, so they start hidden. Either the
        // common list or the pair of teams should be visible, not both.
        room.waitingPlayerTeamAListRoot.SetActive(false);
        room.waitingPlayerTeamBListRoot.SetActive(false);
        room.waitingPlayerPrefab = new Template<UIRoomWaitingPlayer>("Player Row", BuildPlayerRow);

        room.textStartHint = Label(card, "", theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        // Hint and host banner occupy the same strip, 78 above the bottom. They stay apart only by
        // alignment, the hint on the left and the banner on the right, so long texts on both sides
        // would meet.
        var hint = room.textStartHint.rectTransform;
        hint.anchorMin = new Vector2(0, 0);
        hint.anchorMax = new Vector2(1, 0);
        hint.pivot = new Vector2(0.5f, 0);
        hint.sizeDelta = new Vector2(-48, 26);
        hint.anchoredPosition = new Vector2(0, 78);
        var banner = Label(card, "", theme.captionSize, TextAnchor.MiddleRight, theme.accent);
        var bannerRt = banner.rectTransform;
        bannerRt.anchorMin = new Vector2(0, 0);
        bannerRt.anchorMax = new Vector2(1, 0);
        bannerRt.pivot = new Vector2(0.5f, 0);
        bannerRt.sizeDelta = new Vector2(-48, 26);
        bannerRt.anchoredPosition = new Vector2(0, 78);
        play.waitingRoomHostBanner = banner;

        // The buttons divide the width of the strip among those that are shown, so hiding the
        // host's or the team's buttons widens the rest.
        var buttons = CreateElement("Buttons", card).GetComponent<RectTransform>()!;
        buttons.anchorMin = new Vector2(0, 0);
        buttons.anchorMax = new Vector2(1, 0);
        buttons.pivot = new Vector2(0.5f, 0);
        buttons.sizeDelta = new Vector2(-48, theme.controlHeight);
        buttons.anchoredPosition = new Vector2(0, 24);
        var bh = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        bh.spacing = 12;
        Button(buttons, "Leave", room.OnClickLeaveRoom);
        var team = Button(buttons, "Change team", room.OnClickChangeTeam);
        room.teamObjects.Add(team.gameObject);
        // Opens a dialog that was created before this one; it comes to the front because showing
        // it moves it to the last place among the canvas's children.
        var edit = Button(buttons, "Settings", settings.ShowForUpdate);
        var ready = Button(buttons, "Ready", room.OnClickReady, primary: true);
        // The room component gets the label inside the button, so it can change the wording when
        // the player's state changes.
        room.textReadyButton = ready.GetComponentInChildren<Text>();
        var start = Button(buttons, "Start match", room.OnClickStartGame, primary: true);
        // The host sees Settings and Start match, the other players Ready. Leave is in none of the
        // lists and stays for everyone.
        room.hostObjects.AddRange([edit.gameObject, start.gameObject]);
        room.nonHostObjects.Add(ready.gameObject);
        return room;
    }

    /// <summary>A value with its small caption above it; hiding the value hides the caption.</summary>
    private static Text Captioned(RectTransform row, string caption, float width, Color color)
    {
        // The caption is a child of the value, which is why both disappear together. The row's
        // layout group arranges only its direct children, so the caption does not become a column
        // of its own.
        var value = Fixed(Label(row, "", theme.bodySize, TextAnchor.MiddleLeft, color), width);
        var c = Label(value.rectTransform, caption, 12, TextAnchor.LowerLeft, theme.textMuted);
        var crt = c.rectTransform;
        // Anchored along the value's top edge with the pivot at its own bottom, the caption sits
        // directly above the value, 16 high, outside the value's rectangle.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0, 0);
        crt.sizeDelta = new Vector2(0, 16);
        crt.anchoredPosition = Vector2.Zero;
        return value;
    }

    /// <summary>
    /// Sets the two wordings of the room state, longer here than the single words of a list row. It
    /// does not touch a badge.
    /// </summary>
    private static void BadgeFormat(UIRoomWaitingRoom room)
    {
        room.roomStateWaiting = "Waiting for players";
        room.roomStatePlaying = "Match in progress";
    }

    /// <summary>
    /// Builds a titled, scrolling list over the share of the parent's width between from and to,
    /// both fractions from 0 to 1. Returns the root, to show or hide the whole list, and the
    /// content transform that receives the rows.
    /// </summary>
    private static (GameObject Root, Transform Container) PlayerList(RectTransform parent, string title, float from, float to, Color color)
    {
        var rootRt = CreateElement(title, parent).GetComponent<RectTransform>()!;
        rootRt.anchorMin = new Vector2(from, 0);
        rootRt.anchorMax = new Vector2(to, 1);
        // Only an inner edge gets a margin of 8. Team A ends 8 before the middle and Team B starts
        // 8 after it, a gap of 16, while a list from 0 to 1 keeps the full width.
        rootRt.offsetMin = new Vector2(from > 0 ? 8 : 0, 0);
        rootRt.offsetMax = new Vector2(to < 1 ? -8 : 0, 0);
        var head = Label(rootRt, title.ToUpperInvariant(), theme.captionSize, TextAnchor.MiddleLeft, color);
        head.fontStyle = FontStyle.Bold;
        Place(head.rectTransform, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(300, 24));
        var list = ScrollView(rootRt);
        // Leaves the top 28 for the title, which is 24 high.
        Stretch(list.rectTransform).offsetMax = new Vector2(0, -28);
        return (rootRt.gameObject, list.content!.transform);
    }

    /// <summary>
    /// Builds one player row for the waiting room's template. The badges are handed over in lists,
    /// so the component can show HOST and YOU independently of each other.
    /// </summary>
    private static UIRoomWaitingPlayer BuildPlayerRow()
    {
        var rt = ListRow("Player Row", new Vector2(400, 44), new RectOffset(14, 12, 0, 0), spacing: 8);
        var row = rt.gameObject.AddComponent<UIRoomWaitingPlayer>();
        row.textPlayerName = Fixed(Label(rt, "", theme.bodySize, TextAnchor.MiddleLeft), 200);
        row.hostObjects.Add(Badge(rt, "HOST", theme.accent, theme.accentText));
        row.owningObjects.Add(Badge(rt, "YOU", theme.info, theme.accentText));
        // The only flexible cell. It takes the width left over, so ping and state stay at the
        // right edge whether or not a badge is shown.
        var fill = CreateElement("Fill", rt);
        fill.AddComponent<LayoutElement>().flexibleWidth = 1;
        row.textPing = Fixed(Label(rt, "", theme.captionSize, TextAnchor.MiddleRight, theme.textMuted), 90);
        row.textPlayerState = Fixed(Label(rt, "", theme.bodySize, TextAnchor.MiddleRight), 110);
        return row;
    }

    /// <summary>
    /// Makes a small coloured label with rounded ends. In a layout row it is 52 by 22; a parent
    /// without a layout group ignores those figures, and the caller has to place it.
    /// </summary>
    private static GameObject Badge(RectTransform parent, string text, Color back, Color fore)
    {
        var go = CreateElement(text, parent);
        var img = go.AddComponent<Image>();
        img.color = back;
        img.cornerRadius = 9;
        var le = go.AddComponent<LayoutElement>();
        le.preferredWidth = le.minWidth = 52;
        le.preferredHeight = 22;
        var t = Label(go.GetComponent<RectTransform>()!, text, 13, TextAnchor.MiddleCenter, fore);
        t.fontStyle = FontStyle.Bold;
        Stretch(t.rectTransform);
        return go;
    }

    // --- pieces ---

    /// <summary>A full-screen dimmer that takes every click, with a centred card (a column unless asked otherwise).</summary>
    private static (GameObject Modal, RectTransform Card) Modal(RectTransform root, string name, Vector2 size, bool column = true)
    {
        // The returned object is the dimmer, with the card inside it. Hiding that object removes
        // both, and its Image covers the whole screen, so clicks beside the card do not reach what
        // lies below.
        var go = CreateElement(name, root);
        Stretch(go.GetComponent<RectTransform>()!);
        var dim = go.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.62f);
        var card = Panel(go.GetComponent<RectTransform>()!, "Card", raised: true);
        Place(card.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, size);
        // With column set to false the card comes back without a layout group, and the caller must
        // place its children by anchors.
        return (go, column ? Column(card.rectTransform) : card.rectTransform);
    }

    /// <summary>
    /// One dialog of the lobby: a modal card with its screen on it (hidden until shown, drawn over what
    /// came before) and its heading; fields go in one under another and the row of buttons ends it.
    /// </summary>
    private sealed class Dialog<T> where T : UIBase, new()
    {
        public readonly T screen;
        public readonly RectTransform card;
        public readonly Text? heading;

        public Dialog(RectTransform root, string name, Vector2 size, string? heading, bool column = true)
        {
            var (modal, c) = Modal(root, name, size, column);
            card = c;
            // The screen sits on the dimmer and not on the card, so hiding it or moving it to the
            // front affects the whole dialog. Both flags rely on the canvas still being inactive
            // while they are set.
            screen = modal.AddComponent<T>();
            screen.hideOnAwake = true;
            screen.moveToLastSiblingOnShow = true;
            // Added in the constructor, before any field, and so the first line of the column. The
            // field stays null when no heading is given.
            if (heading != null)
                this.heading = Heading(card, heading);
        }

        /// <summary>A text field; Enter in it does what the dialog's main button does.</summary>
        public InputField Input(string placeholder, Action submit, InputField.ContentType type = Engine.UI.InputField.ContentType.Standard)
        {
            var field = InputField(card, placeholder, type);
            // The submitted text is dropped; the action reads the field itself, just as it does
            // when the button calls it.
            field.onSubmit.AddListener(_ => submit());
            return field;
        }

        /// <summary>The line that says what went wrong.</summary>
        public Text Message(float height)
        {
            var t = Label(card, "", theme.captionSize, TextAnchor.MiddleLeft, theme.danger);
            Height(t, height);
            return t;
        }

        /// <summary>
        /// Adds the row of buttons and returns them in argument order, because callers pick single
        /// buttons by index to show or hide them.
        /// </summary>
        public Button[] Buttons(params (string Text, Action OnClick, bool Primary)[] buttons)
        {
            var row = Row(card);
            // Select alone would create nothing until it was read, and again at every reading;
            // spreading it into an array creates the buttons exactly once.
            return [.. buttons.Select(b => Button(row, b.Text, b.OnClick, primary: b.Primary))];
        }
    }

    /// <summary>A row of a list: a raised card of a fixed height whose cells run left to right.</summary>
    private static RectTransform ListRow(string name, Vector2 size, RectOffset padding, float spacing = 0)
    {
        // Created without a parent; whoever uses the template puts the row into its list.
        var go = CreateElement(name, null);
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = size;
        var img = go.AddComponent<Image>();
        img.color = theme.panelRaised;
        img.cornerRadius = theme.smallRadius;
        // A list's layout goes by the preferred height and not by the size above, so the height is
        // given in both places.
        go.AddComponent<LayoutElement>().preferredHeight = size.Y;
        var h = go.AddComponent<HorizontalLayoutGroup>();
        h.padding = padding;
        h.spacing = spacing;
        h.childForceExpandWidth = false;
        h.childAlignment = TextAnchor.MiddleLeft;
        return rt;
    }

    /// <summary>
    /// Turns a card into a column and returns the same transform, so the call can be chained.
    /// Children keep their own heights instead of being stretched; what should grow has to ask for
    /// it through flexibleHeight.
    /// </summary>
    private static RectTransform Column(RectTransform card)
    {
        var v = card.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(26, 26, 22, 24);
        v.spacing = theme.spacing;
        v.childForceExpandHeight = false;
        return card;
    }

    /// <summary>
    /// A height of 0 stands for the theme's control height. Rows with captions above their fields
    /// pass 64 to make room for both.
    /// </summary>
    private static RectTransform Row(RectTransform parent, float height = 0)
    {
        var rt = CreateElement("Row", parent).GetComponent<RectTransform>()!;
        var h = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 12;
        h.childForceExpandHeight = true;
        Height(rt, height > 0 ? height : theme.controlHeight);
        return rt;
    }

    private static Text Heading(RectTransform parent, string text)
    {
        var t = Label(parent, text, theme.headingSize, TextAnchor.MiddleLeft);
        t.fontStyle = FontStyle.Bold;
        Height(t, 42);
        return t;
    }

    private static Text Caption(RectTransform parent, string text)
    {
        var t = Label(parent, text, theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        Height(t, 22);
        return t;
    }

    /// <summary>
    /// Sets only a preferred height, so the gap can shrink when the card is short. The element is
    /// returned for callers that want a gap that grows.
    /// </summary>
    private static LayoutElement Spacer(RectTransform parent, float height)
    {
        var go = CreateElement("Space", parent);
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        return le;
    }

    /// <summary>
    /// Fixes a height by making minimum and preferred equal, so a full column cannot squeeze the
    /// element. It reuses a LayoutElement that is already there, which leaves one set of sizes per
    /// object, and returns it so that flexibleHeight can be added.
    /// </summary>
    private static LayoutElement Height(Component c, float height)
    {
        var le = c.gameObject.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.minHeight = height;
        return le;
    }

    /// <summary>
    /// Adds its LayoutElement without looking for an existing one, so it is meant for a fresh label
    /// that has had neither Height nor Fixed applied.
    /// </summary>
    private static Text Fixed(Text t, float width)
    {
        var le = t.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = le.minWidth = width;
        return t;
    }

    /// <summary>
    /// An empty, inactive element without a graphic.
    /// </summary>
    private static GameObject Marker(RectTransform parent, string name)
    {
        var go = CreateElement(name, parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Puts a caption above a field. The box passed out holds both, so hiding it removes the field
    /// with its caption and lets the rest of the row spread out.
    /// </summary>
    private static InputField LabelledInput(RectTransform row, string label, string placeholder, out GameObject box,
        InputField.ContentType type = Engine.UI.InputField.ContentType.Standard)
    {
        var rt = CreateElement(label, row).GetComponent<RectTransform>()!;
        EvenShare(rt);
        var v = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.childForceExpandHeight = false;
        Caption(rt, label);
        box = rt.gameObject;
        return InputField(rt, placeholder, type);
    }

    /// <summary>
    /// The dropdown starts without options; the form that receives it has to fill them in.
    /// </summary>
    private static Dropdown LabelledDropdown(RectTransform row, string label)
    {
        var rt = CreateElement(label, row).GetComponent<RectTransform>()!;
        EvenShare(rt);
        var v = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.childForceExpandHeight = false;
        Caption(rt, label);
        return Dropdown(rt, []);
    }

    /// <summary>Fields of a row share its width evenly, whatever their captions' lengths.</summary>
    private static void EvenShare(RectTransform rt)
    {
        var le = rt.gameObject.AddComponent<LayoutElement>();
        // A small equal base plus equal flexible shares gives equal widths. In the creation form,
        // 640 - 52 of padding leaves 588: two fields with a gap of 12 get 10 + 278 = 288 each,
        // three fields with two gaps 188.
        le.preferredWidth = 10;
        le.flexibleWidth = 1;
    }
}
