/*
 * Hands the command line to FleetBench, or prints the usage and returns 2.
 */
using Skirmish.Fleet.Benchmarks;

if (args.Length > 0 && FleetBench.Handles(args[0])) return FleetBench.Execute(args);
Console.Error.WriteLine("usage: fleet-grains [--seconds 10] [--callers 64] [--servers 4] | fleet-answer [--players 40] [--rounds 10]");
return 2;
