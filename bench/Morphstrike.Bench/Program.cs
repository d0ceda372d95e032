using Morphstrike.Bench.Frame;

namespace Morphstrike.Bench;

/// <summary>
/// Benchmarks of the engine layer and the game. Each prints medians over several rounds and the
/// ratio against a baseline measured in the same run. Usage: dotnet run -c Release --project
/// bench/Morphstrike.Bench -- [frame|all]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        switch (which)
        {
            case "frame":
                FrameLoopBench.Run();
                break;
            case "all":
                FrameLoopBench.Run();
                break;
            default:
                Console.Error.WriteLine($"unknown benchmark '{which}'; try frame or all");
                return 2;
        }

        return 0;
    }
}
