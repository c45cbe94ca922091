/*
 * Checks how curves are read from JSON, evaluated between and beyond their keys, and copied with
 * their component. JSON cases go through Read, which wraps the curve in a one-component template,
 * so the reader's parsing and error reports are tested along with the curve itself. CurveHolder is
 * the component that carries the curve through the reader and through Instantiate.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Rendering;

public sealed class CurveTests
{
    private static Curve Read(string json)
    {
        // With two dollar signs a single brace is plain JSON text and the double braces insert the
        // argument. The file name passed here is what the error test looks for.
        var o = TemplateReader.BuildFromText($$"""{"name":"c","components":[{"type":"CurveHolder","curve":{{json}}}]}""", "curve.json");
        return o.GetComponent<CurveHolder>()!.curve!;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 0f)]   // clamped before the first key
    [InlineData(7f, 0f)]    // and after the last
    public void Pairs_make_straight_segments(float t, float expected)
    {
        var c = Read("[[0, 0], [0.5, 1], [1, 0]]");
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Hermite_keys_follow_their_tangents()
    {
        // Flat tangents at both ends give the smoothstep shape: 0.5 in the middle, 0.15625 at a quarter.
        var ease = Read("""[{"time":0,"value":0,"inTangent":0,"outTangent":0},{"time":1,"value":1,"inTangent":0,"outTangent":0}]""");
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 4);
        // Tangents of slope 2 over a segment from 0 to 2 reproduce the straight line.
        var line = new Curve(new CurveKey(0, 0, 2, 2), new CurveKey(1, 2, 2, 2));
        Assert.Equal(0.6f, line.Evaluate(0.3f), 4);
        // Omitted tangents are smooth: a key between rising neighbours gets the slope through them.
        var smooth = Read("""[{"time":0,"value":0},{"time":1,"value":1},{"time":2,"value":2}]""");
        // The middle key gets slope (2 - 0) / (2 - 0) = 1, so the curve stays on the straight line
        // and gives 1.5 at 1.5.
        Assert.Equal(1.5f, smooth.Evaluate(1.5f), 3);
    }

    [Fact]
    public void Wrap_modes_repeat_outside_the_keys()
    {
        var c = Read("""{"keys":[[0,0],[1,1]],"postWrap":"Loop","preWrap":"PingPong"}""");
        // Loop drops the whole periods: 2.25 becomes 0.25. PingPong mirrors every other period:
        // -0.25 reads 0.25, and -1.25 is on the way back, at 2 - 1.25 = 0.75.
        Assert.Equal(0.25f, c.Evaluate(2.25f), 4);
        Assert.Equal(0.25f, c.Evaluate(-0.25f), 4);
        Assert.Equal(0.75f, c.Evaluate(-1.25f), 4);
    }

    /// <summary>
    /// The cases are keys out of order, a pair with three numbers, a key without its value, and an
    /// unknown field.
    /// </summary>
    [Theory]
    [InlineData("[[1, 0], [0, 1]]", "time order")]
    [InlineData("[[0, 0, 1]]", "[time, value]")]
    [InlineData("""[{"time":0}]""", "\"value\"")]
    [InlineData("""[{"time":0,"value":1,"slope":2}]""", "'slope'")]
    public void Bad_curves_name_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<DataException>(() => Read(json));
        Assert.Contains("curve.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Instantiate_copies_the_curve()
    {
        using var rt = new Runtime(Path.GetTempPath());
        var template = TemplateReader.BuildFromText("""{"name":"c","components":[{"type":"CurveHolder","curve":[[0,0],[1,1]]}]}""", "c.json");
        var copy = SceneObject.Instantiate(template);
        var a = template.GetComponent<CurveHolder>()!.curve!;
        var b = copy.GetComponent<CurveHolder>()!.curve!;
        Assert.NotSame(a, b);
        // Only the copy gains a key at 2. The template's curve still ends at time 1, so reading it
        // at 2 clamps to 1.
        b.AddKey(2, 5);
        Assert.Equal(1f, a.Evaluate(2));
        Assert.Equal(5f, b.Evaluate(2), 4);
    }
}

/// <summary>
/// The JSON above refers to this class and its field by name, so both must be renamed together with
/// it.
/// </summary>
public sealed class CurveHolder : Component
{
    public Curve? curve;
}
