/*
 * Passes the command line to LevelBench.Run and returns its exit code.
 */
namespace KitchenSiege.Benchmarks;

public static class Program
{
    public static int Main(string[] args) => LevelBench.Run(args);
}
