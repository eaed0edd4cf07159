/*
 * Holds ambient light, fog and sky colours for the current world. The static properties store
 * nothing themselves: each access goes through S to the State of World.Current, so the same
 * property can read differently once another world is current. Reset puts the colours and fog back
 * to State's initial values but leaves groundProbe alone.
 */
namespace Skirmish.Engine;

/// <summary>Scene-wide lighting and atmosphere, one set per world.</summary>
public static class RenderSettings
{
    internal sealed class State
    {
        public Color ambientLight = new(0.38f, 0.42f, 0.5f);
        public bool fog = true;
        public Color fogColor = new(0.72f, 0.84f, 0.96f);
        public float fogDensity = 0.014f;
        public Color skyTop = new(0.32f, 0.55f, 0.88f);
        /// <summary>
        /// Starts equal to fogColor, but the two are independent: changing one leaves the other as
        /// it was.
        /// </summary>
        public Color skyHorizon = new(0.72f, 0.84f, 0.96f);
        public Color cloudColor = new(0.97f, 0.98f, 1f);
        // Where blob shadows find the ground (see Projector.groundProbe).
        public Func<System.Numerics.Vector3, float?>? groundProbe;
    }

    private static State S => World.Current.render;

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    /// <summary>Top and bottom of the sky drawn behind a camera whose clear flags are Skybox.</summary>
    public static Color skyTop { get => S.skyTop; set => S.skyTop = value; }
    public static Color skyHorizon { get => S.skyHorizon; set => S.skyHorizon = value; }
    public static Color cloudColor { get => S.cloudColor; set => S.cloudColor = value; }

    public static void Reset()
    {
        var s = S;
        // The field initialisers of a new State serve as the defaults. They are copied into the
        // existing object one by one, so a setting added to State also needs a line here, or Reset
        // will skip it.
        var fresh = new State { groundProbe = s.groundProbe };
        s.ambientLight = fresh.ambientLight;
        s.fog = fresh.fog;
        s.fogColor = fresh.fogColor;
        s.fogDensity = fresh.fogDensity;
        s.skyTop = fresh.skyTop;
        s.skyHorizon = fresh.skyHorizon;
        s.cloudColor = fresh.cloudColor;
    }
}
