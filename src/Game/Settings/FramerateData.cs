using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>The frames-per-second counter: the mean over the last 50 frames' real times. Until 50
/// frames have passed the empty slots count as zero, so the first readings run high.</summary>
public sealed class FramerateData : Component
{
    public const int Frames = 50;

    public float[] frameDeltaTimeArray = new float[Frames];
    public int lastFrameIndex;
    public TextLabel? textLabel;

    public int LastFps { get; private set; }

    protected override void OnCreate()
    {
        if (frameDeltaTimeArray == null || frameDeltaTimeArray.Length != Frames) frameDeltaTimeArray = new float[Frames];
        textLabel ??= GetComponent<TextLabel>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        frameDeltaTimeArray[lastFrameIndex] = float.IsFinite(dt) && dt > 0f ? dt : 0f;
        lastFrameIndex = (lastFrameIndex + 1) % Frames;
        var sum = 0f;
        foreach (var t in frameDeltaTimeArray) sum += t;
        var fps = sum > 0f ? Frames / sum : 0f;
        LastFps = (int)Math.Min(Math.Round(fps, MidpointRounding.ToEven), int.MaxValue);
        if (textLabel != null) textLabel.text = LastFps.ToString(CultureInfo.InvariantCulture);
    }
}
