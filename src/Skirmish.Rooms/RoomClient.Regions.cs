using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>
/// Regions: the client asks a directory for its region list, pings every region server (a
/// connection request that the server refuses at once with a pong), reports the list, then
/// connects to the best region or a named one.
/// </summary>
public sealed partial class RoomClient
{
    private enum Phase { Play, Directory, Pinging, Seeking, Query }

    private readonly ConcurrentDictionary<string, double> pongs = new();
    private readonly ConcurrentDictionary<string, long> pingStarts = new();
    private readonly Dictionary<Region, string> pingKeys = [];
    private Phase phase = Phase.Play;
    private NetManager? pinger;
    private EventBasedNetListener? pingListener;
    private Thread? pingThread;
    private volatile bool pingStop;
    private double pingDeadline;
    private string? wantedRegion;
    private Region? bestRegion;

    /// <summary>The regions of the last directory answer, with their round trips.</summary>
    public IReadOnlyList<Region> Regions { get; private set; } = [];

    /// <summary>The best region found by the last pings (remembered until <see cref="ForgetBestRegion"/>).</summary>
    public Region? BestRegion => bestRegion;

    public void ForgetBestRegion() => bestRegion = null;

    /// <summary>Asks the directory for its regions, pings them and connects to the one with the lowest round trip.</summary>
    public bool ConnectToBestRegion(string directoryHost, int directoryPort, string appId, string version, string userId = "", string nickname = "")
    {
        if (InLobby || InRoom || state != State.Disconnected) return false;
        PrepareIdentity(appId, version, userId, nickname);
        if (bestRegion is not null) return Open(bestRegion.Host, bestRegion.Port, ConnectPurpose.Play);
        wantedRegion = null;
        return AskDirectory(directoryHost, directoryPort);
    }

    /// <summary>Connects to the region with this code (asking the directory and pinging first if the list is not known).</summary>
    public bool ConnectToRegion(string directoryHost, int directoryPort, string appId, string version, string regionCode,
        string userId = "", string nickname = "")
    {
        if (InLobby || InRoom || state != State.Disconnected) return false;
        PrepareIdentity(appId, version, userId, nickname);
        Region? known = Regions.FirstOrDefault(r => r.Code == regionCode);
        if (known is not null) return Open(known.Host, known.Port, ConnectPurpose.Play);
        wantedRegion = regionCode;
        return AskDirectory(directoryHost, directoryPort);
    }

    private void PrepareIdentity(string appId, string version, string userId, string nickname)
    {
        OfflineMode = false;
        AppId = appId;
        AppVersion = version;
        UserId = userId ?? "";
        nickName = nickname ?? "";
    }

    private bool AskDirectory(string host, int port)
    {
        phase = Phase.Directory;
        if (Open(host, port, ConnectPurpose.Directory)) return true;
        phase = Phase.Play;
        return false;
    }

    private void OnRegionList(List<Region> regions)
    {
        if (phase != Phase.Directory) return;
        Regions = regions;
        phase = Phase.Pinging;
        NetPeer? directory = peer;
        peer = null;
        state = State.Disconnected;
        directory?.Disconnect();
        StartPings();
    }

    private void StartPings()
    {
        StopPinger();
        pongs.Clear();
        pingStarts.Clear();
        pingKeys.Clear();
        pingListener = new EventBasedNetListener();
        // Manual mode: the socket is read only by the ping thread, started once every request is registered.
        // A pong that beat its peer's registration would be answered as unknown, and the transport numbers
        // the answers to the resent requests so that they never match: a fast region would go unpinged.
        pinger = new NetManager(pingListener) { ChannelsCount = Server.RoomServer.ChannelCount, MaxConnectAttempts = 3, ReconnectDelay = 300 };
        pingListener.PeerDisconnectedEvent += (p, info) =>
        {
            if (info.Reason == DisconnectReason.ConnectionRejected)
                pongs.TryAdd(EndpointKey(p), Stopwatch.GetElapsedTime(pingStarts.GetValueOrDefault(EndpointKey(p))).TotalMilliseconds);
        };
        if (!pinger.StartInManualMode(0)) throw new InvalidOperationException("could not open a UDP socket");
        var w = new WireWriter(64);
        ConnectMessages.WriteRequest(w, new ConnectMessages.Request(ConnectPurpose.Ping, AppId, AppVersion, "", ""));
        foreach (Region region in Regions)
        {
            IPEndPoint? endpoint = Resolve(region.Host, region.Port);
            region.WasPinged = false;
            region.Ping = int.MaxValue;
            if (endpoint is null) continue;
            pingKeys[region] = EndpointKey(endpoint);
            pingStarts[EndpointKey(endpoint)] = Stopwatch.GetTimestamp();
            pinger.Connect(endpoint, w.Span);
        }
        pingDeadline = clock.Elapsed.TotalSeconds + options.PingTimeoutMs / 1000.0;
        pingStop = false;
        NetManager manager = pinger;
        // its own thread so the pong time is taken when it arrives, not at the next frame; the handler only records it
        pingThread = new Thread(() => DrivePinger(manager)) { IsBackground = true, Name = "region-ping" };
        pingThread.Start();
    }

    private void DrivePinger(NetManager manager)
    {
        long last = Stopwatch.GetTimestamp();
        while (!pingStop)
        {
            manager.PollEvents();
            long now = Stopwatch.GetTimestamp();
            manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            Thread.Sleep(1);
        }
    }

    private static IPEndPoint? Resolve(string host, int port)
    {
        if (IPAddress.TryParse(host, out IPAddress? address)) return new IPEndPoint(address, port);
        try
        {
            IPAddress? found = Dns.GetHostAddresses(host).FirstOrDefault();
            return found is null ? null : new IPEndPoint(found, port);
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null;
        }
    }

    private static string EndpointKey(IPEndPoint endpoint) =>
        $"{(endpoint.Address.IsIPv4MappedToIPv6 ? endpoint.Address.MapToIPv4() : endpoint.Address)}:{endpoint.Port}";

    private void ServicePings()
    {
        if (phase != Phase.Pinging) return;
        bool done = pingKeys.Values.All(pongs.ContainsKey);
        if (!done && clock.Elapsed.TotalSeconds < pingDeadline) return;
        foreach (Region region in Regions)
        {
            if (pingKeys.TryGetValue(region, out string? key) && pongs.TryGetValue(key, out double ms))
            {
                region.WasPinged = true;
                region.Ping = (int)Math.Ceiling(ms);
            }
        }
        StopPinger();
        phase = Phase.Play;
        RegionListReceived?.Invoke(Regions);
        Region? target = wantedRegion is null
            ? Regions.Where(r => r.WasPinged).OrderBy(r => r.Ping).FirstOrDefault()
            : Regions.FirstOrDefault(r => r.Code == wantedRegion);
        if (wantedRegion is null) bestRegion = target;
        if (target is null)
        {
            DisconnectMessage = wantedRegion is null ? "No region answered." : $"The directory lists no region '{wantedRegion}'.";
            Disconnected?.Invoke(DisconnectCause.ConnectionFailed);
            return;
        }
        Open(target.Host, target.Port, ConnectPurpose.Play);
    }

    /// <summary>Swallows the end of the directory connection once its list arrived.</summary>
    private bool OnPingOrDirectoryClosed(NetPeer from, DisconnectInfo info) => from != peer && phase != Phase.Directory;

    private void StopPinger()
    {
        pingStop = true;
        pingThread?.Join();
        pingThread = null;
        pinger?.Stop();
        pinger = null;
        pingListener = null;
    }
}
