using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;

namespace Parkline.Platform.Replay;

/// <summary>
/// The frame stream of a replay. Each frame, little-endian: the frame time; commands run before it; the keys held,
/// going down and coming up; the axes; pointer, tilt, hover and screen size; the queued pointer events; the space kept
/// for the advert banner (read where the engine reads it); and the driven vehicle's drawn pose at the frame's end.
/// </summary>
public static class ReplayFrames
{
    /// <summary>The smallest a frame can be: every count 0 and no pose.</summary>
    public const int MinFrameBytes = 4 + 2 + 2 * 3 + 2 + 9 * 4 + 2 + 4 + 1;
    const int PoseFloats = 8;

    internal enum PointerKind : byte { Down, Up, Move }

    /// <summary>Null when every frame reads cleanly and refers only to names the file has; else what is wrong.</summary>
    public static string? Validate(ReplayFile r)
    {
        var s = new Reader(r.Frames.AsSpan(0, r.FramesLength));
        int strings = r.Strings.Count;
        try
        {
            for (int f = 0; f < r.FrameCount; f++)
            {
                float dt = s.F32();
                if (!float.IsFinite(dt) || dt < 0f) return $"frame {f + 1} has a frame time of {dt}";
                int commands = s.U16();
                for (int i = 0; i < commands * 2; i++) if (s.U16() >= strings) return $"frame {f + 1} names an unknown command";
                for (int set = 0; set < 3; set++)
                {
                    int n = s.U16();
                    for (int i = 0; i < n; i++) if (s.U16() >= strings) return $"frame {f + 1} names an unknown key";
                }
                int axes = s.U16();
                for (int i = 0; i < axes; i++)
                {
                    if (s.U16() >= strings) return $"frame {f + 1} names an unknown axis";
                    if (!float.IsFinite(s.F32())) return $"frame {f + 1} has an axis that is not a number";
                }
                for (int i = 0; i < 9; i++) if (!float.IsFinite(s.F32())) return $"frame {f + 1} has a pointer or screen value that is not a number";
                int pointers = s.U16();
                for (int i = 0; i < pointers; i++)
                {
                    s.I32();
                    if (s.U8() > (byte)PointerKind.Move) return $"frame {f + 1} has an unknown pointer event";
                    if (!float.IsFinite(s.F32()) || !float.IsFinite(s.F32())) return $"frame {f + 1} has a pointer event off any screen";
                }
                if (!float.IsFinite(s.F32())) return $"frame {f + 1} has a banner height that is not a number";
                byte pose = s.U8();
                if (pose > 1) return $"frame {f + 1} has an unknown pose mark";
                if (pose == 1) for (int i = 0; i < PoseFloats; i++) if (!float.IsFinite(s.F32())) return $"frame {f + 1} has a pose that is not a number";
            }
        }
        catch (IndexOutOfRangeException) { return "the frames are cut short"; }
        return s.Position == r.FramesLength ? null : "bytes after the last frame";
    }

    /// <summary>The recorded poses, for a ghost: game seconds since the start, position and rotation, per frame that had one.</summary>
    public static ReplayTrack ReadTrack(ReplayFile r)
    {
        var times = new List<float>(r.FrameCount);
        var positions = new List<Vector3>(r.FrameCount);
        var rotations = new List<Quaternion>(r.FrameCount);
        var s = new Reader(r.Frames.AsSpan(0, r.FramesLength));
        for (int f = 0; f < r.FrameCount; f++)
        {
            SkipToPose(ref s);
            if (s.U8() == 1)
            {
                times.Add(s.F32());
                positions.Add(new Vector3(s.F32(), s.F32(), s.F32()));
                rotations.Add(new Quaternion(s.F32(), s.F32(), s.F32(), s.F32()));
            }
        }
        return new ReplayTrack([.. times], [.. positions], [.. rotations]);
    }

    static void SkipToPose(ref Reader s)
    {
        s.F32();
        s.Skip(s.U16() * 4);
        for (int set = 0; set < 3; set++) s.Skip(s.U16() * 2);
        s.Skip(s.U16() * 6);
        s.Skip(9 * 4);
        s.Skip(s.U16() * 13);
        s.F32();
    }

