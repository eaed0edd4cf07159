/*
 * Assembles a character's GameObject from primitive parts hung on named bones. Each public factory
 * pairs a Shape of measurements with a dress method and hands both to Build, which makes the
 * shared skeleton, basic limbs, materials and equipment mounts. Build then passes the bones to the
 * dress method, which hangs that body's own parts on them, and adds the animator last. Offsets are
 * local to the parent bone, with +X to the body's right, +Y up and +Z forward, so a part moves
 * with the bone that carries it.
 */
using System.Numerics;
using Skirmish.Engine;
using static Skirmish.Game.Characters.Models.CharacterAnimations;
using static Skirmish.Game.Characters.Models.ModelKit;

namespace Skirmish.Game.Characters.Models;

/// <summary>
/// The four bodies, built on one rig so one controller moves them all. Each has its own
/// proportions and a feature that reads from above: the scout's scarf and long legs, the
/// trooper's chest rig, the juggernaut's huge pauldrons and boots, the phantom's long coat and
/// glowing shoulder spikes.
/// </summary>
public static class BodyModels
{
    /// <summary>Container indexes of the equipment attachment points.</summary>
    public const int BackContainer = 0, ShoulderContainer = 1, WaistContainer = 2;

    /// <summary>
    /// The measurements Build turns into joint offsets and part sizes. All are floats passed by
    /// position, so two swapped values still compile and only show as a misshapen body.
    /// </summary>
    private sealed record Shape(
        float hipWidth, float torsoWidth, float torsoDepth, float torsoHeight, float shoulderWidth,
        float armRadius, float upperArm, float foreArm, float legRadius, float thigh, float shin, float footLength);

    /// <summary>
    /// Long legs: thigh and shin add up to 0.89, against 0.66 for the juggernaut, which puts the
    /// scout's hips at 0.98.
    /// </summary>
    private static readonly Shape ScoutShape = new(0.34f, 0.46f, 0.28f, 0.42f, 0.3f, 0.075f, 0.29f, 0.27f, 0.085f, 0.45f, 0.44f, 0.28f);
    private static readonly Shape TrooperShape = new(0.4f, 0.56f, 0.34f, 0.46f, 0.36f, 0.092f, 0.3f, 0.28f, 0.1f, 0.4f, 0.4f, 0.3f);
    /// <summary>
    /// The widest torso (0.78) on the shortest legs (0.33 + 0.33), so the hips sit at only 0.75.
    /// </summary>
    private static readonly Shape JuggernautShape = new(0.52f, 0.78f, 0.48f, 0.52f, 0.5f, 0.13f, 0.3f, 0.3f, 0.14f, 0.33f, 0.33f, 0.38f);
    private static readonly Shape PhantomShape = new(0.32f, 0.44f, 0.26f, 0.5f, 0.3f, 0.07f, 0.31f, 0.3f, 0.08f, 0.44f, 0.44f, 0.26f);

    public static GameObject Scout(Color color) => Build("Scout", ScoutShape, color, ScoutDress);
    public static GameObject Trooper(Color color) => Build("Trooper", TrooperShape, color, TrooperDress);
    public static GameObject Juggernaut(Color color) => Build("Juggernaut", JuggernautShape, color, JuggernautDress);
    public static GameObject Phantom(Color color) => Build("Phantom", PhantomShape, color, PhantomDress);

    /// <summary>
    /// What Build hands to a dress method: the joints to hang parts on, plus the measurements and
    /// materials, so the extras can follow the body's proportions and colour.
    /// </summary>
    private sealed record Bones(Rig rig, Transform hips, Transform chest, Transform head, Transform upperArmL, Transform upperArmR,
        Transform foreArmL, Transform foreArmR, Transform shinL, Transform shinR, Shape shape, Palette palette);

    /// <summary>
    /// The materials of one body. Main, dark, light and glow derive from the colour given to the
    /// factory; trim and skin have fixed colours.
    /// </summary>
    private sealed record Palette(Material main, Material dark, Material light, Material trim, Material skin, Material glow);

