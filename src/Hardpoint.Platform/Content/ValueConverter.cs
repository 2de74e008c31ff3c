/*
 * Converts a YAML node according to the type of the field it is meant for. Convert tries null,
 * custom converters and links first, then the built-in types, and calls itself for the elements of
 * arrays and lists and the fields of records, so these can nest. Links go to the context's
 * delegate, which lets the same code serve both checking and building. A bad value is reported
 * through ctx.Error, which adds the file and the node's line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>Turns YAML nodes into field values of a given type, with a clear message for a bad value.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// An interface counts as a link because the builder looks the target up with GetComponent, so
    /// a field can ask for whatever component implements it.
    /// </summary>
    public static bool IsLinkType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && t != typeof(IEnumerable));

    /// <summary>True when one converted value can be shared by every instance.</summary>
    public static bool IsShareable(Type t, ContentLibrary lib) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) ||
        t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(LayerMask) ||
        t == typeof(Template) || lib.HasConverter(t);

    public static object? Convert(YamlNode node, Type type, ConvertContext ctx)
    {
        // Value types skip this and go on to their own parser, since they cannot hold null.
        if (node is YamlScalarNode { Value: "~" or "null" } && !type.IsValueType) return null;
        // Comes before the built-in cases, so a registered converter wins over them for its type.
        if (ctx.Library.TryConvertCustom(type, node, ctx, out var custom)) return custom;
        if (IsLinkType(type))
        {
            // An empty path means no link and is not passed to the delegate, which would look for
            // an object.
            if (node is YamlScalarNode { Value: "" }) return null;
            return ctx.Link(Scalar(node, ctx, "a path to an object"), type, node);
        }
        if (type == typeof(string)) return Scalar(node, ctx, "text");
        if (type == typeof(int)) return ParseInt(node, ctx);
        if (type == typeof(float)) return ParseFloat(node, ctx);
        if (type == typeof(double)) return (double)ParseFloat(node, ctx);
        if (type == typeof(bool))
        {
            var s = Scalar(node, ctx, "true or false");
            return s switch
            {
                "true" or "True" or "yes" => true,
                "false" or "False" or "no" => false,
                _ => throw ctx.Error(node, $"'{s}' is not true or false"),
            };
        }
        if (type.IsEnum)
        {
            var s = Scalar(node, ctx, "a name");
            // TryParse also accepts digits, so IsDefined is needed to turn away a number that no
            // member has.
            if (Enum.TryParse(type, s, ignoreCase: false, out var e) && Enum.IsDefined(type, e!)) return e;
            throw ctx.Error(node, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) { var v = Floats(node, ctx, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(node, ctx, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(node, ctx, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Written as three angles for Rotations.Euler, not as the four quaternion components.
        if (type == typeof(Quaternion)) { var v = Floats(node, ctx, 3, 3); return Rotations.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color))
        {
            if (node is YamlScalarNode sc)
            {
                if (Color.TryParseHex(sc.Value ?? "", out var hex)) return hex;
                throw ctx.Error(node, $"'{sc.Value}' is not a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])");
            }
            // The fourth number is optional: [1, 0, 0] gets 1 as its last component.
            var v = Floats(node, ctx, 3, 4);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        if (type == typeof(LayerMask)) return ParseMask(node, ctx);
        if (type == typeof(Template))
        {
            var name = Scalar(node, ctx, "a template name");
            return ctx.Library.TemplateFor(name, ctx.File, ContentReader.LineOf(node));
        }
        if (type.IsArray)
        {
            var el = type.GetElementType()!;
            var items = Sequence(node, ctx);
            var arr = Array.CreateInstance(el, items.Count);
            // Elements take the full conversion path, so an array of links or records works, and
            // an error names the line of the bad element.
            for (int i = 0; i < items.Count; i++) arr.SetValue(Convert(items[i], el, ctx), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            var items = Sequence(node, ctx);
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < items.Count; i++) list.Add(Convert(items[i], el, ctx));
            return list;
        }
        // A class needs a public parameterless constructor. A value type passes without one,
        // because CreateInstance can make its default value.
        if ((type.IsClass || (type.IsValueType && !type.IsPrimitive)) && type.GetConstructor(Type.EmptyTypes) != null || type.IsValueType)
            return ConvertRecord(node, type, ctx);
        throw ctx.Error(node, $"values of type {type.Name} cannot be written in a scene file");
    }

    /// <summary>A plain class or struct written as a mapping of its public fields.</summary>
    private static object ConvertRecord(YamlNode node, Type type, ConvertContext ctx)
    {
        if (node is not YamlMappingNode map) throw ctx.Error(node, $"expected a mapping of {type.Name} fields");
        // Held as object so that a struct stays in one box: the reflection writes below change
        // that box, not a copy. Fields the mapping leaves out keep the values they have after
        // construction.
        object target = Activator.CreateInstance(type)!;
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value ?? "";
            var member = FindMember(type, key) ?? throw ctx.Error(k, $"{type.Name} has no field '{key}'");
            var value = Convert(v, FieldAssignment.TypeOf(member), ctx);
            if (member is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        // Must follow the loop, since the check needs the action's fields already filled. With no
        // CheckAction set, the result is null and the action passes.
        if (target is UiAction action && ctx.CheckAction?.Invoke(action, map) is string problem)
            throw ctx.Error(map, problem);
        return target;
    }

    /// <summary>
    /// Finds the public instance member a file may write, matching case exactly. A writable field
    /// is preferred to a property; read-only fields, indexers and properties without a public
    /// setter give null, which ConvertRecord reports as an unknown field.
    /// </summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var f = type.GetField(name, flags);
        if (f != null && !f.IsInitOnly) return f;
        var p = type.GetProperty(name, flags);
        if (p != null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0) return p;
        return null;
    }

    /// <summary>
    /// A lone number is the raw bit mask, while numbers in a list are layer numbers: 8 gives the
    /// value 8, which is layer 3, but [8] gives 1 &lt;&lt; 8 = 256, which is layer 8. An empty list
    /// gives no layers.
    /// </summary>
    private static LayerMask ParseMask(YamlNode node, ConvertContext ctx)
    {
        if (node is YamlScalarNode s)
        {
            if (s.Value == "Everything") return LayerMask.Everything;
            if (s.Value == "Nothing") return LayerMask.Nothing;
            if (int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int raw)) return new LayerMask(raw);
            // Numbers were taken as raw masks above, so what arrives here is looked up as a layer
            // name.
            return new LayerMask(1 << LayerNumber(node, ctx));
        }
        int v = 0;
        foreach (var item in Sequence(node, ctx)) v |= 1 << LayerNumber(item, ctx);
        return new LayerMask(v);
    }

    /// <summary>
    /// The 0..31 limit keeps the callers' 1 &lt;&lt; n on the intended bit. Digits are tried before
    /// names, so a layer named with digits alone cannot be reached by name.
    /// </summary>
    public static int LayerNumber(YamlNode node, ConvertContext ctx)
    {
        var s = Scalar(node, ctx, "a layer name or number");
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            if (n is < 0 or > 31) throw ctx.Error(node, $"layer {n} is outside 0..31");
            return n;
        }
        if (Layers.TryGet(s, out int layer)) return layer;
        throw ctx.Error(node, $"'{s}' is not a layer name");
    }

    public static string Scalar(YamlNode node, ConvertContext ctx, string what)
    {
        if (node is YamlScalarNode s) return s.Value ?? "";
        throw ctx.Error(node, $"expected {what}");
    }

    /// <summary>
    /// The invariant culture makes a file read the same on every machine. Fractions and numbers
    /// beyond the int range fail like any other bad text.
    /// </summary>
    public static int ParseInt(YamlNode node, ConvertContext ctx)
    {
        var s = Scalar(node, ctx, "a whole number");
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw ctx.Error(node, $"'{s}' is not a whole number");
    }

    public static float ParseFloat(YamlNode node, ConvertContext ctx)
    {
        var s = Scalar(node, ctx, "a number");
        // TryParse accepts NaN and infinity as text, so IsFinite is what keeps them out of
        // positions, scales and other fields.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw ctx.Error(node, $"'{s}' is not a number");
    }

    /// <summary>
    /// Reads a list of min to max numbers, both included. The result is as long as the list, so a
    /// caller that allows a range must check Length before using the optional ones.
    /// </summary>
    public static float[] Floats(YamlNode node, ConvertContext ctx, int min, int max)
    {
        var items = Sequence(node, ctx);
        if (items.Count < min || items.Count > max)
            throw ctx.Error(node, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
        var r = new float[items.Count];
        for (int i = 0; i < r.Length; i++) r[i] = ParseFloat(items[i], ctx);
        return r;
    }

    /// <summary>
    /// Hands out the node's own child list, not a copy, so callers should only read it.
    /// </summary>
    public static IList<YamlNode> Sequence(YamlNode node, ConvertContext ctx)
    {
        if (node is YamlSequenceNode seq) return seq.Children;
        throw ctx.Error(node, "expected a list");
    }
}
