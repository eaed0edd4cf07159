namespace Skirmish.Game.Platform;

/// <summary>
/// How far in the past a remote copy should be shown: what all but the latest 1 % of the last hundred
/// updates needed, each the whole intervals since the state before it was sent plus its lateness, so that
/// nearly every frame has a newer state to interpolate towards and no frame waits longer than the
/// link makes it. On a steady link that is one interval and the lateness; an update lost on the way
/// makes the next one's wait two intervals, so a lossy link is covered too.
/// </summary>
public sealed class ViewDelayEstimate
{
    public const int Window = 100;
    public const float MinDelay = 0.02f;
    public const float MaxDelay = 0.5f;

    // A small margin for the frame the state is sampled in.
    private const float Margin = 0.005f;

    private readonly float[] needed = new float[Window];
    private readonly float[] gaps = new float[Window];
    private int gapCount;
    private int nextGap;
    private readonly float[] scratch = new float[Window];
    private int count;
    private int next;
    private float interval = -1f;

    /// <summary>The delay to aim for; below zero until two updates have been seen.</summary>
    public float Target { get; private set; } = -1f;

    /// <summary>One more update: the time since the previous one was sent, and how much later than the best case it came.</summary>
    public void Note(double gap, double late)
    {
        // The pace is the median of the recent gaps, which the gaps of lost updates do not move.
        if (gap > 0 && gap < 1)
        {
            gaps[nextGap] = (float)gap;
            nextGap = (nextGap + 1) % Window;
            if (gapCount < Window)
                gapCount++;
            Array.Copy(gaps, scratch, gapCount);
            Array.Sort(scratch, 0, gapCount);
            interval = scratch[gapCount / 2];
        }
        if (interval < 0)
            return;
        // Whole intervals: one, or more for updates lost on the way (the sender's frame-to-frame
        // wobble around its pace is not waited for); a gap past a second is a silence, not the link.
        float waited = interval * (gap > 0 && gap < 1 ? Math.Max(1f, MathF.Round((float)gap / interval)) : 1f);
        needed[next] = waited + (float)Math.Max(0, late);
        next = (next + 1) % Window;
        if (count < Window)
            count++;
        Array.Copy(needed, scratch, count);
        Array.Sort(scratch, 0, count);
        float p99 = scratch[Math.Max(0, (int)Math.Ceiling(count * 0.99) - 1)];
        Target = Math.Clamp(p99 + Margin, MinDelay, MaxDelay);
    }
}
