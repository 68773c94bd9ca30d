using BenchmarkDotNet.Running;

// The server that the app embeds has its own Program type, so the assembly is named without it.
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
