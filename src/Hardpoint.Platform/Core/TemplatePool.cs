namespace Hardpoint.Platform;

/// <summary>
/// Destroyed copies of recyclable templates (short-lived effects), kept to be reused by the next
/// Instantiate so that a fight does not allocate a new object tree for every impact. A reused copy is
/// reset to its template's values and goes through creation, enabling and start again.
/// </summary>
internal sealed class TemplatePool
{
    // Enough for the effects of a fight ten times a mission's size, so a steady fight reuses every copy.
    private const int MaxPerTemplate = 2048;
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();

    public int Count
    {
        get { int n = 0; foreach (var s in _free.Values) n += s.Count; return n; }
    }

    /// <summary>Keeps a destroyed root that came from a recyclable template.</summary>
    public void Return(SceneObject root)
    {
        var t = root.RecycleAs;
        if (t == null) return;
        if (!_free.TryGetValue(t, out var stack)) _free[t] = stack = new Stack<SceneObject>();
        if (stack.Count < MaxPerTemplate) stack.Push(root);
    }

    /// <summary>A reset copy ready to join the world, or null when none is free.</summary>
    public SceneObject? Take(Template template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var root = stack.Pop();
            if (Reset(root, template.Root)) return root;
        }
        return null;
    }

    public void Clear() => _free.Clear();

    /// <summary>A copy of the template: a reused one when the template recycles and one is free, else a new build.</summary>
    public SceneObject Copy(Template template, Engine engine)
    {
        if (!template.Recycle) return template.Build(engine);
        var root = Take(template) ?? template.Build(engine);
        root.RecycleAs = template;
        return root;
    }

    private static bool Reset(SceneObject o, ObjectDef def)
    {
        if (o.ChildCount != def.Children.Count || o.Components.Count != def.Components.Count) return false;
        o.IsDestroyed = false;
        o.IsDestroyRequested = false;
        o.Registered = false;
        o.SetActiveSelfSilently(def.Active);
        o.SetActiveInHierarchyFlag(false);
        o.Transform.LocalPosition = def.Position;
        o.Transform.LocalRotation = def.Rotation;
        o.Transform.LocalScale = def.Scale;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var cd = def.Components[i];
            if (c.GetType() != cd.Type) return false;
            c.ResetForReuse();
            ((IRecyclable)c).OnRecycled();
            var fields = cd.Fields;
            for (int f = 0; f < fields.Count; f++)
                if (fields[f].IsShared) fields[f].AssignFast(c, fields[f].Shared);
        }
        for (int i = 0; i < o.ChildCount; i++)
            if (!Reset(o.GetChild(i), def.Children[i])) return false;
        return true;
    }
}
