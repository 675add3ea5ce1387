/*
 * Writes a readable snapshot of a headless run to any text writer, changing nothing in the run
 * itself. Write puts out the scene and clock first, then hands each root object to WriteObject,
 * which calls itself for the children, and ends with the preferences. Without a scene the object
 * tree is left out, but the clock and preferences still appear.
 */
using System.Globalization;

namespace Parkline.Platform.Hosting;

/// <summary>
/// The state of a run as text, for bug reports and for writing scripts: the scene, the clock, every object as an
/// indented tree, and every preference key.
/// </summary>
public static class ScriptDump
{
    public static void Write(HeadlessHost host, TextWriter w)
    {
        var engine = host.Engine;
        var time = engine.Time;
        var scene = engine.ActiveScene;
        w.WriteLine(scene is null ? "scene: none" : $"scene: {scene.name} (build index {scene.buildIndex}, {scene.Objects.Count} objects)");
        w.WriteLine($"time scale: {F(time.timeScale)}");
        w.WriteLine($"game time: {F(time.time)} s (real {F(time.unscaledTime)} s, frame {time.frameCount})");
        if (scene is not null)
        {
            w.WriteLine("objects:");
            foreach (var root in scene.Roots) WriteObject(w, root, 1);
        }
        var prefs = engine.Prefs.Values;
        w.WriteLine($"preferences ({prefs.Count}):");
        // Ordinal sorting gives the same order whatever the culture, so two dumps can be compared
        // line by line.
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var v = prefs[key];
            w.WriteLine($"  {key} {(v.Kind == PreferenceKind.Int ? "int" : "float")} {v}");
        }
    }

    static void WriteObject(TextWriter w, SceneObject o, int depth)
    {
        var line = new System.Text.StringBuilder();
        // Two spaces per level: roots start at depth 1 and their children at four spaces.
        line.Append(' ', depth * 2).Append(o.name);
        // "[inactive: parent]" marks an object that is switched on itself but hidden by an
        // ancestor.
        line.Append(o.activeInHierarchy ? " [active]" : o.activeSelf ? " [inactive: parent]" : " [inactive]");
        if (o.tag != "Untagged") line.Append(" tag=").Append(o.tag);
        if (o.Components.Count > 0)
        {
            line.Append(" :");
            foreach (var c in o.Components)
            {
                line.Append(' ').Append(c.GetType().Name);
                if (c is Behaviour b && !b.enabled) line.Append("(disabled)");
            }
        }
        foreach (var c in o.Components)
        {
            switch (c)
            {
                // Quoting escapes line breaks, so a text of several lines still takes one line of
                // the tree.
                case Text t: line.Append(" text=").Append(ScriptContext.Quote(t.text)); break;
                case TextMesh m: line.Append(" text=").Append(ScriptContext.Quote(m.text)); break;
                case Image i: line.Append(" fill=").Append(F(i.fillAmount)); break;
            }
        }
        w.WriteLine(line.ToString());
        foreach (var child in o.transform.children) WriteObject(w, child.gameObject, depth + 1);
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
