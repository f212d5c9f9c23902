using BenchmarkDotNet.Running;

// "render" runs the window frame-time benchmark (it needs a display); everything else is BenchmarkDotNet's.
if (args.Length > 0 && args[0] == "render") return Bench.RenderBench.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
