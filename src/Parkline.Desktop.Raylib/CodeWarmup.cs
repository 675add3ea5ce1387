using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Parkline.Desktop;

/// <summary>
/// Compiles the game's own methods and those of the libraries it ships with (the physics above all) on background
/// threads while the window opens, so the first level loaded in a process is not held up compiling its builders,
/// behaviours, physics world and the renderer's paths as it goes. Only compiles: no method runs and no static
/// constructor is triggered.
/// </summary>
public static class CodeWarmup
{
    static long _startedAt, _finishedAt;
    static int _running;

    /// <summary>Wall time of the warm-up from start to its last thread's end, in ms; 0 while it runs.</summary>
    public static double Milliseconds =>
        Interlocked.Read(ref _finishedAt) is var end and > 0 ? Stopwatch.GetElapsedTime(_startedAt, end).TotalMilliseconds : 0;

    /// <summary>
    /// Starts compiling every method of the loaded assemblies named Parkline.* and of the libraries they reference
    /// that are not part of .NET itself (whose code comes precompiled); returns at once.
    /// </summary>
    public static void Start()
    {
        _startedAt = Stopwatch.GetTimestamp();
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in Assemblies())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
                    | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in type.GetMethods(all))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) methods.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(all))
                    if (!c.IsStatic && c.GetMethodBody() is not null) methods.Add(c.MethodHandle);
            }
        }
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        int next = -1;
        _running = threads;
        for (int t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < methods.Count;)
                {
                    try { RuntimeHelpers.PrepareMethod(methods[i]); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException
                                                  or InvalidOperationException or NotSupportedException)
                    { }
                }
                if (Interlocked.Decrement(ref _running) == 0) Interlocked.Exchange(ref _finishedAt, Stopwatch.GetTimestamp());
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
            thread.Start();
        }
    }

    static List<Assembly> Assemblies()
    {
        var ours = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Parkline", StringComparison.Ordinal) == true).ToList();
        var result = new List<Assembly>(ours);
        foreach (var a in ours)
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is not { } name || name.StartsWith("Parkline", StringComparison.Ordinal) || IsDotNet(name)) continue;
                if (result.Any(x => x.GetName().Name == name)) continue;
                try { result.Add(Assembly.Load(r)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        return result;
    }

    static bool IsDotNet(string name) =>
        name is "netstandard" or "mscorlib" || name.StartsWith("System", StringComparison.Ordinal)
        || name.StartsWith("Microsoft", StringComparison.Ordinal);
}
