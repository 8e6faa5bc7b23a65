using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Data;

/// <summary>
/// Values at the edges of their formats: chunk sizes that wrap, line ends of one kind only,
/// coordinates and scales near the float limit. Each has one defined result, logged where the
/// file is refused.
/// </summary>
public sealed class HostileValueTests : EngineTestBase
{
    private static byte[] Chunk(string id, uint size, byte[] body)
    {
        var c = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), size);
        body.CopyTo(c, 8);
        return c;
    }

    private static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        return Encoding.ASCII.GetBytes("RIFF").Concat(BitConverter.GetBytes((uint)(4 + body.Length))).Concat(Encoding.ASCII.GetBytes("WAVE")).Concat(body).ToArray();
    }

    private static readonly byte[] Format16 = WavReader.Write16(new float[] { 0f }, 1, 8000)[20..36];
    private static readonly byte[] Samples = WavReader.Write16(new float[] { 0.5f, -0.5f, 0.25f, 0f }, 1, 8000)[44..];

    public static TheoryData<string, byte[], int> WavFiles => new()
    {
        { "a sound file", Riff(Chunk("fmt ", 16, Format16), Chunk("data", (uint)Samples.Length, Samples)), 4 },
        // 0xFFFFFFFF plus its pad byte wrapped round to 0: the reader went on inside the chunk and
        // took the bytes of the chunk for a data chunk of its own.
        { "a chunk claiming 0xFFFFFFFF bytes", Riff(Chunk("fmt ", 16, Format16), Chunk("LIST", 0xFFFFFFFF, Chunk("data", (uint)Samples.Length, Samples))), -1 },
        { "a chunk claiming more than the file", Riff(Chunk("fmt ", 16, Format16), Chunk("junk", 0x7FFFFFF0, Chunk("data", (uint)Samples.Length, Samples))), -1 },
        { "a data chunk claiming 0xFFFFFFFF bytes (a stream cut short)", Riff(Chunk("fmt ", 16, Format16), Chunk("data", 0xFFFFFFFF, Samples)), 4 },
    };

    [Theory]
    [MemberData(nameof(WavFiles))]
    public void A_wav_chunk_size_never_wraps_into_the_chunk(string what, byte[] file, int frames)
    {
        if (frames < 0)
        {
            var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(file));
            Assert.Contains("more than the file holds", e.Message);
            return;
        }
        var (info, samples) = WavReader.Read(file);
        Assert.True(frames == info.frames, what);
        Assert.Equal(0.5f, samples[0], 3);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void A_replay_splits_into_lines_at_any_line_end(string end)
    {
        var text = string.Join(end, "# open the door", "0.05 press <Keyboard>/E", "0.10 release <Keyboard>/E", "0.20 tap <Keyboard>/Q", "");
        var script = ScriptedInput.Parse(text, "door.replay");
        Assert.Equal(new[] { ScriptedInput.StepKind.Press, ScriptedInput.StepKind.Release, ScriptedInput.StepKind.Tap }, script.Steps.Select(s => s.kind));
    }

    [Fact]
    public void A_model_near_the_float_limit_gets_unit_normals_or_is_refused()
    {
        // Big but inside the limit: edge products pass the float range; the normals are still unit.
        var big = Mesh.ParseObj(new[] { "v -1e15 -1e15 0", "v 1e15 -1e15 0", "v 1e15 1e15 0", "f 1 2 3" }, "big")!;
        Assert.All(big.normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.True(big.normals[0].Z < -0.99f);
        // Near the float limit: refused by name and line, never NaN normals.
        Assert.Null(Mesh.ParseObj(new[] { "v 0 0 0", "v 3.4e38 0 0", "v 0 -3.4e38 0", "f 1 2 3" }, "huge"));
        Assert.True(LogContains("Model huge: line 2: a coordinate beyond"));
        var normal = Mesh.ParseObj(new[] { "v 0 0 0", "v 1 0 0", "v 0 1 0", "vn 0 0 3e38", "f 1//1 2//1 3//1" }, "normal")!;
        Assert.Equal(new Vector3(0, 0, -1), normal.normals[0]);
    }

    [Fact]
    public void Huge_scales_down_a_hierarchy_are_held_finite_with_a_log_line()
    {
        var parent = Make("Giant");
        var child = Make("Child", parent);
        parent.transform.localScale = new Vector3(1e30f);
        child.transform.localScale = new Vector3(1e30f);
        child.transform.localPosition = new Vector3(1e30f, 0, 0);
        var scale = child.transform.lossyScale;
        Assert.True(float.IsFinite(scale.X) && scale.X == Transform.MaxWorldMagnitude, scale.ToString());
        var m = child.transform.localToWorldMatrix;
        Assert.All(new[] { m.M11, m.M22, m.M33, m.M41, m.M42, m.M43 }, v => Assert.True(float.IsFinite(v)));
        Assert.True(float.IsFinite(child.transform.position.X));
        Assert.True(LogContains("Giant/Child"));
        // Ordinary scales are untouched.
        parent.transform.localScale = new Vector3(2f);
        child.transform.localScale = new Vector3(3f);
        Assert.Equal(new Vector3(6f), child.transform.lossyScale);
    }
}
