/*
 * Drives a local character with made-up input frames and checks the wishes and states that result.
 * Frames is the way in: for each frame it builds an InputFrame from the given keys, passes it to
 * Input.BeginFrame and runs the fixture for one frame, so a key is up again in the next call that
 * leaves it out. LocalPlayer creates the character and waits until it can act. Tests that depend
 * on autoReload set that rule before creating the character.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Characters;

/// <summary>The local player's control: view-mode settings on the camera, keys to wishes, typing, reloads.</summary>
public class LocalControlTests : IDisposable
{
    private readonly CharacterFixture fx;
    private readonly HashSet<KeyCode> held = [];

    public LocalControlTests()
    {
        fx = new CharacterFixture();
    }

    public void Dispose() => fx.Dispose();

    private void Frames(int count, params KeyCode[] keys)
    {
        for (int i = 0; i < count; i++)
        {
            var f = new InputFrame { mousePosition = new Vector2(-100, -100) };
            f.held.UnionWith(held);
            f.held.UnionWith(keys);
            // Input has to be in place before the fixture runs, because the characters read it
            // during that run.
            Input.BeginFrame(f);
            fx.Run(CharacterFixture.Frame);
        }
    }

    private static FollowCameraControls NewFollowCamera()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        var follow = go.AddComponent<FollowCameraControls>();
        follow.targetCamera = camera;
        return follow;
    }

    private CharacterEntity LocalPlayer(params WeaponData[] weapons)
    {
        var c = fx.NewCharacter(Vector3.Zero, weapons.Length > 0 ? weapons : [CharacterFixture.Pistol]);
        // Keys pressed before the character is ready, alive and on the ground would test its
        // spawning and not its control.
        fx.RunUntil(() => c.IsReady && !c.IsDead && c.IsGrounded);
        return c;
    }

    [Theory]
    [InlineData(ViewMode.TopDown)]
    [InlineData(ViewMode.ThirdPerson)]
    public void TheCurrentModesSettingsReachTheCameraOnceUntilForced(ViewMode mode)
    {
        var follow = NewFollowCamera();
        var c = fx.NewCharacter(Vector3.Zero, CharacterFixture.Pistol);
        c.viewMode = mode;
        c.topDownViewModeSettings = new() { zoomDistance = 15, minZoomDistance = 10, maxZoomDistance = 20, xRotation = 60, minXRotation = 55, maxXRotation = 65, fov = 45, farClipPlane = 300 };
        // Zoom limits, x-rotation limits and field of view differ between the two modes, so
        // settings taken from the wrong one fail the comparison below.
        c.thirdPersionViewModeSettings = new() { targetOffsets = new Vector3(1, 2, 0), zoomDistance = 4, minZoomDistance = 2, maxZoomDistance = 6, xRotation = 10, minXRotation = -20, maxXRotation = 50, yRotation = 30, fov = 70, nearClipPlane = 0.1f };
        var want = mode == ViewMode.ThirdPerson ? c.thirdPersionViewModeSettings : c.topDownViewModeSettings;
        Frames(2);

        Assert.Same(c.CacheTransform, follow.target);
        Assert.Same(follow.targetCamera, c.targetCamera);
        Assert.Equal(mode, c.dirtyViewMode);
        Assert.Equal((want.targetOffsets, want.minZoomDistance, want.maxZoomDistance, want.minXRotation, want.maxXRotation),
            (follow.targetOffset, follow.minZoomDistance, follow.maxZoomDistance, follow.minXRotation, follow.maxXRotation));
        Assert.True(follow.limitXRotation && follow.limitZoomDistance && !follow.limitYRotation);
        Assert.Equal((want.fov, want.nearClipPlane, want.farClipPlane), (follow.targetCamera!.fieldOfView, follow.targetCamera.nearClipPlane, follow.targetCamera.farClipPlane));

        // Applied once: what the player's zoom changes afterwards stays.
        follow.maxZoomDistance = 99;
        // The mode has not changed, so this frame must leave the 99 alone; only the forced call
        // afterwards writes the mode's own limit back.
        Frames(1);
        Assert.Equal(99, follow.maxZoomDistance);
        c.UpdateViewMode(true);
        Assert.Equal(want.maxZoomDistance, follow.maxZoomDistance);
    }

    [Fact]
    public void KeysMoveTheCharacterUntilATextFieldHasTheKeyboard()
    {
        var c = LocalPlayer();
        Frames(10, KeyCode.W);
        Assert.True(c.inputMove.Z > 0.5f, $"move {c.inputMove}");

        var field = UiFactory.InputField(UiFactory.ScreenCanvas("chat").rectTransform);
        EventSystem.current!.SetSelectedGameObject(field.gameObject);
        field.ActivateInputField();
        Frames(3, KeyCode.W);
        // W is still held here, so the zero shows that the active field blocks the key and also
        // clears the earlier movement.
        Assert.Equal(Vector3.Zero, c.inputMove);

        field.DeactivateInputField();
        Frames(3, KeyCode.W);
        Assert.True(c.inputMove.Z > 0f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnEmptyMagazineReloadsByItselfOnlyWithAutoReload(bool autoReload, bool reloads)
    {
        fx.Rules.autoReload = autoReload;
        var c = LocalPlayer(CharacterFixture.Pistol);
        int slot = c.SelectWeaponIndex;
        // The index is used on equippedWeapons next, so a weapon must really be selected.
        Assert.True(slot >= 0);
        c.equippedWeapons[slot].currentAmmo = 0;
        // No key is passed, so a reload that starts in these frames can come only from the rule.
        Frames(5);
        Assert.Equal(reloads, c.IsReloading);
    }

    [Fact]
    public void RPressReloadsAHalfEmptyMagazine()
    {
        fx.Rules.autoReload = false;
        var c = LocalPlayer(CharacterFixture.Pistol);
        c.equippedWeapons[c.SelectWeaponIndex].currentAmmo = 3;
        Frames(1, KeyCode.R);
        // R is up again by now; one frame's press must be enough to start a reload that goes on
        // without it.
        Frames(2);
        Assert.True(c.IsReloading);
    }

    [Fact]
    public void BlockHoldsOnlyWhileFreeToAndNeverDuringAReload()
    {
        // With automatic reloading off, the R press below is what starts the reload.
        fx.Rules.autoReload = false;
        var c = LocalPlayer(CharacterFixture.Pistol);
        Frames(3, KeyCode.Mouse1);
        Assert.True(c.IsBlocking);
        // A frame without Mouse1 lets go of the block, so the reload starts from a free state.
        Frames(1);
        c.equippedWeapons[c.SelectWeaponIndex].currentAmmo = 3;
        Frames(1, KeyCode.R);
        // Mouse1 is held as it was for the successful block above, but the running reload must
        // win.
        Frames(2, KeyCode.Mouse1);
        Assert.True(c.IsReloading);
        Assert.False(c.IsBlocking);
    }

    [Fact]
    public void ShiftStartsADashAlongTheFacingAndAJumpIsNotTakenWhileDashing()
    {
        var c = LocalPlayer();
        Frames(1, KeyCode.LeftShift);
        Assert.True(c.IsDashing);
        // No movement key is pressed, so the dash takes the facing, flattened to the ground and
        // scaled to length 1.
        var facing = new Vector3(c.CacheTransform.forward.X, 0, c.CacheTransform.forward.Z);
        Assert.True(Vector3.Distance(Vec3.Normalized(facing), c.dashInputMove) < 1e-3f);
        // Space arrives one frame after the dash began, while it is still running, so the jump
        // wish must be dropped.
        Frames(1, KeyCode.Space);
        Assert.False(c.inputJump);
    }

    [Fact]
    public void BotsAreNeverDrivenByTheKeyboard()
    {
        var c = LocalPlayer();
        var other = fx.NewCharacter(new Vector3(5, 0, 0), CharacterFixture.Pistol);
        // Both characters run through the same ten frames of W, but only the one that is Local may
        // turn them into movement.
        Frames(10, KeyCode.W);
        Assert.Same(c, Skirmish.Game.Network.BaseNetworkGameCharacter.Local);
        Assert.Equal(Vector3.Zero, other.inputMove);
    }
}
