using System.Runtime.InteropServices;
using Skirmish.Rooms.Server;
using Skirmish.Server;

ServerArguments arguments;
try
{
    arguments = ServerArguments.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    Console.Error.WriteLine(ServerArguments.Usage);
    return 2;
}
if (arguments.ShowHelp)
{
    Console.WriteLine(ServerArguments.Usage);
    return 0;
}

arguments.Settings.Log = line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    cancel.Cancel();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    cancel.Cancel();
});

using var server = new RoomServer(arguments.Settings);
try
{
    server.Start(arguments.Port, arguments.Bind);
}
catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
if (arguments.Directory)
    foreach (var region in arguments.Settings.Regions) Console.WriteLine($"  region {region.Code} at {region.Host}:{region.Port}");
server.Run(cancel.Token);
Console.WriteLine("shutting down");
server.Stop();
return 0;
