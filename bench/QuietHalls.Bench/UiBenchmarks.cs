using QuietHalls.Game.Samples;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Bench;

/// <summary>What the UI costs per frame on the test screen (every control, fifteen languages):
/// a frame of pointer dispatch over it, a label whose text did not change, and laying out a
/// task list that did.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Engine _engine = null!;
    private ManualPointerSource _pointer = null!;
    private UiTestScreen.Controls _screen = null!;
    private TextLabel _label = null!;
    private int _frame;
    private string[] _taskTexts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _engine = new Engine();
        var ui = _engine.Module<UiSystem>();
        ui.screenSize = new Vector2(1920, 1080);
        _pointer = new ManualPointerSource();
        ui.pointerSource = _pointer;
        _screen = UiTestScreen.Build();
        _label = _screen.tasks;
        // The list as it is, and with its first row struck: what an edit switches between.
        var open = _label.text;
        var close = open.IndexOf("</s class=", StringComparison.Ordinal);
        _taskTexts = [open, close >= 0 ? open.Remove(close + 2, 6).Insert(0, "<s>") : open + "<br><s>done</s>"];
        foreach (var t in _taskTexts) { _label.text = t; _label.GetLayout(); }
        _engine.Step(1f / 60f);
        _pointer.Press(0, new Vector2(1500, 150));
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One engine frame with a finger held and moving over the screen.</summary>
    [Benchmark]
    public void FrameWithPointer()
    {
        _pointer.Move(0, new Vector2(1500 + (_frame++ & 63), 150));
        _engine.Step(1f / 60f);
    }

    /// <summary>Asking an unchanged label for its layout, as drawing does every frame.</summary>
    [Benchmark]
    public TextLayout UnchangedLabel() => _label.GetLayout();

    /// <summary>A task list edited, a row struck and opened again in turn: the label lays its new
    /// text out into the layout it keeps (goal: 0 bytes).</summary>
    [Benchmark]
    public TextLayout TaskListEdited()
    {
        _label.text = _taskTexts[_frame++ & 1];
        return _label.GetLayout();
    }

    /// <summary>A task list laid out from nothing: the whole text into a new layout.</summary>
    [Benchmark]
    public TextLayout TaskListLayout() =>
        TextLayoutEngine.Layout(_label.text, _label.EffectiveFont, 30, new Vector2(700, 200), TextAlignment.TopLeft, true, TextOverflow.Overflow);

    /// <summary>The longest sample lines (Japanese and Thai) laid out with wrapping.</summary>
    [Benchmark]
    public int CjkAndThaiLayout() =>
        TextLayoutEngine.Layout(UiTestScreen.SampleLines[8], FontLibrary.GetFont(8, 1), 30, new Vector2(300, 400), TextAlignment.TopLeft, true, TextOverflow.Overflow).glyphs.Count
        + TextLayoutEngine.Layout(UiTestScreen.SampleLines[11], FontLibrary.GetFont(11, 1), 30, new Vector2(300, 400), TextAlignment.TopLeft, true, TextOverflow.Overflow).glyphs.Count;
}
