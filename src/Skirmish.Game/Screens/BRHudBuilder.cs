using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>
/// Builds the battle royale screen on its own canvas, clear of the match screen's panels: the
/// stage countdown and message at the top, the alive counter under the level panel, the minimap at the top right, the drop button at the bottom
/// and the rank panel in the middle; and the camera that pictures the map for the minimap.
/// </summary>
public static class BRHudBuilder
{
    public static readonly Vector2 MinimapSize = new(220, 220);

    /// <summary>The screen and the minimap camera for a map of <paramref name="mapSize"/> (X and Z) centred on the origin.</summary>
    public static UIBRGameplay Build(Vector2 mapSize)
    {
        var canvas = UiFactory.ScreenCanvas("BR HUD", sortingOrder: 5);
        var root = canvas.rectTransform;
        var go = canvas.gameObject;
        go.SetActive(false);
        var hud = go.AddComponent<UIBRGameplay>();

        // The mode has no match clock: the stage timer takes the clock's place, with what it counts down to over it.
        var stage = UiFactory.Panel(root, "Stage");
        stage.color = new Color(0.05f, 0.07f, 0.12f, 0.85f);
        UiFactory.Place(stage.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -GameplayHud.Margin), new Vector2(300, 72));
        hud.textStageLabel = UiFactory.Label(stage.rectTransform, "", 13, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.9f));
        UiFactory.Place(hud.textStageLabel.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -4), new Vector2(280, 18));
        hud.textCurrentTimeCount = UiFactory.Label(stage.rectTransform, "00:00", 24, TextAnchor.MiddleCenter, Color.white);
        UiFactory.Place(hud.textCurrentTimeCount.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -21), new Vector2(280, 28));
        hud.currentTimeCountGage = UiFactory.Bar(stage.rectTransform, new Color(0.45f, 0.75f, 1f), 0f);
        UiFactory.Place(hud.currentTimeCountGage.rectTransform.parentRect!, TextAnchor.LowerCenter, new Vector2(0, 8), new Vector2(270, 12));
        var message = UiFactory.Panel(root, "Stage Message");
        message.color = new Color(0.05f, 0.07f, 0.12f, 0.55f);
        message.raycastTarget = false;
        UiFactory.Place(message.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -GameplayHud.Margin - 72 - 10), new Vector2(420, 72));
        hud.textGameState = UiFactory.Label(message.rectTransform, "", 26, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.55f));
        UiFactory.Stretch(hud.textGameState.rectTransform);
        hud.uiGameState = message.gameObject;

        var alive = UiFactory.Panel(root, "Alive");
        alive.color = new Color(0.05f, 0.07f, 0.12f, 0.6f);
        UiFactory.Place(alive.rectTransform, TextAnchor.UpperLeft, new Vector2(16, -96), new Vector2(150, 40));
        var aliveLabel = UiFactory.Label(alive.rectTransform, "ALIVE", 14, TextAnchor.MiddleLeft, new Color(0.75f, 0.8f, 0.9f));
        UiFactory.Place(aliveLabel.rectTransform, TextAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(60, 30));
        hud.textAlivePlayers = UiFactory.Label(alive.rectTransform, "0/0", 22, TextAnchor.MiddleRight, Color.white);
        UiFactory.Place(hud.textAlivePlayers.rectTransform, TextAnchor.MiddleRight, new Vector2(-10, 0), new Vector2(80, 30));

        var spawn = UiFactory.CreateElement("Drop", root).GetComponent<RectTransform>()!;
        UiFactory.Place(spawn, TextAnchor.LowerCenter, new Vector2(0, 130), new Vector2(300, 90));
        var drop = UiFactory.Button(spawn, $"DROP ({Inputs.InputSettingManager.KeyLabel("Jump", "Space")})", hud.OnClickSpawn, 52, primary: true);
        UiFactory.Place(drop.GetComponent<RectTransform>()!, TextAnchor.LowerCenter, Vector2.Zero, new Vector2(220, 52));
        // On a dark plate: the hint shows over the bright wing of the spawner too.
        var canDrop = UiFactory.Panel(spawn, "Can Drop");
        canDrop.color = new Color(0.04f, 0.06f, 0.1f, 0.88f);
        canDrop.raycastTarget = false;
        UiFactory.Place(canDrop.rectTransform, TextAnchor.UpperCenter, Vector2.Zero, new Vector2(300, 32));
        var hint = UiFactory.Label(canDrop.rectTransform, "Over the drop area: jump now!", 18, TextAnchor.MiddleCenter, new Color(0.55f, 1f, 0.55f));
        hint.fontStyle = FontStyle.Bold;
        UiFactory.Stretch(hint.rectTransform);
        hud.uiSpawn = spawn.gameObject;
        hud.uiCanSpawn = canDrop.gameObject;

        var rank = UiFactory.Panel(root, "Rank", raised: true);
        UiFactory.Place(rank.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(320, 150));
        var placed = UiFactory.Label(rank.rectTransform, "YOU PLACED", 20, TextAnchor.MiddleCenter);
        UiFactory.Place(placed.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -16), new Vector2(300, 30));
        hud.textRank = UiFactory.Label(rank.rectTransform, "", 48, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.3f));
        UiFactory.Place(hud.textRank.rectTransform, TextAnchor.LowerCenter, new Vector2(0, 24), new Vector2(300, 70));
        hud.uiRankResult = rank.gameObject;

        Minimap(root, go);
        MinimapCamera(mapSize);
        go.SetActive(true);
        return hud;
    }

    private static void Minimap(RectTransform root, GameObject host)
    {
        var frame = UiFactory.Panel(root, "Minimap Frame");
        UiFactory.Place(frame.rectTransform, TextAnchor.UpperRight, new Vector2(-14, -12), MinimapSize + new Vector2(8, 8));
        frame.gameObject.AddComponent<RectMask2D>();
        var holder = UiFactory.CreateElement("Minimap Holder", frame.rectTransform).GetComponent<RectTransform>()!;
        UiFactory.Place(holder, TextAnchor.MiddleCenter, Vector2.Zero, MinimapSize);
        var container = UiFactory.CreateElement("Minimap", holder).GetComponent<RectTransform>()!;
        container.sizeDelta = MinimapSize;
        var map = UiFactory.CreateElement("Map", container).AddComponent<RawImage>();
        map.raycastTarget = false;
        var current = Ring("Current Zone", container, new Color(1f, 1f, 1f, 0.95f), 2f);
        var next = Ring("Next Zone", container, new Color(0.4f, 0.75f, 1f, 0.95f), 1.5f);
        var player = UiFactory.CreateElement("Player", container).AddComponent<Image>();
        player.color = new Color(1f, 0.85f, 0.2f);
        player.outlineWidth = 1.5f;
        player.outlineColor = new Color(0, 0, 0, 0.7f);
        player.cornerRadius = 2f;
        player.raycastTarget = false;
        player.rectTransform.sizeDelta = new Vector2(9, 12);
        var minimap = host.AddComponent<UIBRMinimap>();
        minimap.container = container;
        minimap.uiMap = map;
        minimap.uiCurrentCircle = current.rectTransform;
        minimap.uiNextCircle = next.rectTransform;
        minimap.uiPlayer = player.rectTransform;
        minimap.uiMapSize = MinimapSize;
    }

    private static Image Ring(string name, RectTransform parent, Color color, float width)
    {
        var ring = UiFactory.CreateElement(name, parent).AddComponent<Image>();
        ring.color = new Color(0, 0, 0, 0);
        ring.outlineColor = color;
        ring.outlineWidth = width;
        ring.cornerRadius = 10000f;
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
        return ring;
    }

    private static void MinimapCamera(Vector2 mapSize)
    {
        var go = new GameObject("Minimap Camera");
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = MathF.Max(mapSize.X, mapSize.Y) / 2f;
        camera.aspect = 1f;
        camera.farClipPlane = 400f;
        camera.depth = -10f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.14f, 0.2f);
        go.transform.SetPositionAndRotation(new Vector3(0, 200, 0), Quat.Euler(90, 0, 0));
        var capture = go.AddComponent<BRMiniMapCamera>();
        capture.tempCamera = camera;
        go.SetActive(true);
    }
}

/// <summary>
/// On the gameplay HUD: builds the battle royale screen once a battle royale map is live (a canvas
/// made while the scene is still being built is not drawn). Servers and headless bots have no HUD,
/// so they get no screen and no map picture.
/// </summary>
public sealed class BRHudStarter : Behaviour
{
    public override void Update()
    {
        if (BRGameplayManager.Singleton is not { } manager)
            return;
        if (UIBRGameplay.Singleton == null)
            BRHudBuilder.Build(manager.mapSize);
        enabled = false;
    }
}
