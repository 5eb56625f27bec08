using BenchmarkDotNet.Running;
using Wristcade.Bench;

// "window" measures the game's process against the bare window, "scenes" the frame of the costliest
// scenes, "scale" the churn goal in one process;
// everything else is BenchmarkDotNet's.
if (args.Length > 0 && args[0] == "window") return WindowRuns.Measure(args[1..]);
if (args.Length > 0 && args[0] == "scale") return ScaleRuns.Measure(args[1..]);
if (args.Length > 0 && args[0] == "scenes") return SceneRuns.Measure(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(WindowRuns).Assembly).Run(args);
return 0;
