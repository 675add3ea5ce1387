using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Parkline.Desktop;

/// <summary>
/// Compiles the game's own methods and those of the libraries it ships with (the physics above all) on background
/// threads while the window opens, so the first level loaded in a process is not held up compiling its builders,
/// behaviours, physics world and the renderer's paths as it goes. Nothing of the game runs and no static constructor
/// is triggered (static constructors are compiled, not run).
/// Besides the methods themselves it compiles: the generic types they use over value types (a list of the kit's
/// pieces, a dictionary of the store's values, a span of points), since .NET ships its generic code compiled for
/// references only and each such pairing would otherwise be compiled the first time it is used, inside a load; the
/// shared form of generic methods (a component looked up by type); the native-call stubs of the window library; and,
/// by calling them once on throwaway values, the few .NET routines whose shipped code this processor does not take
/// (sorting by float and long keys, sine and cosine). It also looks up, for every component class, what the engine
/// and the renderer would otherwise look up by reflection in the first scene that holds one.
/// </summary>
public static class CodeWarmup
{
    static readonly object Gate = new();
    static Task? _done;
    static long _startedAt, _finishedAt;

    /// <summary>Methods the last warm-up compiled (with the generic ones it found), for the bench.</summary>
    public static int MethodCount { get; private set; }

    /// <summary>Wall time of the warm-up from start to its last thread's end, in ms; 0 while it runs.</summary>
    public static double Milliseconds =>
        Interlocked.Read(ref _finishedAt) is var end and > 0 ? Stopwatch.GetElapsedTime(_startedAt, end).TotalMilliseconds : 0;

    /// <summary>Waits for the warm-up begun by <see cref="Start"/>, if any; for the bench.</summary>
    public static void Wait()
    {
        Task? done;
        lock (Gate) done = _done;
        done?.Wait();
    }

