using BenchmarkDotNet.Running;
using HatchLab.Bench;

if (args is ["--steady-alloc", ..])
{
    GameFrameBench.ReportSteadyAllocation(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return;
}
if (args is ["--fight-alloc", ..])
{
    FightBench.ReportSteadyAllocation(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
