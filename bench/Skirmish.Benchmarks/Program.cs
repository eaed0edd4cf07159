using BenchmarkDotNet.Running;

if (args.Length > 0 && Skirmish.Benchmarks.Game.NetLinksReport.Handles(args[0])) return Skirmish.Benchmarks.Game.NetLinksReport.Execute(args);

if (args.Length > 0 && Skirmish.Benchmarks.Game.NetworkBridgeLoad.Handles(args[0])) return Skirmish.Benchmarks.Game.NetworkBridgeLoad.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Game.MatchAllocations.Handles(args[0])) return Skirmish.Benchmarks.Game.MatchAllocations.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Game.MatchBench.Handles(args[0])) return Skirmish.Benchmarks.Game.MatchBench.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Game.BattleRoyaleBench.Handles(args[0])) return Skirmish.Benchmarks.Game.BattleRoyaleBench.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Rooms.RoomsLoad.Handles(args[0])) return Skirmish.Benchmarks.Rooms.RoomsLoad.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Rooms.RoomsCases.Handles(args[0])) return Skirmish.Benchmarks.Rooms.RoomsCases.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Rooms.BareRelay.Handles(args[0])) return Skirmish.Benchmarks.Rooms.BareRelay.Execute(args);
if (args.Length > 0 && Skirmish.Benchmarks.Store.StoreKill.Handles(args[0])) return Skirmish.Benchmarks.Store.StoreKill.Execute(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
