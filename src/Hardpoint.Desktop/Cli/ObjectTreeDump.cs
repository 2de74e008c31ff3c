/*
 * Takes a snapshot of the engine as one indented JSON document: a few scene and clock values, then
 * the object hierarchy. Write opens the output and starts WriteObject at each root, which recurses
 * depth first through the children. Component members are found by reflection, so a new public
 * field or property shows up without a change here. WriteValue turns each of them into JSON and
 * names other scene objects by path instead of descending into them, which keeps reference cycles
 * out of the output.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Hardpoint.Platform;

namespace Hardpoint.Desktop.Cli;

/// <summary>Writes the live object tree as JSON: names, tags, activity, world pose and component fields.</summary>
public static class ObjectTreeDump
{
    /// <summary>
    /// Replaces an existing file at the path. The writer is disposed before the stream, which
    /// flushes the buffered JSON into it. File errors go to the caller; GameRunner reports them and
    /// turns a zero exit code into 1.
    /// </summary>
    public static void Write(Engine engine, string path)
    {
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("scene", engine.Scenes.ActiveIndex);
        w.WriteString("sceneName", engine.Scenes.ActiveName);
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteNumber("gameTime", engine.Time.Time);
        w.WriteNumber("timeScale", engine.Time.TimeScale);
        w.WriteStartArray("objects");
        foreach (var root in engine.Roots) WriteObject(w, root);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", o.Path);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        WriteVector(w, "position", o.Transform.Position);
        WriteVector(w, "rotation", o.Transform.EulerAngles);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            // Takes in public fields inherited from base classes, whereas the property loop below
            // keeps to those the component's own class declares.
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(c), 0);
            }
            foreach (var p in c.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Indexers need arguments, and a ref struct cannot be boxed into an object.
                if (p.GetIndexParameters().Length > 0 || !p.CanRead || p.PropertyType.IsByRefLike) continue;
                object? v;
                // The getter runs before the name is written, so one that throws is left out whole
                // instead of leaving a name without a value.
                try { v = p.GetValue(c); } catch (TargetInvocationException) { continue; }
                w.WritePropertyName(p.Name);
                WriteValue(w, v, 0);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        for (int i = 0; i < o.ChildCount; i++) WriteObject(w, o.GetChild(i));
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }

    /// <summary>
    /// Must write exactly one JSON value on every path, since the caller has just written a
    /// property name or is inside an array.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            // JSON has no number for NaN or infinity; those fail this guard and end in the default
            // case as text such as "NaN".
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); w.WriteNumberValue(v2.X); w.WriteNumberValue(v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: w.WriteStartArray(); w.WriteNumberValue(v3.X); w.WriteNumberValue(v3.Y); w.WriteNumberValue(v3.Z); w.WriteEndArray(); break;
            case Quaternion q:
                var e3 = Rotations.ToEuler(q);
                w.WriteStartArray(); w.WriteNumberValue(e3.X); w.WriteNumberValue(e3.Y); w.WriteNumberValue(e3.Z); w.WriteEndArray();
                break;
            case SceneObject so: w.WriteStringValue("object:" + so.Path); break;
            case Transform t: w.WriteStringValue("object:" + t.Object.Path); break;
            case Component c: w.WriteStringValue($"{c.GetType().Name}:{c.Object.Path}"); break;
            case Template tp: w.WriteStringValue("template:" + tp.Name); break;
            // A list in a field is at depth 0 and a list inside it at depth 1, so both become
            // arrays; a third level, at depth 2, falls to the default case and is written as text.
            case IList list when depth < 2:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            // Number types without a case of their own land here too, so a ulong 7 comes out as
            // the string "7".
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}