    /// <summary>
    /// Builds the tree from the hips outward, because each bone needs its parent's transform first.
    /// The root carries the CharacterModel, while the child "Body" carries the Rig and the
    /// Animator.
    /// </summary>
    private static GameObject Build(string kind, Shape s, Color color, Action<Bones> dress)
    {
        var root = new GameObject(kind);
        var model = root.AddComponent<CharacterModel>();
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var rig = body.AddComponent<Rig>();

        var pal = new Palette(
            Mat(kind + " Main", color),
            Mat(kind + " Dark", Shade(color, 0.45f)),
            Mat(kind + " Light", Tint(color, 0.55f)),
            Mat("Trim", new Color(0.16f, 0.17f, 0.21f)),
            Mat("Skin", new Color(0.96f, 0.78f, 0.62f)),
            Glow(kind + " Glow", Tint(color, 0.35f)));

        // Hip height follows from leg length so that every shape stands at the same level. The
        // thigh joints sit 0.06 below the hips, which leaves a straight leg's ankle 0.03 above the
        // root: for the trooper 0.4 + 0.4 + 0.09 = 0.89, then 0.89 - 0.06 - 0.8 = 0.03. Change the
        // 0.09 and the thigh joint's -0.06 together, or the feet leave the ground.
        float hipsY = s.thigh + s.shin + 0.09f;
        var hips = rig.AddBone(Hips, body.transform, new Vector3(0, hipsY, 0));
        Part("Pelvis", hips, Box, pal.dark, new Vector3(0, 0.0f, 0), new Vector3(s.hipWidth, 0.2f, s.torsoDepth * 0.85f));
        var spine = rig.AddBone(Spine, hips, new Vector3(0, 0.08f, 0));
        var chest = rig.AddBone(Chest, spine, new Vector3(0, 0.14f, 0));
        Part("Waist", spine, Box, pal.main, new Vector3(0, 0.07f, 0), new Vector3(s.torsoWidth * 0.8f, 0.16f, s.torsoDepth * 0.85f));
        Part("Torso", chest, Box, pal.main, new Vector3(0, s.torsoHeight * 0.42f, 0), new Vector3(s.torsoWidth, s.torsoHeight * 0.84f, s.torsoDepth));
        // Just above the torso box, whose height is 0.84 of torsoHeight. For the trooper this is
        // 0.46 * 0.86, about 0.396, and the head joint comes 0.06 higher.
        float neckY = s.torsoHeight * 0.86f;
        Part("Neck", chest, Cylinder, pal.skin, new Vector3(0, neckY + 0.04f, 0), new Vector3(0.14f, 0.1f, 0.14f));
        var head = rig.AddBone(Head, chest, new Vector3(0, neckY + 0.06f, 0));

        // Builds one arm hanging straight down from the chest. A side of 1 is right and -1 is
        // left, which mirrors the X offset; the upper bone is returned and the lower two come back
        // through the out parameters.
        Transform Arm(string upperName, string foreName, string handName, float side, out Transform fore, out Transform hand)
        {
            // The joint lies outside the torso by 0.8 of the arm's radius, so the arm overlaps the
            // torso only slightly. Trooper: 0.56 / 2 + 0.092 * 0.8, about 0.354 from the centre
            // line.
            var upper = rig.AddBone(upperName, chest, new Vector3(side * (s.torsoWidth / 2 + s.armRadius * 0.8f), s.torsoHeight * 0.74f, 0));
            Part("Shoulder", upper, SmallSphere, pal.main, Vector3.Zero, new Vector3(s.armRadius * 2.5f));
            Limb("UpperArm", upper, pal.main, s.armRadius, s.upperArm);
            // The elbow sits exactly one upper arm's length down, and the wrist one forearm below
            // it, so a changed length carries the rest of the arm along.
            fore = rig.AddBone(foreName, upper, new Vector3(0, -s.upperArm, 0));
            Limb("ForeArm", fore, pal.skin, s.armRadius * 0.9f, s.foreArm);
            Part("Cuff", fore, Cylinder, pal.dark, new Vector3(0, -s.foreArm * 0.55f, 0), new Vector3(s.armRadius * 2.3f, s.foreArm * 0.35f, s.armRadius * 2.3f));
            hand = rig.AddBone(handName, fore, new Vector3(0, -s.foreArm, 0));
            Part("Fist", hand, SmallSphere, pal.trim, new Vector3(0, -0.03f, 0), new Vector3(s.armRadius * 2.1f));
            return upper;
        }
        var upperR = Arm(UpperArmR, ForeArmR, HandR, 1f, out var foreR, out var handR);
        var upperL = Arm(UpperArmL, ForeArmL, HandL, -1f, out var foreL, out var handL);

        // Builds one leg and returns its shin, the bone on which the dress methods hang knee and
        // boot parts. The thigh joint is drawn inside the hip's edge by 0.6 of the leg's radius:
        // 0.4 / 2 - 0.06 = 0.14 for the trooper.
        Transform Leg(string thighName, string shinName, float side)
        {
            var thigh = rig.AddBone(thighName, hips, new Vector3(side * (s.hipWidth / 2 - s.legRadius * 0.6f), -0.06f, 0));
            Limb("Thigh", thigh, pal.dark, s.legRadius, s.thigh);
            var shin = rig.AddBone(shinName, thigh, new Vector3(0, -s.thigh, 0));
            Limb("Shin", shin, pal.main, s.legRadius * 0.92f, s.shin);
            // Hung on the shin, as the rig has no foot bone here. The box is pushed forward by
            // 0.22 of its length so that the toe reaches out further than the heel.
            Part("Boot", shin, Box, pal.trim, new Vector3(0, -s.shin - 0.02f, s.footLength * 0.22f), new Vector3(s.legRadius * 2.1f, 0.12f, s.footLength));
            return shin;
        }
        var shinL = Leg(ThighL, ShinL, -1f);
        var shinR = Leg(ThighR, ShinR, 1f);

        // Weapons are modelled pointing along +Z; the hands hold them along the forearm.
        model.rightHandContainer = Point("RightHand", handR, new Vector3(0, -0.04f, 0), new Vector3(90, 0, 0));
        model.leftHandContainer = Point("LeftHand", handL, new Vector3(0, -0.04f, 0), new Vector3(90, 0, 0));
        // Halfway down the left forearm and on its outer side; the turn of -90 about Y points the
        // shield's +Z away from the body.
        model.shieldContainer = Point("Shield", foreL, new Vector3(-s.armRadius * 1.2f, -s.foreArm * 0.5f, 0), new Vector3(0, -90, 0));
        // Build makes no head shape, only the neck and this mount on the head bone.
        model.headContainer = Point("HeadContainer", head, Vector3.Zero);
        // The order must match BackContainer, ShoulderContainer and WaistContainer (0, 1, 2),
        // which index this list. Shoulder gear hangs on the right upper arm and so swings with it.
        model.customContainers =
        [
            Point("Back", chest, new Vector3(0, s.torsoHeight * 0.45f, -s.torsoDepth / 2)),
            Point("Shoulder", upperR, new Vector3(0, s.armRadius * 0.6f, 0)),
            Point("Waist", spine, new Vector3(0, 0.02f, 0)),
        ];
        // Runs once all bones exist, since the dress methods place parts on the chest, hips, arms
        // and shins alike.
        dress(new Bones(rig, hips, chest, head, upperL, upperR, foreL, foreR, shinL, shinR, s, pal));

        var animator = body.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller;
        return root;
    }

