namespace Skirmish.Game.Platform;

/// <summary>
/// How far in the past a remote copy should be shown: one update interval plus the lateness that
/// all but the latest 1 % of the last hundred updates stayed within, so that nearly every frame
/// has a newer state to interpolate towards and no frame waits longer than the link makes it.
/// </summary>
public sealed class ViewDelayEstimate
{
    public const int Window = 100;
    public const float MinDelay = 0.02f;
    public const float MaxDelay = 0.5f;

    // A small margin for the frame the state is sampled in.
    private const float Margin = 0.005f;

    private readonly float[] lateness = new float[Window];
    private readonly float[] scratch = new float[Window];
    private int count;
    private int next;
    private float interval = -1f;

    /// <summary>The delay to aim for; below zero until two updates have been seen.</summary>
    public float Target { get; private set; } = -1f;

    /// <summary>One more update: the time since the previous one was sent, and how much later than the best case it came.</summary>
    public void Note(double gap, double late)
    {
        if (gap > 0 && gap < 1)
            interval = interval < 0 ? (float)gap : interval + ((float)gap - interval) * 0.1f;
        lateness[next] = (float)Math.Max(0, late);
        next = (next + 1) % Window;
        if (count < Window)
            count++;
        if (interval < 0)
            return;
        Array.Copy(lateness, scratch, count);
        Array.Sort(scratch, 0, count);
        float p99 = scratch[Math.Max(0, (int)Math.Ceiling(count * 0.99) - 1)];
        Target = Math.Clamp(interval + p99 + Margin, MinDelay, MaxDelay);
    }
}
