namespace Skirmish.Game.Platform;

/// <summary>
/// Marks a method that remote calls may run by name. Parameters are the call's arguments in order;
/// a last parameter of type <see cref="RemoteCallInfo"/> is not sent and receives who sent the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallAttribute : Attribute
{
    /// <summary>The reliable channel the call travels on; a call waits only for earlier calls of its own channel.</summary>
    public CallChannel Channel { get; set; }
}

/// <summary>
/// The reliable channels of remote calls. The room's own keeps a call in order with objects and
/// properties (what most calls need); match flow, combat and chat each go apart, so that a call
/// lost on a bad link holds back only its own kind.
/// </summary>
public enum CallChannel : byte
{
    Room = Skirmish.Rooms.RpcChannel.Room,
    MatchFlow = Skirmish.Rooms.RpcChannel.MatchFlow,
    Combat = Skirmish.Rooms.RpcChannel.Combat,
    Chat = Skirmish.Rooms.RpcChannel.Chat,
}
