namespace QuietHalls.Measure;

/// <summary>
/// Start-up and memory of the native build against the bare raylib window, both published with
/// native AOT and run on the display of this process: time from starting the program to its first
/// frame (the main menu's for the game; median of several runs), and resident memory after
/// 300 frames at the main menu and in the night scene (the biggest scene until it exists).
/// </summary>
internal static class Startup
{
    public static int Run(bool publish, int runs)
    {
        var rid = "linux-x64";
        var game = Repo.Path_("src", "QuietHalls", "bin", "Release", "net10.0", rid, "publish", "QuietHalls");
        var bare = Repo.Path_("bench", "BareRaylib", "bin", "Release", "net10.0", rid, "publish", "BareRaylib");
        if (publish || !File.Exists(game) || !File.Exists(bare))
        {
            Console.WriteLine("publishing the game and the bare window natively ...");
            Repo.Run("dotnet", ["publish", Repo.Path_("src", "QuietHalls"), "-c", "Release", "-r", rid, "-nologo", "-v", "q"]);
            Repo.Run("dotnet", ["publish", Repo.Path_("bench", "BareRaylib"), "-c", "Release", "-r", rid, "-nologo", "-v", "q"]);
        }
        var scratch = Directory.CreateTempSubdirectory("quiet-halls-startup-");
        try
        {
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = scratch.FullName, ["XDG_CONFIG_HOME"] = scratch.FullName };
            var prefs = Path.Combine(scratch.FullName, "prefs.json");
            string[] gameArgs = ["--stats", "--size", "1280x720", "--prefs", prefs];
            // One run first, so the stored preferences exist and the files are in the page cache for both.
            Repo.TimeToFirstFrame(game, [.. gameArgs, "--frames", "1"], env);
            Repo.TimeToFirstFrame(bare, ["--frames", "1"], env);
            List<double> g = [], b = [];
            for (var i = 0; i < runs; i++)
            {
                b.Add(Repo.TimeToFirstFrame(bare, ["--frames", "1", "--size", "1280x720"], env).seconds);
                g.Add(Repo.TimeToFirstFrame(game, [.. gameArgs, "--frames", "1"], env).seconds);
            }
            var night = Repo.NightOrBiggest();
            var menuRss = Repo.Resident(Repo.Run(game, [.. gameArgs, "--frames", "300"], env));
            var nightRss = Repo.Resident(Repo.Run(game, [.. gameArgs, "--frames", "300", "--scene", night], env));
            var bareRss = Repo.Resident(Repo.Run(bare, ["--frames", "300", "--size", "1280x720"], env));
            double gs = Repo.Median(g), bs = Repo.Median(b);
            Console.WriteLine();
            Console.WriteLine($"native build, median of {runs} starts     game        bare window   goal");
            Console.WriteLine(string.Create(Repo.Inv, $"start to first frame (main menu)    {gs * 1000,7:0} ms  {bs * 1000,7:0} ms    game ≤ 2 × bare: {gs / bs:0.00} ×  {(gs <= 2 * bs ? "ok" : "OVER")}"));
            Console.WriteLine(string.Create(Repo.Inv, $"resident, main menu (300 frames)    {menuRss,7:0.0} MB  {bareRss,7:0.0} MB    ≤ 150 MB  {(menuRss <= 150 ? "ok" : "OVER")}"));
            Console.WriteLine(string.Create(Repo.Inv, $"resident, {night} (300 frames){new string(' ', Math.Max(0, 17 - night.Length))} {nightRss,7:0.0} MB                ≤ 250 MB  {(nightRss <= 250 ? "ok" : "OVER")}"));
            return gs <= 2 * bs && menuRss <= 150 && nightRss <= 250 ? 0 : 1;
        }
        finally { scratch.Delete(recursive: true); }
    }
}
