using BenchmarkDotNet.Running;
using EmberHollow.Bench;

if (args.Length == 2 && args[0] == "--interleaved") Interleaved.Run(args[1]);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
