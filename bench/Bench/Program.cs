using BenchmarkDotNet.Running;

// "render" runs the window frame-time benchmark (it needs a display); everything else is BenchmarkDotNet's.
if (args.Length > 0 && args[0] == "render") return Bench.RenderBench.Run(args);
// "levels" runs the real game in each level at each preset, and the bare reference program beside it.
if (args.Length > 0 && args[0] == "levels") return Bench.LevelFrames.Run(args);
// "restarts" restarts a mission in the real window and prints the live heap and resident memory after each.
if (args.Length > 0 && args[0] == "restarts") return Bench.RestartMemory.Run(args);
// "readme" measures the levels, start-up and memory and writes the figures into README.md.
if (args.Length > 0 && args[0] == "readme") return Bench.ReadmeTable.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
