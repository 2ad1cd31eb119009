using BenchmarkDotNet.Running;

namespace Shatterfield.Bench;

/// <summary>Runs the frame benchmarks; pass --filter '*' for all of them or a name to pick.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
