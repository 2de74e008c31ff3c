using System.Globalization;
using System.Reflection;

namespace Hardpoint.Platform;

/// <summary>
/// A scene-bound call: operation <see cref="Operation"/> of the <see cref="Component"/> type (class name) on
/// <see cref="Target"/>, with an optional argument. The operation takes no parameter or one int, float, string
/// or bool parameter, converted from <see cref="Argument"/> (invariant culture). The call is found once and
/// cached; a missing target, component or operation, or an argument that does not convert, does nothing.
/// </summary>
public sealed class UiAction
{
    public SceneObject? Target;
    public string Component = "";
    public string Operation = "";
    /// <summary>Written as text; converted to the operation's single parameter type, if it has one.</summary>
    public string? Argument;

    private Component? _bound;
    private Action? _call;
    private Action<float>? _floatCall;

    /// <summary>Calls the operation with the written argument.</summary>
    public void Invoke()
    {
        if (Resolve()) _call?.Invoke();
    }

    /// <summary>Calls the operation with a control's new value when it takes a float and no argument is written
    /// (slider changes); otherwise as <see cref="Invoke()"/>.</summary>
    public void Invoke(float value)
    {
        if (!Resolve()) return;
        if (_floatCall != null) _floatCall(value);
        else _call?.Invoke();
    }

    private bool Resolve()
    {
        if (_bound != null && !_bound.IsDestroyed && _bound.Object == Target) return _call != null || _floatCall != null;
        _bound = null; _call = null; _floatCall = null;
        if (Target == null || Target.IsDestroyed || string.IsNullOrEmpty(Operation)) return false;
        var comps = Target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (Component.Length > 0 && t.Name != Component && t.FullName != Component) continue;
            if (Bind(c)) { _bound = c; return true; }
            if (Component.Length > 0) return false;
        }
        return false;
    }

    private bool Bind(Component c)
    {
        MethodInfo? none = null, one = null;
        for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != Operation || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && IsSimple(ps[0].ParameterType)) one ??= m;
            }
        try
        {
            if (one != null && (Argument != null || none == null))
            {
                var pt = one.GetParameters()[0].ParameterType;
                if (Argument == null && pt == typeof(float) && one.ReturnType == typeof(void))
                    _floatCall = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, one);
                if (!TryConvert(Argument, pt, out var arg)) return _floatCall != null;
                _call = BindArgument(c, one, pt, arg);
                return true;
            }
            if (none != null)
            {
                _call = none.ReturnType == typeof(void)
                    ? (Action)Delegate.CreateDelegate(typeof(Action), c, none)
                    : () => none.Invoke(c, null);
                return true;
            }
        }
        catch (ArgumentException) { }
        _call = null; _floatCall = null;
        return false;
    }

    /// <summary>Why <paramref name="type"/> cannot take this call, or null: checked when content is loaded.</summary>
    internal static string? OperationProblem(Type type, string operation, string? argument)
    {
        MethodInfo? none = null, one = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != operation || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && IsSimple(ps[0].ParameterType)) one ??= m;
            }
        if (none == null && one == null)
            return $"{type.Name} has no operation '{operation}'";
        if (one != null && (argument != null || none == null))
        {
            var pt = one.GetParameters()[0].ParameterType;
            if (!TryConvert(argument, pt, out _))
                return $"'{argument}' is not a {pt.Name} for {type.Name}.{operation}";
        }
        return null;
    }

    private static bool IsSimple(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool);

    private static Action BindArgument(Component c, MethodInfo m, Type pt, object arg)
    {
        if (m.ReturnType != typeof(void))
        {
            var args = new[] { arg };
            return () => m.Invoke(c, args);
        }
        if (pt == typeof(int)) { var d = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m); int v = (int)arg; return () => d(v); }
        if (pt == typeof(float)) { var d = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, m); float v = (float)arg; return () => d(v); }
        if (pt == typeof(bool)) { var d = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), c, m); bool v = (bool)arg; return () => d(v); }
        var ds = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m);
        string s = (string)arg;
        return () => ds(s);
    }

    /// <summary>No argument gives the type's empty value (0, false, "").</summary>
    private static bool TryConvert(string? text, Type t, out object value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = text ?? ""; return true; }
        if (t == typeof(int))
        {
            int i = 0;
            bool ok = text == null || int.TryParse(text.Trim(), NumberStyles.Integer, inv, out i);
            value = i; return ok;
        }
        if (t == typeof(float))
        {
            float f = 0f;
            bool ok = text == null || float.TryParse(text.Trim(), NumberStyles.Float, inv, out f);
            value = f; return ok;
        }
        bool b = false;
        bool okb = text == null || bool.TryParse(text.Trim(), out b);
        value = b; return okb;
    }
}
