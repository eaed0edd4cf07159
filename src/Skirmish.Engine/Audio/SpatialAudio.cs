using System.Numerics;

namespace Skirmish.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Left and right gains of one sound as the listener hears it.</summary>
public readonly record struct StereoGain(float left, float right);

/// <summary>Distance attenuation and pan of positioned sounds relative to the listener.</summary>
public static class SpatialAudio
{
    /// <summary>
    /// Logarithmic: full volume up to <paramref name="minDistance"/>, then minDistance/distance,
    /// held at its value from <paramref name="maxDistance"/> on. Linear: fades to silence at
    /// maxDistance.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        minDistance = MathF.Max(1e-4f, minDistance);
        maxDistance = MathF.Max(minDistance, maxDistance);
        if (distance <= minDistance)
            return 1f;
        if (mode == AudioRolloffMode.Linear)
            return maxDistance <= minDistance ? 0f : Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        return minDistance / MathF.Min(distance, maxDistance);
    }

    /// <summary>
    /// Gains for a sound at <paramref name="source"/>. <paramref name="spatialBlend"/> 0 is a
    /// plain 2D sound (both gains 1), 1 is fully positional; values between mix the two.
    /// </summary>
    public static StereoGain Compute(Vector3 source, Vector3 listenerPosition, Quaternion listenerRotation,
                                     float spatialBlend, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f)
            return new StereoGain(1f, 1f);
        Vector3 offset = source - listenerPosition;
        float distance = offset.Length();
        float att = Attenuation(distance, minDistance, maxDistance, mode);
        float pan = 0f;
        if (distance > 1e-4f)
        {
            Vector3 right = Vector3.Transform(Vector3.UnitX, listenerRotation);
            pan = Vector3.Dot(offset / distance, right);
        }
        pan *= blend;
        float gain = 1f + (att - 1f) * blend;
        float left = MathF.Sqrt(Math.Clamp(1f - pan, 0f, 1f));
        float rightGain = MathF.Sqrt(Math.Clamp(1f + pan, 0f, 1f));
        return new StereoGain(gain * left, gain * rightGain);
    }
}
