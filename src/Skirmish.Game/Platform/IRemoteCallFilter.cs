namespace Skirmish.Game.Platform;

/// <summary>A component that decides, before any of its handlers runs, whether a received call is accepted.</summary>
public interface IRemoteCallFilter
{
    /// <summary>False drops the call for this component without a message.</summary>
    bool AcceptRemoteCall(in RemoteCallInfo call);
}
