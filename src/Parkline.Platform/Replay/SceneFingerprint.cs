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

    static FieldInfo[] FieldsOf(Type type)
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
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var f = new byte[4];
        void Text(string s)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(s));
            hash.AppendData([0]);
        }
        void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(f, v);
            hash.AppendData(f);
        }
        Text(scene.name);
        foreach (var o in scene.Objects)
        {
            Text(o.name);
            Text(o.tag);
            hash.AppendData([o.activeSelf ? (byte)1 : (byte)0]);
            var t = o.transform;
            var p = t.localPosition;
            var q = t.localRotation;
            var s = t.localScale;
            Float(p.X); Float(p.Y); Float(p.Z);
            Float(q.X); Float(q.Y); Float(q.Z); Float(q.W);
            Float(s.X); Float(s.Y); Float(s.Z);
            foreach (var c in o.Components)
            {
                var type = c.GetType();
                Text(ClassName(type));
                // The designer-set numbers and names: a level time or a bay's size changes the level too.
                foreach (var field in FieldsOf(type))
                {
                    switch (field.GetValue(c))
                    {
                        case float v: Float(v); break;
                        case int v: Float(BitConverter.Int32BitsToSingle(v)); break;
                        case bool v: hash.AppendData([v ? (byte)1 : (byte)0]); break;
                        case string v: Text(v); break;
                        case System.Numerics.Vector3 v: Float(v.X); Float(v.Y); Float(v.Z); break;
                        case Enum v: Text(v.ToString()); break;
                        case null: hash.AppendData([2]); break;
                    }
                }
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
