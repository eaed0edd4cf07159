namespace Skirmish.Game.Platform;

/// <summary>
/// A component whose state its networked object streams: the controlling client writes it at the
/// serialisation rate, the other clients read it in the same order.
/// </summary>
public interface IObservedComponent
{
    void WriteState(NetworkStreamWriter stream);

    /// <summary>A reader past its end throws; the update is then dropped.</summary>
    void ReadState(NetworkStreamReader stream, in StreamInfo info);
}

/// <summary>Where an observed update came from and when it was sent, in this client's unscaled time.</summary>
public readonly record struct StreamInfo(int SenderActorNumber, double SentAt, double ReceivedAt)
{
    /// <summary>When it was sent by the sender's own clock: exact between two updates of one sender, where <see cref="SentAt"/> carries the mapping's drift.</summary>
    public double SenderSentAt { get; init; }
}
