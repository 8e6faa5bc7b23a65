using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;

namespace QuietHalls.Bench;

/// <summary>
/// What the careful readers cost at start-up: a file read through the bounded reader against a
/// plain read, the player's action set through the bounded YAML tree, and the managed font check
/// that runs before a font reaches the native loader (the Latin reading font and the largest CJK
/// subset).
/// </summary>
[MemoryDiagnoser]
public class FileReadingBenchmarks
{
    private string _file = "";
    private string _actions = "";
    private byte[] _andika = Array.Empty<byte>(), _cjk = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _file = Path.Combine(Path.GetTempPath(), "qh-bench-read.bin");
        File.WriteAllBytes(_file, new byte[1024 * 1024]);
        _actions = File.ReadAllText(Path.Combine(Assets.Root, "input", "player.yaml"));
        _andika = File.ReadAllBytes(FontLibrary.FullPath("fonts/Andika-Regular.ttf"));
        _cjk = File.ReadAllBytes(FontLibrary.FullPath("fonts/NotoSansCJKsc-Subset-Regular.otf"));
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public int PlainRead1MB() => File.ReadAllBytes(_file).Length;

    [Benchmark]
    public int BoundedRead1MB() => BoundedFile.TryReadAll(_file, 16L * 1024 * 1024, out var b, out _) ? b.Length : -1;

    [Benchmark]
    public int PlayerActionSet() => InputActionAsset.Parse(_actions, "input/player.yaml").actionMaps.Count;

    [Benchmark]
    public bool FontCheckLatin() => FontCheck.Problem(_andika) == null;

    [Benchmark]
    public bool FontCheckCjkSubset() => FontCheck.Problem(_cjk) == null;
}
