using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The step sounds of one floor kind, played in turn.</summary>
[SceneData]
public sealed class GameObjectSounds
{
    public TagNumbers tagFloor;
    public List<AudioClip> audioClips = new();
    /// <summary>When no clips are given, this many footfalls are made at start, with this
    /// brightness (low for grass, high for metal); 0 makes none.</summary>
    public int synthesizedSteps;
    public float brightness = 900f;
    public SynthesisKind synthesis = SynthesisKind.Footstep;
    public float volume = 0.6f;

    internal void Synthesize()
    {
        if (audioClips.Count > 0 || synthesizedSteps <= 0) return;
        for (var i = 0; i < synthesizedSteps; i++)
            audioClips.Add(AudioClip.Synthesize($"step_{tagFloor}_{i}", synthesis, 0.22f, brightness * (1f + 0.06f * i), volume, 22050, 17 + i));
    }
}
