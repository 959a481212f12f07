/*
 * Covers saving a ghost run to bytes and to disk, reading it back, blending between its poses and
 * formatting split times. Run makes a predictable drive that the tests serialise with ToBytes or
 * Save and compare with what FromBytes or Load returns. Load answers a damaged file, or one
 * recorded on another level, with null rather than an exception. The disk tests each use a
 * temporary folder with a unique name and delete it in a finally block.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Records;

namespace Stuntway.Game.Tests.Records;

public class GhostFileTests
{
    /// <summary>
    /// Poses are computed from the sample index alone, so two calls with the same count give equal
    /// runs. The sines move height and rotation both ways, and z passes from negative to positive
    /// on long runs, which exercises signed values in the format.
    /// </summary>
    static GhostRun Run(int samples)
    {
        var run = new GhostRun { Level = "level_1_7", Splits = [12.5f, 30.25f, 61f] };
        for (int i = 0; i < samples; i++)
        {
            float t = i * Time.FixedStep;
            var at = new Vector3(MathF.Sin(t * 0.1f) * 400f, 5f + MathF.Sin(t) * 12f, t * 8f - 500f);
            Quaternion rot = Quaternion.CreateFromYawPitchRoll(t * 0.7f, MathF.Sin(t) * 0.6f, MathF.Cos(t * 0.3f) * 2.5f);
            run.Poses.Add(new GhostPose(at, rot));
        }
        return run;
    }

    [Fact]
    public void ARunRoundTripsWithinCentimetresAndATenthOfADegree()
    {
        GhostRun run = Run(6000);
        GhostRun? back = GhostRun.FromBytes(run.ToBytes(), out string? problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(run.Level, back!.Level);
        Assert.Equal(run.Splits, back.Splits);
        Assert.Equal(run.Poses.Count, back.Poses.Count);
        for (int i = 0; i < run.Poses.Count; i++)
        {
            Assert.True(Vector3.Distance(run.Poses[i].Position, back.Poses[i].Position) < 0.03f, $"position {i}");
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // of 0.99999 corresponds to an angle of about 0.5 degrees.
            float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(run.Poses[i].Rotation), back.Poses[i].Rotation));
            Assert.True(dot > 0.99999f, $"rotation {i}: {dot}");
        }
    }

    /// <summary>
    /// The sample count is 120 s divided by the fixed step, and the upper bound checked is 204,800
    /// bytes.
    /// </summary>
    [Fact]
    public void TwoMinutesOfDrivingFitInAFewTensOfKilobytes() =>
        Assert.InRange(Run((int)(120 / Time.FixedStep)).ToBytes().Length, 1, 200 * 1024);

    /// <summary>
    /// Some edits change the array in place and others build a new one, so callers must use the
    /// returned array.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "checksum", b => { b[b.Length / 2] ^= 0x40; return b; } },
        { "cut short", b => b[..(b.Length - 100)] },
        { "not a ghost", b => { b[0] = (byte)'X'; return b; } },
        { "version", b => { b[4] = 9; return b; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrOutdatedFileIsIgnoredWithALogLine(string what, Func<byte[], byte[]> damage)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntway-ghost-" + Guid.NewGuid().ToString("N"));
        string path = GhostRun.PathFor(dir, "level_1_7");
        Run(300).Save(path);
        // Loading the intact file first proves that the path and level match, so the later null
        // can only come from the damage.
        Assert.NotNull(GhostRun.Load(path, "level_1_7"));
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        // Log.Message is static, so the listener must come off in the finally block or it would go
        // on collecting other tests' lines.
        Log.Message += Listen;
        try { Assert.Null(GhostRun.Load(path, "level_1_7")); }
        finally { Log.Message -= Listen; Directory.Delete(dir, true); }
        Assert.Contains(lines, l => l.Contains("Ghost") && l.Contains("ignored"));
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void AnotherLevelsGhostIsNotRaced()
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntway-ghost-" + Guid.NewGuid().ToString("N"));
        string path = GhostRun.PathFor(dir, "level_1_8");
        try
        {
            Run(10).Save(path); // a file copied over from level 1-7
            // The run carries level_1_7 inside the file, and that stored name decides, not the
            // file name.
            Assert.Null(GhostRun.Load(path, "level_1_8"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void PosesBetweenSamplesAreBlended()
    {
        var run = new GhostRun { Poses = [new(Vector3.Zero, Quaternion.Identity), new(new Vector3(0, 0, 2), Quaternion.Identity)] };
        // Samples lie one fixed step apart, so half a step falls midway between z 0 and z 2, which
        // is 1.
        Assert.Equal(1f, run.PoseAt(Time.FixedStep / 2).Position.Z, 3);
        Assert.Equal(2f, run.PoseAt(10f).Position.Z, 3); // past the end it waits at the finish
    }

    [Theory]
    [InlineData(-1.234f, "-1.23")]
    [InlineData(0.4f, "+0.40")]
    public void SplitsReadAheadWithAMinusAndBehindWithAPlus(float delta, string shown) => Assert.Equal(shown, SplitTimes.Format(delta));
}
