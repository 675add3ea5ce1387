using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Parkline.Platform.Replay;

/// <summary>
/// A level's fingerprint as built: every object's name, tag, state and local pose, and its components' classes. A
/// level that moves a wall or adds a barrel gets another one, and a replay of the old level is refused.
/// </summary>
public static class SceneFingerprint
{
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var t = f.FieldType;
                if (t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(string)
                    || t == typeof(System.Numerics.Vector3) || t.IsEnum) list.Add(f);
            }
            list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return Fields[type] = [.. list];
        }
    }

    /// <summary>
    /// A component's class as the fingerprint names it: the engine's own classes under <c>Parkline.Platform</c>,
    /// the namespace they had when replays were first saved, so moving one between folders keeps old replays playing.
    /// </summary>
    static string ClassName(Type type)
    {
        var full = type.FullName ?? type.Name;
        const string engine = "Parkline.Platform.";
        if (type.Assembly != typeof(Component).Assembly || type.Namespace is not { } ns
            || !ns.StartsWith(engine, StringComparison.Ordinal)) return full;
        return engine + full[(ns.Length + 1)..];
    }

    public static string Of(Scene scene)
    {
        // Written into one buffer and hashed once: the same bytes in the same order give the same hash as feeding
        // them piece by piece, at a fraction of the cost for a level of thousands of objects.
        var w = new Bytes();
        try
        {
            w.Text(scene.name);
            foreach (var o in scene.Objects)
            {
                w.Text(o.name);
                w.Text(o.tag);
                w.Byte(o.activeSelf ? (byte)1 : (byte)0);
                var t = o.transform;
                var p = t.localPosition;
                var q = t.localRotation;
                var sc = t.localScale;
                w.Float(p.X); w.Float(p.Y); w.Float(p.Z);
                w.Float(q.X); w.Float(q.Y); w.Float(q.Z); w.Float(q.W);
                w.Float(sc.X); w.Float(sc.Y); w.Float(sc.Z);
                foreach (var c in o.Components)
                {
                    var type = c.GetType();
                    w.Text(ClassName(type));
                    // The designer-set numbers and names: a level time or a bay's size changes the level too.
                    foreach (var field in FieldsOf(type))
                    {
                        switch (field.GetValue(c))
                        {
                            case float v: w.Float(v); break;
                            case int v: w.Float(BitConverter.Int32BitsToSingle(v)); break;
                            case bool v: w.Byte(v ? (byte)1 : (byte)0); break;
                            case string v: w.Text(v); break;
                            case System.Numerics.Vector3 v: w.Float(v.X); w.Float(v.Y); w.Float(v.Z); break;
                            case Enum v: w.Text(v.ToString()); break;
                            case null: w.Byte(2); break;
                        }
                    }
                }
            }
            return Convert.ToHexStringLower(SHA256.HashData(w.Written));
        }
        finally { w.Return(); }
    }

    /// <summary>The fingerprint's bytes as they are written: texts in UTF-8 ending in a zero, floats little-endian.</summary>
    sealed class Bytes
    {
        byte[] _buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        Span<byte> Room(int bytes)
        {
            if (_length + bytes > _buffer.Length)
            {
                var bigger = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + bytes));
                _buffer.AsSpan(0, _length).CopyTo(bigger);
                System.Buffers.ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = bigger;
            }
            return _buffer.AsSpan(_length);
        }

        public void Text(string s)
        {
            var room = Room(Encoding.UTF8.GetMaxByteCount(s.Length) + 1);
            int n = Encoding.UTF8.GetBytes(s, room);
            room[n] = 0;
            _length += n + 1;
        }

        public void Byte(byte b)
        {
            Room(1)[0] = b;
            _length++;
        }

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);
            _length += 4;
        }

        public void Return()
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
            _length = 0;
        }
    }
}