    /// <summary>
    /// Sizes mix shares of the Shape with fixed numbers, such as the knee guards' 0.13, so a
    /// changed Shape does not rescale every extra.
    /// </summary>
    private static void ScoutDress(Bones b)
    {
        var s = b.shape;
        // A bright scarf with a tail streaming behind, and light shoulder fins.
        var scarf = Mat("Scout Scarf", new Color(1f, 0.82f, 0.2f));
        Part("Scarf", b.chest, Cylinder, scarf, new Vector3(0, s.torsoHeight * 0.84f, 0), new Vector3(s.torsoWidth * 0.62f, 0.09f, s.torsoDepth * 0.95f));
        // The vector before the size is a rotation in degrees; it swings the tail out of the
        // vertical behind the back.
        Part("ScarfTail", b.chest, Box, scarf, new Vector3(0.08f, s.torsoHeight * 0.62f, -s.torsoDepth / 2 - 0.06f), new Vector3(-25, 0, 12), new Vector3(0.12f, 0.4f, 0.04f));
        // Centred 0.005 in front of the torso's face, so the 0.02 thick strip stands out instead
        // of sharing a plane with it.
        Part("Stripe", b.chest, Box, b.palette.light, new Vector3(0, s.torsoHeight * 0.45f, s.torsoDepth / 2 + 0.005f), new Vector3(0.08f, s.torsoHeight * 0.7f, 0.02f));
        // Multiplying offset and roll by side mirrors the fin: the roll of -20 on the right and 20
        // on the left tips both tops outward.
        foreach (var (arm, side) in new[] { (b.upperArmR, 1f), (b.upperArmL, -1f) })
            Part("Fin", arm, Box, b.palette.light, new Vector3(side * 0.05f, 0.04f, -0.02f), new Vector3(0, 0, side * -20f), new Vector3(0.05f, 0.14f, 0.2f));
        foreach (var shin in new[] { b.shinL, b.shinR })
            Part("KneeGuard", shin, SmallSphere, b.palette.light, new Vector3(0, -0.02f, 0.06f), new Vector3(0.13f, 0.13f, 0.1f));
    }

