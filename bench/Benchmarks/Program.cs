using BenchmarkDotNet.Running;

namespace KitchenSiege.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmark runs outside BenchmarkDotNet: it needs a display and measures whole frames.
        if (args.Length > 0 && args[0] == DrawBench.Flag) return DrawBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
