using BenchmarkDotNet.Running;

// Every benchmark class in this assembly can be picked by name:
//   dotnet run -c Release --project bench/Delvrun.Bench -- --filter '*Store*'
// Frame-time runs that are not BenchmarkDotNet classes register themselves in FrameRuns.
if (args.Length > 0 && args[0] == "frames")
{
    return Delvrun.Bench.FrameRuns.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Delvrun.Bench.FrameRuns).Assembly).Run(args);
return 0;
