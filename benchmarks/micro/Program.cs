using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/micro -- --filter '*' [--job short]
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