    private static void TrooperDress(Bones b)
    {
        var s = b.shape;
        // A darker armoured vest with pouches, a belt and knee pads.
        Part("Vest", b.chest, Box, b.palette.dark, new Vector3(0, s.torsoHeight * 0.5f, 0.01f), new Vector3(s.torsoWidth * 1.06f, s.torsoHeight * 0.56f, s.torsoDepth * 1.12f));
        // Pouches at X -0.13, 0 and 0.13, each 0.1 wide, which leaves gaps of 0.03.
        for (int i = -1; i <= 1; i++)
            Part("Pouch", b.chest, Box, b.palette.light, new Vector3(i * 0.13f, s.torsoHeight * 0.32f, s.torsoDepth * 0.6f), new Vector3(0.1f, 0.12f, 0.06f));
        Part("Belt", b.hips, Box, b.palette.trim, new Vector3(0, 0.08f, 0), new Vector3(s.hipWidth * 1.08f, 0.07f, s.torsoDepth * 0.95f));
        Part("Buckle", b.hips, Box, Mat("Brass", new Color(0.95f, 0.75f, 0.25f)), new Vector3(0, 0.08f, s.torsoDepth * 0.48f), new Vector3(0.08f, 0.06f, 0.02f));
        foreach (var arm in new[] { b.upperArmR, b.upperArmL })
            Part("Pad", arm, SmallSphere, b.palette.dark, new Vector3(0, 0.03f, 0), new Vector3(0.26f, 0.16f, 0.24f));
        foreach (var shin in new[] { b.shinL, b.shinR })
            Part("KneePad", shin, Box, b.palette.trim, new Vector3(0, -0.02f, 0.08f), new Vector3(0.15f, 0.13f, 0.06f));
    }

