/*
 * Runs the server process from start to stop. The parsed arguments supply one settings object,
 * which must have its Log and MatchHost before the RoomServer is built from it. The server is
 * started before the hosted masters attach to it and before it is passed to the fleet join. Ctrl+C
 * and SIGTERM both cancel one token, which ends Run and leads to Stop.
 */
using System.Runtime.InteropServices;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;
using Skirmish.Server;

var arguments = ServerArguments.Parse(args, Console.Out, Console.Error, out int exitCode);
if (arguments is null)
    return exitCode;

arguments.Settings.Log = line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
var transportLog = new TransportLog(arguments.Settings.Log);
LiteNetLib.NetDebug.Logger = transportLog;
using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, skipping Stop and the disposals
    // below.
    e.Cancel = true;
    cancel.Cancel();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    cancel.Cancel();
});

IAsyncDisposable? fleetDirectory = null, fleetMember = null;
if (!await FleetLaunch.Try("the fleet's silo did not start", async () => fleetDirectory = await FleetLaunch.HostDirectory(arguments, arguments.Settings.Log, cancel.Token)))
    return 1;
// A using variable cannot be assigned in a lambda, so the lambda fills a plain local and this one
// owns its disposal. Disposal runs in reverse: fleet member, server, hosted masters, directory.
await using var directoryPart = fleetDirectory;
using var hosted = HostedMastersFor(arguments);
// HostedMastersFor returns null both when hosting is off and when no game is found; the flag tells
// them apart.
if (arguments.HostMatches && hosted is null)
{
    Console.Error.WriteLine($"error: --host-matches: no game beside the server in {AppContext.BaseDirectory}; give --host-app PATH");
    return ServerArguments.UsageErrorExit;
}
arguments.Settings.MatchHost = hosted;
using var server = new RoomServer(arguments.Settings);
try
{
    // Clears HeldError, then keeps transport errors back so the catch below can report one line
    // with the reason.
    transportLog.Hold(true);
    server.Start(arguments.Port, arguments.Bind);
}
catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine(transportLog.HeldError is { } reason ? $"error: {e.Message}: {reason}" : $"error: {e.Message}");
    return 1;
}
finally
{
    transportLog.Hold(false);
}
if (hosted is not null)
{
    hosted.Attach(server);
    Console.WriteLine($"  matchmade rooms get a master run by this server ({arguments.HostApp ?? HostedMasters.FindApp(AppContext.BaseDirectory)})");
}
if (arguments.Directory)
    foreach (var region in arguments.Settings.Regions) Console.WriteLine($"  region {region.Code} at {region.Host}:{region.Port}");
foreach (var (key, value) in arguments.Settings.Config) Console.WriteLine($"  config {key}={value}");
if (!await FleetLaunch.Try("could not join the fleet", async () => fleetMember = await FleetLaunch.JoinFleet(arguments, server, arguments.Settings.Log, cancel.Token)))
    return 1;
await using var memberPart = fleetMember;
server.Run(cancel.Token);
Console.WriteLine("shutting down");
server.Stop();
return 0;

static HostedMasters? HostedMastersFor(ServerArguments arguments)
{
    if (!arguments.HostMatches || (arguments.HostApp ?? HostedMasters.FindApp(AppContext.BaseDirectory)) is not { } app)
        return null;
    // a master reaches the server on loopback unless the server listens on one address only
    string host = arguments.Bind is "0.0.0.0" ? "127.0.0.1" : arguments.Bind is "::" ? "::1" : arguments.Bind;
    return new HostedMasters(Path.GetFullPath(app), host, arguments.HostMatchSeconds, arguments.Settings.Log!);
}
