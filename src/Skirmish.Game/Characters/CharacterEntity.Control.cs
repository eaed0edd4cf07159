/*
 * Turns the local player's mouse, keys or touch sticks into the wishes the rest of the character
 * acts on: move, direction, attack, block, jump, reload and dash. UpdateViewMode finds the follow
 * camera and applies the settings of the current view mode. UpdateInput then reads controls
 * relative to that camera and hands over to the direction method of the active mode, while
 * UpdateAimPosition works out the point shots head for. These three do nothing on a copy this
 * client's player does not steer. They share targetCamera, and while it is null they fall back to
 * world axes or the character's own heading.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Characters;

/// <summary>The local player's control: input to wishes, the camera for the view mode, the aim point.</summary>
public partial class CharacterEntity
{
    /// <summary>What the follow camera and the lens are set to in one view mode.</summary>
    public sealed class ViewModeSettings
    {
        public Vector3 targetOffsets = Vector3.Zero;
        public float zoomDistance = 3f;
        public float minZoomDistance = 3f;
        public float maxZoomDistance = 3f;
        /// <summary>
        /// Minimum and maximum equal the default here, as for the zoom above, so under the limits
        /// ApplyViewMode switches on there is no play until a mode's settings widen the range.
        /// </summary>
        public float xRotation = 45f;
        public float minXRotation = 45f;
        public float maxXRotation = 45f;
        public float yRotation;
        public float fov = 60f;
        public float nearClipPlane = 0.3f;
        public float farClipPlane = 1000f;
    }

    public ViewModeSettings topDownViewModeSettings = new();
    public ViewModeSettings thirdPersionViewModeSettings = new();
    public bool doNotLockCursor;
    /// <summary>
    /// The mode whose settings were last applied; null makes the next UpdateViewMode apply them
    /// again.
    /// </summary>
    public ViewMode? dirtyViewMode;
    public Camera? targetCamera;
    public FollowCameraControls? followCameraControls;
    /// <summary>
    /// Level unit vector, refreshed by UpdateInput together with cameraForward; the sticks and the
    /// screen offset are mapped through the pair.
    /// </summary>
    public Vector3 cameraRight = Vec3.right;
    public bool isMobileInput;

    /// <summary>A hit landed (victim, attacker or null, hit points taken): on the master for every hit, and on a
    /// shooter's own client when the master confirms its hit and on the victim's when it is told of its hurt.
    /// Hit markers, damage numbers and shakes listen.</summary>
    public static event Action<CharacterEntity, CharacterEntity?, int>? DamageDealt { add => Listeners.DamageDealt += value; remove => Listeners.DamageDealt -= value; }

    /// <summary>Whether this copy is the one this client's player steers (not a bot, not another's).</summary>
    protected bool IsLocalControl => IsOwnerClient && !IsBot && ReferenceEquals(Local, this);

    /// <summary>Settings onto the follow camera and its lens; the limits the view mode relies on are switched on.</summary>
    public static void ApplyViewMode(FollowCameraControls? follow, Camera? camera, ViewModeSettings s)
    {
        if (follow != null)
        {
            follow.limitXRotation = true;
            // Yaw stays unlimited so the view can turn full circle; only pitch and zoom are held
            // to the mode's range.
            follow.limitYRotation = false;
            follow.limitZoomDistance = true;
            follow.targetOffset = s.targetOffsets;
            follow.zoomDistance = s.zoomDistance;
            follow.minZoomDistance = s.minZoomDistance;
            follow.maxZoomDistance = s.maxZoomDistance;
            follow.xRotation = s.xRotation;
            follow.minXRotation = s.minXRotation;
            follow.maxXRotation = s.maxXRotation;
            follow.yRotation = s.yRotation;
        }
        if (camera != null)
        {
            camera.fieldOfView = s.fov;
            camera.nearClipPlane = s.nearClipPlane;
            camera.farClipPlane = s.farClipPlane;
        }
    }

    public virtual void UpdateViewMode(bool force)
    {
        if (!IsLocalControl)
            return;
        // Must come before the comparison below: taking a new camera clears dirtyViewMode, which
        // gets the settings applied to it in this same call.
        HookUpCamera();
        if (!force && dirtyViewMode == viewMode)
            return;
        // Recorded even while no camera exists; nothing is lost, because HookUpCamera resets it
        // once one is found.
        dirtyViewMode = viewMode;
        ApplyViewMode(followCameraControls, targetCamera, viewMode == ViewMode.ThirdPerson ? thirdPersionViewModeSettings : topDownViewModeSettings);
    }

    /// <summary>The scene's follow camera takes this character as its target (once found).</summary>
    protected void HookUpCamera()
    {
        // A camera is kept until it is destroyed; after that, or at the start when it is null,
        // each call looks for another.
        if (followCameraControls is { IsDestroyed: false })
            return;
        if (FollowCamera.Latest is not FollowCameraControls { IsDestroyed: false, isActiveAndEnabled: true } found)
            return;
        followCameraControls = found;
        followCameraControls.target = CacheTransform;
        targetCamera = followCameraControls.targetCamera ?? Camera.main;
        dirtyViewMode = null;
    }

    public virtual void UpdateAimPosition()
    {
        if (!IsLocalControl || WeaponData == null)
            return;
        float range = GetAttackRange();
        if (viewMode == ViewMode.TopDown || targetCamera == null)
        {
            // Straight ahead of the launch point of the hand in use, at full attack range. The
            // pointer plays no part here, only the way the character faces.
            var launch = GetDamageLaunchTransform(CurrentActionIsForLeftHand()).position;
            AimPosition = launch + CacheTransform.forward * range;
            return;
        }
        var cam = targetCamera.transform;
        // The ray starts at the character's depth, not at the lens, so things between camera and
        // character do not catch the aim. With the camera 3 m behind and a range of 10, it covers
        // roughly the stretch from 3 to 10 m.
        float depth = Vector3.Distance(CacheTransform.position, cam.position);
        var centre = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, depth);
        var origin = targetCamera.ScreenToWorldPoint(centre);
        centre.Z = range;
        var aim = targetCamera.ScreenToWorldPoint(centre);
        var toAim = aim - origin;
        float length = toAim.Length();
        // Range and depth can coincide, leaving no direction to divide out; the aim point then
        // stands as it is.
        if (length > 1e-4f)
        {
            // Compared by root, so the character's own colliders, child objects included, are
            // skipped.
            var ownRoot = CacheTransform.root;
            foreach (var hit in Physics.RaycastAll(origin, toAim / length, MathF.Min(range, length)))
            {
                if (hit.collider != null && hit.transform.root != ownRoot)
                    aim = hit.point;
            }
        }
        AimPosition = aim;
    }

    public virtual void UpdateInput()
    {
        if (!IsLocalControl)
            return;
        isMobileInput = Application.isMobilePlatform;
        InputManager.useMobileInputOnNonMobile = isMobileInput;
        bool canAttack = isMobileInput || !EventSystem.IsPointerOverUI;
        // Cleared before the typing check, so focusing a text field stops the character instead of
        // leaving the previous call's wishes running.
        inputMove = Vector3.Zero;
        inputDirection = Vector3.Zero;
        inputAttack = false;
        if (IsTyping())
            return;

        var camera = targetCamera != null ? targetCamera.transform : null;
        // Flattened and brought back to length 1, so a camera pitched down 45 degrees does not cut
        // forward movement to about 0.71.
        cameraForward = Flat(camera != null ? camera.forward : Vec3.forward, Vec3.forward);
        cameraRight = Flat(camera != null ? camera.right : Vec3.right, Vec3.right);
        bool alive = !IsDead;
        if (alive)
            inputMove = cameraForward * InputManager.GetAxis("Vertical", false) + cameraRight * InputManager.GetAxis("Horizontal", false);

        // Worked out afresh on each call that gets here: letting go of the button, leaving the
        // ground or starting a reload ends the block.
        IsBlocking = alive && !IsReloading && !IsDashing && AttackingActionId < 0 && IsGrounded && InputManager.GetButton("Block");
        // A jump still pending is not read again, so one press is logged once; this method sets
        // inputJump but does not clear it.
        if (alive && !IsBlocking && !inputJump)
        {
            inputJump = IsGrounded && !IsDashing && InputManager.GetButtonDown("Jump");
            // Scripted runs and window tests check the bound key by this line.
            if (inputJump)
                Log.Info($"[LocalPlayer] {PlayerName} jumps");
        }
        // Leaves inputDirection zero and inputAttack false, yet keeps inputMove; reload and a
        // further dash are not read either.
        if (IsBlocking || IsDashing)
            return;

        // Each returns at once unless its mode is active. They run before the alive check, so a
        // dead player keeps the mode's cursor and camera handling.
        UpdateInputDirection_TopDown(canAttack);
        UpdateInputDirection_ThirdPerson(canAttack);
        if (!alive)
            return;
        if (InputManager.GetButtonDown("Reload"))
            Reload();
        // Without rules, automatic reload counts as on.
        if ((CurrentRules?.AutoReload ?? true) && CurrentEquippedWeapon.currentAmmo == 0 && CurrentEquippedWeapon.CanReload())
            Reload();

        if (!(InputManager.GetButtonDown("Dash") && IsGrounded))
            return;
        // On mobile the dash follows the move stick, and the heading when the stick is at rest;
        // elsewhere it follows the heading.
        var direction = isMobileInput ? inputMove : new Vector3(CacheTransform.forward.X, 0f, CacheTransform.forward.Z);
        if (direction.LengthSquared() < 1e-6f)
            direction = new Vector3(CacheTransform.forward.X, 0f, CacheTransform.forward.Z);
        // The dash starts locally before CmdDash is sent. Its direction is fixed here, and the
        // attack read a moment ago is dropped.
        IsDashing = true;
        dashInputMove = Vec3.Normalized(direction);
        inputAttack = false;
        dashingTime = Time.unscaledTime;
        CmdDash();
    }

    public virtual void UpdateInputDirection_TopDown(bool canAttack)
    {
        if (viewMode != ViewMode.TopDown)
            return;
        // A free cursor asked for in third person does not carry over past a spell in top-down
        // view.
        doNotLockCursor = false;
        Input.cursorLocked = false;
        Input.cursorVisible = true;
        if (followCameraControls != null)
        {
            followCameraControls.updateRotation = false;
            followCameraControls.updateZoom = true;
        }
        if (isMobileInput)
        {
            // Pushing the aim stick is itself the attack; no separate fire button is read here.
            inputDirection = AimStick();
            if (canAttack)
                inputAttack = inputDirection.LengthSquared() > 0f;
            return;
        }
        inputDirection = PointerDirection();
        if (canAttack)
            inputAttack = InputManager.GetButton("Fire1");
    }

    public virtual void UpdateInputDirection_ThirdPerson(bool canAttack)
    {
        if (viewMode != ViewMode.ThirdPerson)
            return;
        // A free cursor is visible and unlocked; otherwise it is hidden and locked for steering
        // the camera.
        bool free = isMobileInput || doNotLockCursor;
        Input.cursorLocked = !free;
        Input.cursorVisible = free;
        if (isMobileInput)
        {
            if (followCameraControls != null)
            {
                // The aim stick holds "CameraRotate"; a finger on the touch area between the sticks turns it too.
                followCameraControls.updateRotation = InputManager.GetButton("CameraRotate") || InputManager.GetButton(MobileControls.CameraSwipeButton);
                followCameraControls.updateZoom = true;
            }
            inputDirection = AimStick();
        }
        else
        {
            if (followCameraControls != null)
            {
                followCameraControls.updateRotation = true;
                followCameraControls.updateZoom = true;
            }
            inputDirection = PointerDirection();
        }
        // When attacking is barred, inputAttack keeps the false that UpdateInput gave it.
        if (canAttack)
            inputAttack = InputManager.GetButton("Fire1");
        if (inputAttack)
            lastActionTime = Time.unscaledTime;
    }

    /// <summary>
    /// Not normalised: the length carries how far the stick is pushed, and zero means at rest.
    /// </summary>
    private Vector3 AimStick() =>
        cameraForward * InputManager.GetAxis("Mouse Y", false) + cameraRight * InputManager.GetAxis("Mouse X", false);

    /// <summary>
    /// Towards the ground point under the pointer, at the height shots leave from, so the shot goes
    /// where the pointer is whatever the camera's pitch; the screen offset when the ray misses.
    /// </summary>
    private Vector3 PointerDirection()
    {
        var mouse = InputManager.MousePosition();
        var position = CacheTransform.position;
        if (targetCamera != null)
        {
            float height = damageLaunchTransform != null ? damageLaunchTransform.position.Y : position.Y;
            var ray = targetCamera.ScreenPointToRay(mouse);
            // A nearly level ray would hardly meet the plane, and the division below would blow
            // up.
            if (MathF.Abs(ray.direction.Y) > 1e-4f)
            {
                // Distance along the ray to the launch height. From a camera at 10 with launch
                // height 1.5 and a ray falling 0.5 per unit, t = (1.5 - 10) / -0.5 = 17. Zero or
                // less means the plane is not ahead of the camera.
                float t = (height - ray.origin.Y) / ray.direction.Y;
                if (t > 0f)
                {
                    var d = ray.origin + ray.direction * t - new Vector3(position.X, height, position.Z);
                    d.Y = 0f;
                    // Closer than 0.1 m the direction would be erratic, so the screen offset
                    // decides instead.
                    if (d.LengthSquared() > 0.01f)
                        return Vector3.Normalize(d);
                }
            }
            var onScreen = targetCamera.WorldToScreenPoint(position);
            var diff = new Vector2(mouse.X - onScreen.X, mouse.Y - onScreen.Y);
            // Needs more than one pixel of offset; up on the screen becomes camera forward, right
            // becomes camera right.
            if (diff.LengthSquared() > 1f)
                return Flat(cameraRight * diff.X + cameraForward * diff.Y, Vector3.Zero);
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Drops the height and normalises; a vector pointing almost straight up or down has no level
    /// direction, so the fallback is returned.
    /// </summary>
    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>Whether a text field has the keyboard (typing must never move the character).</summary>
    public static bool IsTyping() =>
        EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true };
}
