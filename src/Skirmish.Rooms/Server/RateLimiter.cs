namespace Skirmish.Rooms.Server;

/// <summary>
/// Token bucket per connection: refills at the sustained rate up to a burst of twice that. A
/// client that has been over the limit for a whole second's worth of messages is flagged abusive.
/// </summary>
internal sealed class RateLimiter(int perSecond)
{
    private readonly double rate = Math.Max(1, perSecond);
    private double tokens = Math.Max(1, perSecond) * 2.0;
    private long lastTicks = Environment.TickCount64;
    private int refusedInRow;

    public bool IsAbusive => refusedInRow >= rate;

    public bool TryTake()
    {
        long now = Environment.TickCount64;
        tokens = Math.Min(rate * 2.0, tokens + (now - lastTicks) * rate / 1000.0);
        lastTicks = now;
        if (tokens >= 1)
        {
            tokens -= 1;
            refusedInRow = 0;
            return true;
        }
        refusedInRow++;
        return false;
    }
}
