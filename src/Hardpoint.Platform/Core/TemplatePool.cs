namespace Hardpoint.Platform;

/// <summary>
/// Destroyed copies of recyclable templates (short-lived effects), kept to be reused by the next
/// Instantiate so that a fight does not allocate a new object tree for every impact. A reused copy is
/// reset to its template's values and goes through creation, enabling and start again. Users of a template
/// may reserve copies: those are built ahead (at load), so a fight's peak hands out kept copies only.
/// </summary>
internal sealed class TemplatePool
{
    // Enough for the effects of a fight ten times a mission's size, so a steady fight reuses every copy.
    private const int MaxPerTemplate = 2048;
    private readonly Dictionary<Template, Kept> _kept = new();

    private sealed class Kept
    {
        public readonly Stack<SceneObject> Free = new();
        /// <summary>Copies in existence: free here or out in the world.</summary>
        public int Made;
        /// <summary>Copies the template's users asked to have ready.</summary>
        public int Reserved;
        /// <summary>What one copy holds, for making room in the world's lists.</summary>
        public int Objects, Components, Emitters, Sources;
    }

    public int Count
    {
        get { int n = 0; foreach (var k in _kept.Values) n += k.Free.Count; return n; }
    }

    /// <summary>Copies reserved by the template's users.</summary>
    public int ReservedCount(Template template) => _kept.TryGetValue(template, out var k) ? k.Reserved : 0;

    /// <summary>Copies of the template that exist, free or in use.</summary>
    public int MadeCount(Template template) => _kept.TryGetValue(template, out var k) ? k.Made : 0;

    private Kept KeptFor(Template t)
    {
        if (!_kept.TryGetValue(t, out var k)) _kept[t] = k = new Kept();
        return k;
    }

    /// <summary>Keeps a destroyed root that came from a recyclable template.</summary>
    public void Return(SceneObject root)
    {
        var t = root.RecycleAs;
        if (t == null) return;
        var k = KeptFor(t);
        if (k.Free.Count < MaxPerTemplate) k.Free.Push(root);
        else k.Made = Math.Max(0, k.Made - 1);
    }

    /// <summary>A reset copy ready to join the world, or null when none is free.</summary>
    public SceneObject? Take(Template template)
    {
        if (!_kept.TryGetValue(template, out var k)) return null;
        while (k.Free.Count > 0)
        {
            var root = k.Free.Pop();
            if (Reset(root, template.Root)) return root;
            k.Made = Math.Max(0, k.Made - 1);
        }
        return null;
    }

    /// <summary>Drops every kept copy (a scene load destroys the ones in use); reservations stand.</summary>
    public void Clear()
    {
        foreach (var k in _kept.Values)
        {
            k.Free.Clear();
            k.Made = 0;
        }
    }

    /// <summary>A copy of the template: a reused one when the template recycles and one is free, else a new build.</summary>
    public SceneObject Copy(Template template, Engine engine)
    {
        if (!template.Recycle) return template.Build(engine);
        var root = Take(template);
        if (root == null)
        {
            root = template.Build(engine);
            KeptFor(template).Made++;
        }
        root.RecycleAs = template;
        return root;
    }

    /// <summary>
    /// Asks for <paramref name="count"/> more copies of a recyclable template to be ready and builds those that
    /// are missing now, their particle arrays made, so they are handed out without building anything.
    /// </summary>
    public void Reserve(Template template, int count, Engine engine)
    {
        if (!template.Recycle || count <= 0) return;
        var k = KeptFor(template);
        k.Reserved = (int)Math.Min((long)k.Reserved + count, MaxPerTemplate);
        k.Free.EnsureCapacity(k.Reserved);
        while (k.Made < k.Reserved)
        {
            var root = template.Build(engine);
            root.RecycleAs = template;
            k.Objects = k.Components = k.Emitters = k.Sources = 0;
            Prepare(root, k);
            k.Free.Push(root);
            k.Made++;
        }
    }

    /// <summary>Gives back a reservation; the copies stay kept.</summary>
    public void Release(Template template, int count)
    {
        if (count <= 0 || !_kept.TryGetValue(template, out var k)) return;
        k.Reserved = Math.Max(0, k.Reserved - count);
    }

    /// <summary>How much the reserved copies of every template hold, were they all in the world at once.</summary>
    public (int Objects, int Components, int Emitters, int Sources, int Copies) ReservedRoom()
    {
        long objects = 0, components = 0, emitters = 0, sources = 0, copies = 0;
        foreach (var k in _kept.Values)
        {
            objects += (long)k.Reserved * k.Objects;
            components += (long)k.Reserved * k.Components;
            emitters += (long)k.Reserved * k.Emitters;
            sources += (long)k.Reserved * k.Sources;
            copies += k.Reserved;
        }
        static int Cap(long v) => (int)Math.Min(v, 1 << 20);
        return (Cap(objects), Cap(components), Cap(emitters), Cap(sources), Cap(copies));
    }

    /// <summary>Makes what a copy makes on joining the world (particle arrays), and counts what it holds.</summary>
    private static void Prepare(SceneObject o, Kept k)
    {
        k.Objects++;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            k.Components++;
            switch (comps[i])
            {
                case ParticleEmitter e: e.Reserve(); k.Emitters++; break;
                case AudioSource: k.Sources++; break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Prepare(o.GetChild(i), k);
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