    /// <summary>
    /// Starts compiling every method of the loaded assemblies named Parkline.* and of the libraries they reference
    /// that are not part of .NET itself (whose code comes precompiled); returns at once. Once per process.
    /// </summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_done is not null) return;
            _startedAt = Stopwatch.GetTimestamp();
            _done = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    static void Run()
    {
        // First what the frame and the load call soonest, before the long look through the assemblies.
        ExerciseRuntime();
        Prelink();
        var assemblies = Assemblies();
        PrepareComponentTypes(assemblies);
        var work = new List<(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Instantiation)>();
        var generics = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(All)) Note(f.FieldType, generics);
                foreach (var m in type.GetMethods(All))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is { } body)
                    {
                        work.Add((m.MethodHandle, null));
                        NoteBody(m, body, generics);
                    }
                foreach (var c in type.GetConstructors(All))
                    if (c.GetMethodBody() is { } body)
                    {
                        work.Add((c.MethodHandle, null));
                        NoteBody(c, body, generics);
                    }
                foreach (var m in type.GetMethods(All))
                    if (!m.IsAbstract && m.IsGenericMethodDefinition && m.GetMethodBody() is not null && SharedForm(m) is { } shared)
                        work.Add((m.MethodHandle, shared));
            }
        }
        // The generic pairings after the plain methods: those are what a load runs most of.
        foreach (var g in generics)
        {
            RuntimeTypeHandle[] instantiation;
            MethodInfo[] methods;
            try
            {
                instantiation = g.GetGenericArguments().Select(a => a.TypeHandle).ToArray();
                methods = g.GetMethods(All);
            }
            catch (Exception e) when (e is NotSupportedException or TypeLoadException or ArgumentException) { continue; }
            foreach (var m in methods)
                if (!m.IsAbstract && !m.ContainsGenericParameters) work.Add((m.MethodHandle, instantiation));
            foreach (var c in g.GetConstructors(All)) work.Add((c.MethodHandle, instantiation));
        }
        MethodCount = work.Count;

        int threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        int next = -1;
        var running = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            running[t] = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < work.Count;)
                {
                    try
                    {
                        var (method, instantiation) = work[i];
                        if (instantiation is null) RuntimeHelpers.PrepareMethod(method);
                        else RuntimeHelpers.PrepareMethod(method, instantiation);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException
                                                  or InvalidOperationException or NotSupportedException
                                                  or MissingMethodException or InvalidProgramException
                                                  or System.Security.VerificationException)
                    { }
                }
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
            running[t].Start();
        }
        foreach (var t in running) t.Join();
        Interlocked.Exchange(ref _finishedAt, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// A reference-type instantiation of a generic method, standing for all of them (.NET shares one compiled body
    /// among reference types): each argument its base-class constraint, or object, or where it must be made with
    /// <c>new()</c> a class of that base's assembly that can be; null where an argument must be a value type or meet an
    /// interface or another argument.
    /// </summary>
    internal static RuntimeTypeHandle[]? SharedForm(MethodInfo m)
    {
        var args = m.GetGenericArguments();
        var result = new RuntimeTypeHandle[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var special = a.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
            if ((special & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            Type pick = typeof(object);
            foreach (var c in a.GetGenericParameterConstraints())
            {
                if (c.IsInterface || c.ContainsGenericParameters || c.IsValueType || c.IsSealed) return null;
                pick = c;
            }
            if ((special & GenericParameterAttributes.DefaultConstructorConstraint) != 0 && !Makeable(pick))
            {
                if (MakeableBelow(pick) is not { } made) return null;
                pick = made;
            }
            result[i] = pick.TypeHandle;
        }
        return result;
    }

    static bool Makeable(Type t) => !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null;

    static readonly Dictionary<Type, Type?> Below = new();

    static Type? MakeableBelow(Type based)
    {
        lock (Below)
        {
            if (Below.TryGetValue(based, out var known)) return known;
            Type? found = null;
            try { found = based.Assembly.GetTypes().FirstOrDefault(t => t.IsClass && based.IsAssignableFrom(t) && Makeable(t)); }
            catch (ReflectionTypeLoadException) { }
            Below[based] = found;
            return found;
        }
    }

    /// <summary>
    /// Looks up, for every component class, what the engine and the renderer look up by reflection the first time a
    /// scene holds one (the calls it overrides, the fields the fingerprint reads, the fields that may hold objects).
    /// </summary>
    static void PrepareComponentTypes(List<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
                ComponentLookups.Prepare(type);
                if (typeof(Behaviour).IsAssignableFrom(type)) StaticBatches.FieldsOf(type);
            }
        }
    }

    /// <summary>Builds the native-call stubs of the window library now, not on each call's first use.</summary>
    static void Prelink()
    {
        foreach (var type in typeof(Raylib_cs.Raylib).Assembly.GetTypes())
        {
            try { Marshal.PrelinkAll(type); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException
                                          or TypeLoadException or ArgumentException or InvalidProgramException)
            { }
        }
    }

    /// <summary>
    /// Calls, on throwaway values, the .NET routines the frame and the load use whose shipped code is set aside for
    /// this processor's wider vector instructions, so it is compiled here.
    /// </summary>
    static void ExerciseRuntime()
    {
        var floats = new float[40];
        var longs = new long[40];
        var doubles = new double[40];
        var items = new int[40];
        float sum = 0f;
        for (int i = 0; i < floats.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 0.37f);
            floats[i] = sin + MathF.Sin(i) + MathF.Cos(i);
            longs[i] = (long)(cos * 1000);
            doubles[i] = Math.Sin(i);
            items[i] = i;
            sum += cos;
        }
        Array.Sort(floats, items);
        Array.Sort(longs, items);
        Array.Sort(doubles);
        Array.Sort(floats);
        GC.KeepAlive(sum);
    }

    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static void NoteBody(MethodBase method, MethodBody body, HashSet<Type> generics)
    {
        foreach (var local in body.LocalVariables) Note(local.LocalType, generics);
        if (method is MethodInfo info) Note(info.ReturnType, generics);
        foreach (var p in method.GetParameters()) Note(p.ParameterType, generics);
    }

    /// <summary>
    /// Keeps a closed generic type that has a value type among its arguments (its code is not shared with other
    /// pairings), with the generic types it is built on (a list's enumerator, a dictionary's entries).
    /// </summary>
    static void Note(Type type, HashSet<Type> generics)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var args = type.GetGenericArguments();
        foreach (var a in args) Note(a, generics);
        if (!args.Any(a => a.IsValueType) || !generics.Add(type)) return;
        try
        {
            foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == args.Length)
                    Note(nested.MakeGenericType(args), generics);
        }
        catch (ArgumentException) { }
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