    private static void JuggernautDress(Bones b)
    {
        var s = b.shape;
        var metal = Mat("Gunmetal", new Color(0.36f, 0.38f, 0.44f));
        // Huge round pauldrons, a chest plate with a glowing vent, a collar that swallows the neck.
        foreach (var (arm, side) in new[] { (b.upperArmR, 1f), (b.upperArmL, -1f) })
        {
            Part("Pauldron", arm, Sphere, b.palette.dark, new Vector3(side * 0.04f, 0.06f, 0), new Vector3(0.46f, 0.34f, 0.46f));
            Part("PauldronRim", arm, Cylinder, metal, new Vector3(side * 0.04f, 0.0f, 0), new Vector3(0.48f, 0.05f, 0.48f));
            Part("Gauntlet", arm, Cylinder, metal, new Vector3(0, -s.upperArm - s.foreArm * 0.6f, 0), new Vector3(0.3f, 0.2f, 0.3f));
        }
        Part("ChestPlate", b.chest, Box, metal, new Vector3(0, s.torsoHeight * 0.5f, s.torsoDepth / 2), new Vector3(s.torsoWidth * 0.8f, s.torsoHeight * 0.55f, 0.08f));
        // The plate's front face lies 0.04 beyond half the torso depth, so the vent's 0.045 keeps
        // it proud of the plate.
        Part("Vent", b.chest, Box, Glow("Vent", new Color(1f, 0.6f, 0.15f)), new Vector3(0, s.torsoHeight * 0.48f, s.torsoDepth / 2 + 0.045f), new Vector3(s.torsoWidth * 0.42f, 0.08f, 0.02f));
        Part("Collar", b.chest, Cylinder, b.palette.dark, new Vector3(0, s.torsoHeight * 0.86f, 0), new Vector3(0.36f, 0.1f, 0.34f));
        Part("Tank", b.chest, Cylinder, metal, new Vector3(0, s.torsoHeight * 0.45f, -s.torsoDepth / 2 - 0.08f), new Vector3(0.22f, s.torsoHeight * 0.6f, 0.22f));
        foreach (var shin in new[] { b.shinL, b.shinR })
        {
            // Covers much of the boot Build already made rather than replacing it, so it must stay
            // larger: 0.34 wide and 0.44 long against 0.294 and 0.38.
            Part("BigBoot", shin, Box, metal, new Vector3(0, -s.shin + 0.06f, 0.05f), new Vector3(0.34f, 0.2f, 0.44f));
            Part("KneePlate", shin, SmallSphere, b.palette.dark, new Vector3(0, -0.01f, 0.08f), new Vector3(0.24f, 0.2f, 0.16f));
        }
    }

    private static void PhantomDress(Bones b)
    {
        var s = b.shape;
        // A fixed cyan, independent of the body's colour, shared by the hem, the seam and the
        // front spikes.
        var glow = Glow("Phantom Line", new Color(0.3f, 0.95f, 1f));
        // A long coat flaring from the waist, glowing seams and spikes on the shoulders.
        Part("Coat", b.hips, Cone, b.palette.main, new Vector3(0, -0.55f, 0), new Vector3(s.hipWidth * 2.1f, 0.8f, s.torsoDepth * 2.2f));
        Part("Jerkin", b.chest, Box, b.palette.dark, new Vector3(0, s.torsoHeight * 0.4f, 0), new Vector3(s.torsoWidth * 1.04f, s.torsoHeight * 0.74f, s.torsoDepth * 1.06f));
        // Uses the coat's own offset of -0.55 and the same bone; move both together. Hung on the
        // hips, neither bends with the legs.
        Part("CoatHem", b.hips, Cylinder, glow, new Vector3(0, -0.55f, 0), new Vector3(s.hipWidth * 1.55f, 0.025f, s.torsoDepth * 1.62f));
        Part("Seam", b.chest, Box, glow, new Vector3(0, s.torsoHeight * 0.45f, s.torsoDepth / 2 + 0.005f), new Vector3(0.04f, s.torsoHeight * 0.8f, 0.02f));
        Part("Collar", b.chest, Cone, b.palette.light, new Vector3(0, s.torsoHeight * 0.7f, -0.02f), new Vector3(s.torsoWidth * 0.9f, 0.3f, s.torsoDepth * 1.2f));
        foreach (var (arm, side) in new[] { (b.upperArmR, 1f), (b.upperArmL, -1f) })
        {
            // The mirrored roll of 30 degrees leans each spike outward, away from the head.
            Part("Spike", arm, Cone, glow, new Vector3(side * 0.03f, 0.05f, 0), new Vector3(0, 0, side * -30f), new Vector3(0.1f, 0.3f, 0.1f));
            Part("SpikeBack", arm, Cone, b.palette.light, new Vector3(side * 0.02f, 0.04f, -0.06f), new Vector3(-35, 0, side * -20f), new Vector3(0.08f, 0.22f, 0.08f));
        }
    }
}
