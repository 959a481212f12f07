using System.Numerics;
using System.Text;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Records;

/// <summary>One sampled pose of the car.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The best run of a level: the car's pose every fixed step and the clock at each checkpoint.
/// Stored compactly: positions quantised to 16 bits per axis over the run's bounds, rotations as
/// their three smallest components in 16 bits each, and a checksum over the whole file.
/// </summary>
public sealed class GhostRun
{
    public const ushort Version = 1;
    static ReadOnlySpan<byte> Magic => "SWGH"u8;
    const float QuatRange = 0.70710678f;

    public string Level = "";
    /// <summary>Seconds between samples.</summary>
    public float Step = Time.FixedStep;
    public List<GhostPose> Poses = [];
    /// <summary>Run clock when each checkpoint was passed, in course order.</summary>
    public List<float> Splits = [];

    public float Duration => Poses.Count == 0 ? 0 : (Poses.Count - 1) * Step;

    /// <summary>The pose at a time into the run, blended between the two nearest samples.</summary>
    public GhostPose PoseAt(float time)
    {
        if (Poses.Count == 0) return new GhostPose(Vector3.Zero, Quaternion.Identity);
        float f = Math.Max(0, time) / Step;
        int i = (int)f;
        if (i >= Poses.Count - 1) return Poses[^1];
        float t = f - i;
        GhostPose a = Poses[i], b = Poses[i + 1];
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    public static string PathFor(string folder, string level)
    {
        var name = new StringBuilder(level.Length);
        foreach (char c in level) name.Append(char.IsLetterOrDigit(c) || c == '_' || c == '-' ? c : '_');
        return Path.Combine(folder, "ghosts", name + ".ghost");
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream(64 + Poses.Count * 13);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Level);
            w.Write(Step);
            w.Write(Splits.Count);
            foreach (float s in Splits) w.Write(s);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (GhostPose p in Poses) { min = Vector3.Min(min, p.Position); max = Vector3.Max(max, p.Position); }
            if (Poses.Count == 0) min = max = Vector3.Zero;
            WriteVector(w, min);
            WriteVector(w, max);
            w.Write(Poses.Count);
            Vector3 range = Vector3.Max(max - min, new Vector3(1e-3f));
            foreach (GhostPose p in Poses)
            {
                Vector3 q = (p.Position - min) / range * ushort.MaxValue;
                w.Write((ushort)MathF.Round(q.X));
                w.Write((ushort)MathF.Round(q.Y));
                w.Write((ushort)MathF.Round(q.Z));
                WriteRotation(w, p.Rotation);
            }
        }
        byte[] body = ms.ToArray();
        byte[] all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BitConverter.TryWriteBytes(all.AsSpan(body.Length), Checksum(body));
        return all;
    }

    /// <summary>The run in the bytes, or null with the reason when they are damaged or of another version.</summary>
    public static GhostRun? FromBytes(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        ushort version = BitConverter.ToUInt16(bytes, 4);
        if (version != Version) { problem = $"version {version}, this game reads {Version}"; return null; }
        if (BitConverter.ToUInt32(bytes, bytes.Length - 4) != Checksum(bytes.AsSpan(0, bytes.Length - 4))) { problem = "checksum mismatch"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 6, bytes.Length - 10), Encoding.UTF8);
            var run = new GhostRun { Level = r.ReadString(), Step = r.ReadSingle() };
            if (!(run.Step > 0 && run.Step < 1)) { problem = "bad sample step"; return null; }
            int splits = r.ReadInt32();
            if (splits < 0 || splits > 1000) { problem = "bad checkpoint count"; return null; }
            for (int i = 0; i < splits; i++) run.Splits.Add(r.ReadSingle());
            Vector3 min = ReadVector(r), max = ReadVector(r);
            Vector3 range = Vector3.Max(max - min, new Vector3(1e-3f));
            int count = r.ReadInt32();
            if (count < 0 || (long)count * 13 > bytes.Length) { problem = "bad sample count"; return null; }
            run.Poses.Capacity = count;
            for (int i = 0; i < count; i++)
            {
                var q = new Vector3(r.ReadUInt16(), r.ReadUInt16(), r.ReadUInt16());
                run.Poses.Add(new GhostPose(min + q / ushort.MaxValue * range, ReadRotation(r)));
            }
            return run;
        }
        catch (EndOfStreamException) { problem = "file cut short"; return null; }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside and moved over, so a crash mid-write leaves the old ghost whole.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, ToBytes());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The stored run for the level, or null (logged) when it is missing, damaged, outdated or another level's.</summary>
    public static GhostRun? Load(string path, string level)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { Log.Warning($"Ghost {path} ignored: {e.Message}"); return null; }
        GhostRun? run = FromBytes(bytes, out string? problem);
        if (run != null && run.Level != level) { problem = $"it belongs to level {run.Level}"; run = null; }
        if (run == null) Log.Warning($"Ghost {path} ignored: {problem}");
        return run;
    }

    static void WriteVector(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    // The largest component is left out (it follows from the others) and made positive.
    static void WriteRotation(BinaryWriter w, Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1 : 1;
        w.Write((byte)largest);
        for (int i = 0; i < 4; i++)
            if (i != largest) w.Write((short)MathF.Round(Math.Clamp(c[i] * sign / QuatRange, -1f, 1f) * short.MaxValue));
    }

    static Quaternion ReadRotation(BinaryReader r)
    {
        int largest = r.ReadByte();
        if (largest > 3) throw new EndOfStreamException();
        Span<float> c = stackalloc float[4];
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            c[i] = r.ReadInt16() / (float)short.MaxValue * QuatRange;
            sum += c[i] * c[i];
        }
        c[largest] = MathF.Sqrt(Math.Max(0, 1 - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = (h ^ b) * 16777619;
        return h;
    }
}

/// <summary>Split times against the best run: negative is ahead.</summary>
public static class SplitTimes
{
    /// <summary>The difference at checkpoint <paramref name="index"/> (0 the first after the start), or null with no best to race.</summary>
    public static float? Delta(IReadOnlyList<float>? best, int index, float time) =>
        best != null && index >= 0 && index < best.Count ? time - best[index] : null;

    /// <summary>"-1.23" ahead, "+0.40" behind.</summary>
    public static string Format(float delta) =>
        (delta < 0 ? "-" : "+") + MathF.Abs(delta).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
