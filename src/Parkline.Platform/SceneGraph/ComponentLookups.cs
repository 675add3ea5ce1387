using Parkline.Platform.Replay;

namespace Parkline.Platform.SceneGraph;

/// <summary>
/// What the engine looks up once per component class by reflection (the calls a behaviour overrides, the fields a
/// level's fingerprint reads), found ahead of the first scene that uses the class. The answers are the same whenever
/// and on whichever thread they are found; finding them early only takes that time out of the first load.
/// </summary>
public static class ComponentLookups
{
    /// <summary>Finds and keeps what the engine needs to know of <paramref name="type"/>; any thread may call it.</summary>
    public static void Prepare(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) return;
        if (typeof(Behaviour).IsAssignableFrom(type)) CallbackScan.For(type);
        SceneFingerprint.FieldsOf(type);
    }
}
