using BenchmarkDotNet.Running;

namespace Shatterfield.Bench;

/// <summary>Runs the frame benchmarks (--filter '*' for all of them or a name to pick), or writes a soak script (soak ...).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Soak.SoakCommand.Name) return Soak.SoakCommand.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
