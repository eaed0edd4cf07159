namespace Skirmish.Benchmarks.Rooms;

internal sealed class LoadOptions
{
    public int Clients { get; private set; } = 200;
    public int Seconds { get; private set; } = 20;
    public int RoomSize { get; private set; } = 10;
    public int Workers { get; private set; } = 8;
    public int Port { get; set; }

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1]);
            switch (args[i])
            {
                case "--clients": o.Clients = value; break;
                case "--seconds": o.Seconds = Math.Clamp(value, 1, 240); break;
                case "--room-size": o.RoomSize = Math.Max(2, value); break;
                case "--workers": o.Workers = Math.Max(1, value); break;
                case "--port": o.Port = value; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
