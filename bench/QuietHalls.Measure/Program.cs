namespace QuietHalls.Measure;

/// <summary>
/// The game under load, with figures (run under a display, for example
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/QuietHalls.Measure -- COMMAND):
///   startup [--no-publish] [--runs N]   native start-up and memory against the bare window
///   budgets [SCENE ...] [--views] [--shots DIR]  frame rate against the bare program drawing the same
///                                       geometry, simulation time and allocation per frame
///                                       (--views: the frame rate and draw counts of each view;
///                                       --shots: a picture of each view after the laps)
///   allocs [SCENE ...] [--window] [--laps N]  where steady play allocates along the budgets' tour
///                                       (headless unless --window), with sampled types
///   longrun [--hours H] [--seed N] [--jit]  the day and the night again and again, headless, in
///                                       a native build of this program (--jit: the normal build)
/// Each prints its table and exits with 1 when a goal is missed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        var rest = args.Skip(1).ToArray();
        string? Arg(string name) { var i = Array.IndexOf(rest, name); return i >= 0 && i + 1 < rest.Length ? rest[i + 1] : null; }
        switch (command)
        {
            case "startup":
                return Startup.Run(publish: !rest.Contains("--no-publish"), runs: int.TryParse(Arg("--runs"), out var r) ? r : 7);
            case "budgets":
                return Budgets.Run(rest.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || rest[i - 1] != "--shots")).ToArray(), perView: rest.Contains("--views"), shots: Arg("--shots"));
            case "allocs":
                return AllocProfile.Run(rest.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || rest[i - 1] != "--laps")).ToArray(),
                    window: rest.Contains("--window"), laps: int.TryParse(Arg("--laps"), out var l) ? l : 2);
            case "longrun":
                return LongRun.Run(hours: double.TryParse(Arg("--hours"), System.Globalization.NumberStyles.Float, Repo.Inv, out var h) ? h : 8,
                    seed: int.TryParse(Arg("--seed"), out var s) ? s : 7, rest);
            default:
                Console.Error.WriteLine("usage: QuietHalls.Measure startup [--no-publish] [--runs N] | budgets [SCENE ...] | allocs [SCENE ...] [--window] [--laps N] | longrun [--hours H] [--seed N] [--jit]");
                return 2;
        }
    }
}
