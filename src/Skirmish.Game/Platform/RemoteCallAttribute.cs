namespace Skirmish.Game.Platform;

/// <summary>
/// Marks a method that remote calls may run by name. Parameters are the call's arguments in order;
/// a last parameter of type <see cref="RemoteCallInfo"/> is not sent and receives who sent the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallAttribute : Attribute;
