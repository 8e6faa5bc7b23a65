using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// One difficulty: how far and how wide the catchers see, how fast they chase, how many samples
/// they keep running to the player after losing sight of him, and how close they must come to
/// catch him. Chase speed, blind samples and catch distance are laid on each catcher's own values
/// (a scale, an added count, a scale), so a catcher the scene made faster stays faster.
/// </summary>
public sealed record DifficultyPreset(
    string name,
    int rowOfName,
    float viewDistance,
    float viewAngle,
    float chaseSpeedScale,
    int extraBlindSamples,
    float catchDistanceScale)
{
    /// <summary>A catcher's chase speed under this preset.</summary>
    public float ChaseSpeed(float ownSpeed) => ownSpeed * chaseSpeedScale;

    /// <summary>A catcher's blind samples under this preset; never fewer than one, so a chase
    /// always outlives the sample that started it.</summary>
    public int BlindSamples(int own) => extraBlindSamples == 0 ? own : Math.Max(1, own + extraBlindSamples);

    public float CatchDistance(float own) => own * catchDistanceScale;
}

/// <summary>
/// The difficulty chosen in the settings, stored under the name of its drop-down like every other
/// setting and read by the catchers at every sample, so a change applies at once. "Classic" is the
/// game as its catchers were built: 300 units, 90 degrees, their own speeds, blind samples and
/// catch distances unchanged.
/// </summary>
public static class Difficulty
{
    public const string Key = "dropDownDifficulty";
    public const int ClassicIndex = 1;

    public static readonly DifficultyPreset Gentle = new("Gentle", 242, 18f, 60f, 0.8f, 0, 0.8f);
    public static readonly DifficultyPreset Classic = new("Classic", 243, 300f, 90f, 1f, 0, 1f);
    public static readonly DifficultyPreset Harsh = new("Harsh", 244, 300f, 110f, 1.15f, 3, 1.2f);

    /// <summary>In the order of the drop-down.</summary>
    public static readonly IReadOnlyList<DifficultyPreset> Presets = new[] { Gentle, Classic, Harsh };

    /// <summary>The stored index; a damaged or out-of-range value plays Classic.</summary>
    public static int CurrentIndex
    {
        get
        {
            var i = Prefs.GetInt(Key, ClassicIndex);
            return i >= 0 && i < Presets.Count ? i : ClassicIndex;
        }
    }

    public static DifficultyPreset Current => Presets[CurrentIndex];

    public static void Set(int index)
    {
        if (index < 0 || index >= Presets.Count) return;
        Prefs.SetInt(Key, index);
    }
}