    internal ref struct Reader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> _d = data;
        int _p;
        public readonly int Position => _p;
        public byte U8() => _d[_p++];
        public ushort U16() { var v = BinaryPrimitives.ReadUInt16LittleEndian(Next(2)); _p += 2; return v; }
        public int I32() { var v = BinaryPrimitives.ReadInt32LittleEndian(Next(4)); _p += 4; return v; }
        public float F32() { var v = BinaryPrimitives.ReadSingleLittleEndian(Next(4)); _p += 4; return v; }
        public void Skip(int n)
        {
            // Cut short the way a read past the data's end is: the reader's one catch turns both into a refusal.
#pragma warning disable CA2201
            if (n < 0 || _p + n > _d.Length) throw new IndexOutOfRangeException();
#pragma warning restore CA2201
            _p += n;
        }

        // A stream that ends inside a number fails as one that ends between them does: cut short.
#pragma warning disable CA2201
        readonly ReadOnlySpan<byte> Next(int n) => _p + n <= _d.Length ? _d.Slice(_p, n) : throw new IndexOutOfRangeException();
#pragma warning restore CA2201
    }

    /// <summary>A growing byte buffer from the shared pool: it doubles now and then, so a frame's writes allocate nothing.</summary>
    internal sealed class Writer
    {
        byte[] _buf;
        public int Length { get; private set; }

        public Writer(int capacity) => _buf = ArrayPool<byte>.Shared.Rent(capacity);

        public byte[] Buffer => _buf;

        Span<byte> Take(int n)
        {
            if (Length + n > _buf.Length)
            {
                var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buf.Length * 2, Length + n));
                _buf.AsSpan(0, Length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(_buf);
                _buf = bigger;
            }
            var s = _buf.AsSpan(Length, n);
            Length += n;
            return s;
        }

        public void U8(byte v) => Take(1)[0] = v;
        public void U16(int v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)v);
        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

        /// <summary>Writes a count to fill in later; returns where it is.</summary>
        public int Placeholder()
        {
            int at = Length;
            U16(0);
            return at;
        }

        public void Patch(int at, int count) => BinaryPrimitives.WriteUInt16LittleEndian(_buf.AsSpan(at, 2), (ushort)count);

        public void Reset() => Length = 0;

        public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

        public byte[] ToArray() => _buf.AsSpan(0, Length).ToArray();
    }
}

/// <summary>A recorded vehicle's way: poses at game seconds since the level started, in order.</summary>
public sealed class ReplayTrack(float[] times, Vector3[] positions, Quaternion[] rotations)
{
    public float[] Times { get; } = times;
    public Vector3[] Positions { get; } = positions;
    public Quaternion[] Rotations { get; } = rotations;
    public int Count => Times.Length;

    /// <summary>The pose at <paramref name="t"/> seconds, between the two recorded around it; false before the first.</summary>
    public bool PoseAt(float t, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (Count == 0 || t < Times[0]) return false;
        int i = Array.BinarySearch(Times, t);
        if (i < 0) i = ~i - 1;
        if (i >= Count - 1)
        {
            position = Positions[^1];
            rotation = Rotations[^1];
            return true;
        }
        float span = Times[i + 1] - Times[i];
        float a = span > 1e-6f ? (t - Times[i]) / span : 0f;
        position = Vector3.Lerp(Positions[i], Positions[i + 1], a);
        rotation = Quaternion.Slerp(Rotations[i], Rotations[i + 1], a);
        return true;
    }

    /// <summary>Game seconds at which the recorded vehicle was nearest <paramref name="p"/>, looking near <paramref name="hint"/>.</summary>
    public float TimeNearest(Vector3 p, ref int hint)
    {
        if (Count == 0) return 0f;
        // Look a few seconds either side of the last match: a track that doubles back must not jump ahead.
        int lo = Math.Max(0, hint - 180), hi = Math.Min(Count - 1, hint + 180);
        int best = hint = Math.Clamp(hint, 0, Count - 1);
        float bestD = float.MaxValue;
        for (int i = lo; i <= hi; i++)
        {
            float d = Vector3.DistanceSquared(Positions[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        hint = best;
        return Times[best];
    }
}
