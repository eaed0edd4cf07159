using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// What a character controller touched while moving (one per collider per <see cref="CharacterController.Move"/>).
/// The controller refills the same objects on its next move: read it during the call, copy what must be kept.
/// </summary>
public partial class ControllerColliderHit
{
    public CharacterController controller { get; internal set; } = null!;
    public Collider collider { get; internal set; } = null!;
    /// <summary>The contact point on the controller's surface (world space).</summary>
    public Vector3 point { get; internal set; }
    /// <summary>The surface normal, pointing out of the touched collider.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>Direction of the whole requested move (normalised; zero for no move).</summary>
    public Vector3 moveDirection { get; internal set; }
    /// <summary>Length of the requested move.</summary>
    public float moveLength { get; internal set; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
