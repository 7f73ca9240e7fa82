/*
 * Runs one of three console reports when its switch is the first argument; otherwise
 * BenchmarkDotNet's switcher gets the arguments.
 */
using BenchmarkDotNet.Running;
using HatchLab.Bench;

if (args is ["--steady-alloc", ..])
{
    GameFrameBench.ReportSteadyAllocation(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return;
}
if (args is ["--fight-alloc", ..])
{
    // --fight-alloc [frames] [Creatures|TitanAndRobots]
    var lineup = args.Length > 2 ? Enum.Parse<FightBench.Lineup>(args[2]) : FightBench.Lineup.Creatures;
    FightBench.ReportSteadyAllocation(args.Length > 1 ? int.Parse(args[1]) : 5000, lineup);
    return;
}
if (args is ["--making-mid-fight", ..])
{
    // Each round times one robot and one titan heap, so the default 20 gives 40 timed frames.
    FightBench.ReportMakingMidFight(args.Length > 1 ? int.Parse(args[1]) : 20);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
