using System.Globalization;
using System.Numerics;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>What the battle royale HUD shows, as functions of the published values.</summary>
public static class BRHudText
{
    /// <summary>Minutes and seconds of the countdown, two digits each ("01:05"); never below zero.</summary>
    public static string Time(float countdown)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0f, countdown));
        return t.Minutes.ToString("D2", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>How much of the stage has gone by; a stage without length reads full.</summary>
    public static float Gauge(float duration, float countdown) => duration == 0f ? 1f : (duration - countdown) / duration;

    /// <summary>The stage message, or null while none is shown (the last stage keeps whatever was there).</summary>
    public static string? GameState(BRState state, float duration, float countdown, float warnVisibleDuration, out bool show)
    {
        bool early = duration - countdown < warnVisibleDuration;
        string time = Time(countdown);
        (show, string? text) = state switch
        {
            BRState.WaitingForPlayers => (true, "Waiting for players...\n" + time),
            BRState.WaitingForFirstCircle => (true, "Safe zone will appear in\n" + time),
            BRState.ShrinkDelaying => (early, "Safe zone shrinking in\n" + time),
            BRState.Shrinking => (early, "Safe zone is shrinking"),
            _ => (false, null),
        };
        return text;
    }

    /// <summary>What the stage timer counts down to, shown over it.</summary>
    public static string StageLabel(BRState state) => state switch
    {
        BRState.WaitingForPlayers => "DROP STARTS IN",
        BRState.WaitingForFirstCircle => "SAFE ZONE IN",
        BRState.ShrinkDelaying => "ZONE SHRINKS IN",
        BRState.Shrinking => "ZONE SHRINKING",
        _ => "FINAL ZONE",
    };

    /// <summary>"alive/all" with the locale's digit grouping.</summary>
    public static string Count(int count, int all) => count.ToString("N0", CultureInfo.CurrentCulture) + "/" + all.ToString("N0", CultureInfo.CurrentCulture);
}

/// <summary>Where the minimap puts things, given viewport points of the map camera and the drawn size S.</summary>
public static class BRMinimapMath
{
    /// <summary>A marker at viewport point <paramref name="v"/>: (v.x × S.x, v.y × S.y) - S + offset.</summary>
    public static Vector2 MarkerPosition(Vector3 v, Vector2 size, Vector2 offset) => new Vector2(v.X * size.X, v.Y * size.Y) - size + offset;

    /// <summary>The shift that keeps a player at viewport point <paramref name="v"/> in the middle.</summary>
    public static Vector2 CenterOffset(Vector3 v, Vector2 size) => new((0.5f - v.X) * size.X, (0.5f - v.Y) * size.Y);

    /// <summary>The map picture's place: S / 2 - S + offset.</summary>
    public static Vector2 MapPosition(Vector2 size, Vector2 offset) => size / 2f - size + offset;

    /// <summary>A circle's drawn size from the viewport points of its centre and of centre + (r, r, r).</summary>
    public static Vector2 CircleSize(Vector3 center, Vector3 edge, Vector2 size) => MathF.Abs(edge.X - center.X) * size * 2f;
}
