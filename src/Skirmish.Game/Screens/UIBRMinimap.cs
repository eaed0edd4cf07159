/*
 * Draws the minimap afresh each frame by projecting world positions through the map camera and
 * turning the viewport points into UI positions with BRMinimapMath. Awake settles the map's size
 * and centres the container; Update then places the player marker, the map picture and, through
 * Place, the two zone circles. One size and one offset serve them all within a frame, so picture,
 * marker and circles stay aligned.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>
/// The minimap: the map's picture with the player's marker and the current and next zones,
/// placed by the map camera's projection; optionally the map moves under a player kept in the middle.
/// </summary>
public class UIBRMinimap : Behaviour
{
    public RectTransform? container;
    public RawImage? uiMap;
    public RectTransform? uiPlayer;
    public RectTransform? uiCurrentCircle;
    public RectTransform? uiNextCircle;
    public bool lockCenterAtPlayer;
    public Vector2 uiMapSize;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public override void Awake()
    {
        // Without a container, uiMapSize keeps its configured value, which Update still uses.
        if (container == null)
            return;
        // A zero size means "take it from the container", so it has to be read before sizeDelta is
        // overwritten below.
        if (uiMapSize == Vector2.Zero)
            uiMapSize = container.rect.size;
        container.anchorMin = container.anchorMax = Centre;
        // The pivot is the top right corner, so placing it at half the size centres the box on its
        // parent's origin: a 200 by 200 map has that corner at (100, 100) and spans -100 to 100.
        container.pivot = Vector2.One;
        container.sizeDelta = uiMapSize;
        container.localPosition = new Vector3(uiMapSize / 2f, 0f);
    }

    public override void Update()
    {
        if (BRMiniMapCamera.Singleton is not { TempCamera: { } camera } minimapCamera)
            return;
        var size = uiMapSize;
        // Stays zero unless a local character exists and lockCenterAtPlayer is set; the map then
        // stands still.
        var offset = Vector2.Zero;
        if (BaseNetworkGameCharacter.Local is { } local)
        {
            var v = camera.WorldToViewportPoint(local.transform.position);
            if (lockCenterAtPlayer)
                offset = BRMinimapMath.CenterOffset(v, size);
            if (uiPlayer != null)
            {
                uiPlayer.localPosition = new Vector3(BRMinimapMath.MarkerPosition(v, size, offset), 0f);
                // The heading is negated: a character turned to 90 degrees gives the marker a
                // rotation of -90.
                uiPlayer.localRotationZ = -local.transform.eulerAngles.Y;
            }
        }
        if (uiMap != null)
        {
            uiMap.texture = minimapCamera.mapTexture;
            var rect = uiMap.rectTransform;
            rect.anchorMin = rect.anchorMax = Centre;
            rect.sizeDelta = size;
            rect.localPosition = new Vector3(BRMinimapMath.MapPosition(size, offset), 0f);
        }
        // The picture and player marker are already placed by now, so they work without a battle
        // royale manager; the circles then keep their last state.
        if (BRGameplayManager.Singleton is not { } manager)
            return;
        var state = manager.currentState;
        Place(uiCurrentCircle, camera, state, manager.currentCenterPosition, manager.currentRadius, size, offset);
        Place(uiNextCircle, camera, state, manager.nextCenterPosition, manager.nextRadius, size, offset);
    }

    private static void Place(RectTransform? marker, Camera camera, BRState state, Vector3 center, float radius, Vector2 size, Vector2 offset)
    {
        if (marker == null)
            return;
        // Both waiting states hide the circle, but only WaitingForPlayers also skips placing it.
        // While the first circle is awaited it is kept up to date out of sight.
        marker.gameObject.SetActive(state is not (BRState.WaitingForPlayers or BRState.WaitingForFirstCircle));
        if (state == BRState.WaitingForPlayers)
            return;
        var v = camera.WorldToViewportPoint(center);
        // CircleSize gets two projected points, the centre and one moved by the radius on every
        // axis: centre (10, 0, 20) with radius 50 gives (60, 50, 70).
        var w = camera.WorldToViewportPoint(center + new Vector3(radius, radius, radius));
        marker.anchorMin = marker.anchorMax = Centre;
        marker.sizeDelta = BRMinimapMath.CircleSize(v, w, size);
        marker.localPosition = new Vector3(BRMinimapMath.MarkerPosition(v, size, offset), 0f);
    }
}
