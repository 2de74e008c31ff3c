/*
 * Inspects a mission that is already loaded and returns its faults as readable messages instead of
 * throwing, so one run can report many at once. Problems hands one list to five passes, which
 * append to it independently: objectives, markers, scene calls, placement and patrols. The passes
 * read the scene as it stands at the start and run no frames. Searches by component include
 * inactive objects, because later objectives wait switched off.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Hardpoint.Platform;

namespace Hardpoint.Game.Tests.Levels;

/// <summary>
/// Looks over a loaded mission for what the loader cannot see: objectives without the component that
/// completes them, kill counters whose total differs from their marked targets, counted targets outside
/// their objective, enemies without markers, scene calls to operations that do not exist, and things that
/// play (spawn, enemies, zones, props) outside the level's bounds or under its ground.
/// </summary>
public static class ContentCheck
{
    /// <summary>How far below the ground an object's origin may sit (a slope under a wide base).</summary>
    public const float GroundTolerance = 1f;

    /// <summary>
    /// An empty list means that nothing was found. Without a Game_controller there are no
    /// objectives to walk, so that single message is returned and the other passes do not run.
    /// </summary>
    public static List<string> Problems(Engine e)
    {
        var problems = new List<string>();
        var gc = e.FindFirst<Game_controller>();
        if (gc == null) return new List<string> { "no Game_controller" };
        CheckObjectives(e, gc, problems);
        CheckMarkers(e, problems);
        CheckCalls(e, problems);
        CheckPlacement(e, problems);
        CheckPatrols(e, problems);
        return problems;
    }

    /// <summary>
    /// Walks the objectives in play order, collecting those with a kill counter, and then looks
    /// from the other side for counted targets that belong to none of them.
    /// </summary>
    private static void CheckObjectives(Engine e, Game_controller gc, List<string> problems)
    {
        var kills = new List<SceneObject>();
        for (int i = 0; i < gc.objectives.Count; i++)
        {
            var o = gc.objectives[i];
            if (o == null) { problems.Add($"objective {i + 1} is empty"); continue; }
            // Only the first objective may be active at the start; one that is active too early or
            // a first one that is switched off is reported.
            if (o.ActiveSelf != (i == 0)) problems.Add($"objective '{o.Name}' is {(o.ActiveSelf ? "active" : "inactive")} at start");
            var zone = o.GetComponentInChildren<Ob_trigger>(includeInactive: true);
            var counter = o.Find("ob_counter")?.GetComponent<Ob_counter>();
            // Either a zone or a counter can complete an objective, so only the lack of both is a
            // problem.
            if (zone == null && counter == null) { problems.Add($"objective '{o.Name}' has no Ob_trigger and no ob_counter"); continue; }
            // An objective with a zone alone has no total to compare and does not enter the kills
            // list, so a counted target placed under it is reported below.
            if (counter == null) continue;
            kills.Add(o);
            int marked = 0;
            foreach (var d in e.FindAll<Death_task>(includeInactive: true))
                if (d.objective && Under(d.Object, o)) marked++;
            // The numbers must match exactly: a total of 5 with 4 marked targets could not be
            // reached, and with 6 it would be reached one target early.
            if (marked != counter.total)
                problems.Add($"objective '{o.Name}': counter total {counter.total} but {marked} counted targets");
        }
        foreach (var d in e.FindAll<Death_task>(includeInactive: true))
        {
            if (!d.objective || d.player) continue;
            bool inside = false;
            foreach (var k in kills) inside |= Under(d.Object, k);
            if (!inside) problems.Add($"counted target '{d.Object.Path}' is outside every kill objective");
        }
    }

    private static void CheckMarkers(Engine e, List<string> problems)
    {
        foreach (var d in e.FindAll<Death_task>(includeInactive: true))
        {
            if (d.player) continue;
            // An Enemy_indicator counts only if its target_indicator is set, since the null test
            // covers both a missing component and an empty field. For a Target_Indicator, being
            // present is enough.
            if (d.GetComponent<Enemy_indicator>()?.target_indicator == null && d.GetComponent<Target_Indicator>() == null)
                problems.Add($"'{d.Object.Path}' can be destroyed but shows no marker");
        }
    }

    /// <summary>Every scene-bound call names a component its target carries and a public operation of it.</summary>
    private static void CheckCalls(Engine e, List<string> problems)
    {
        foreach (var o in e.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
            {
                // Calls are found by reflection over public instance fields, either directly or
                // inside a collection. Strings are left out because they too are enumerable, as
                // characters.
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    var value = f.GetValue(c);
                    if (value is UiAction a) CheckCall(o, c, a, problems);
                    else if (value is IEnumerable list && value is not string)
                        foreach (var item in list)
                            if (item is UiAction ai) CheckCall(o, c, ai, problems);
                }
            }
        }
    }

    private static void CheckCall(SceneObject o, Component owner, UiAction a, List<string> problems)
    {
        string where = $"'{o.Path}' {owner.GetType().Name}";
        if (a.Target == null) { problems.Add($"{where}: a call without a target"); return; }
        Component? target = null;
        // An empty component name accepts the target's first component; otherwise the first one
        // whose type name matches exactly is taken.
        foreach (var c in a.Target.Components)
            if (a.Component.Length == 0 || c.GetType().Name == a.Component) { target = c; break; }
        if (target == null) { problems.Add($"{where}: '{a.Target.Path}' has no {a.Component}"); return; }
        bool found = false;
        // Inherited public methods count too. An operation may take at most one parameter, so a
        // method that has the right name but needs two is reported as missing.
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == a.Operation && m.GetParameters().Length <= 1) found = true;
        if (!found) problems.Add($"{where}: {target.GetType().Name} has no operation '{a.Operation}'");
    }

    private static void CheckPlacement(Engine e, List<string> problems)
    {
        var s = e.Scenes.Settings;
        var terrain = e.FindFirst<Terrain>();
        // An object with several of the components is checked once, under the label that comes
        // first below: an enemy with a Death_task is reported as "enemy", not again as "target".
        var seen = new HashSet<SceneObject>();
        void Check(SceneObject? o, string what)
        {
            if (o == null || !seen.Add(o)) return;
            var p = o.Transform.Position;
            // The bounds are two-dimensional, so their Y holds the world's z. With a terrain
            // present, the point must lie on it as well.
            if (p.X < s.NavBoundsMin.X || p.X > s.NavBoundsMax.X || p.Z < s.NavBoundsMin.Y || p.Z > s.NavBoundsMax.Y
                || (terrain != null && !terrain.Contains(p.X, p.Z)))
            {
                problems.Add($"{what} '{o.Path}' at ({p.X:0.#}, {p.Z:0.#}) is outside the level");
                return;
            }
            float ground = GroundAt(e, terrain, p);
            // With ground at 5 an origin at 4 still passes and one at 3.9 is reported. Where no
            // ground was found the height is negative infinity, and this test cannot be true.
            if (p.Y < ground - GroundTolerance)
                problems.Add($"{what} '{o.Path}' is {ground - p.Y:0.##} m under the ground");
        }

        Check(e.FindFirst<Game_controller>()?.Object, "the spawn");
        foreach (var c in e.FindAll<Enemy_ai_v2>(includeInactive: true)) Check(c.Object, "enemy");
        foreach (var c in e.FindAll<Death_task>(includeInactive: true)) if (!c.player) Check(c.Object, "target");
        foreach (var c in e.FindAll<Ob_trigger>(includeInactive: true)) Check(c.Object, "zone");
        foreach (var c in e.FindAll<Enemies_trigger>(includeInactive: true)) Check(c.Object, "zone");
        foreach (var c in e.FindAll<Triggers>(includeInactive: true)) Check(c.Object, "zone");
        foreach (var c in e.FindAll<Truck_control>(includeInactive: true)) Check(c.Object, "truck");
        foreach (var c in e.FindAll<Simple_rotation>(includeInactive: true)) Check(c.Object, "prop");
        foreach (var c in e.FindAll<Rotate>(includeInactive: true)) Check(c.Object, "prop");
    }

    /// <summary>Zones do not tell the player from anyone else, so no enemy may patrol into one: its walk points
    /// lie up to walkPointRange away on each axis.</summary>
    private static void CheckPatrols(Engine e, List<string> problems)
    {
        foreach (var zone in e.FindAll<Ob_trigger>(includeInactive: true))
        {
            // A zone without a box has no extent to compare, so it is passed over.
            var box = zone.GetComponent<BoxCollider>();
            if (box == null) continue;
            var c = zone.Transform.TransformPoint(box.Center);
            var half = box.Size * 0.5f;
            foreach (var ai in e.FindAll<Enemy_ai_v2>(includeInactive: true))
            {
                var p = ai.Transform.Position;
                // One metre is added to the walk range as a margin. With a half width of 5 and a
                // walkPointRange of 10, an enemy less than 16 m from the centre on x is too close,
                // provided z overlaps too.
                float r = ai.walkPointRange + 1f;
                if (MathF.Abs(p.X - c.X) < half.X + r && MathF.Abs(p.Z - c.Z) < half.Z + r)
                    problems.Add($"enemy '{ai.Object.Path}' patrols into the zone '{zone.Object.Path}'");
            }
        }
    }

    /// <summary>The terrain's height, or the highest ground-layer surface below, at the object's x and z.</summary>
    private static float GroundAt(Engine e, Terrain? terrain, Vector3 p)
    {
        // The terrain takes precedence; the ray is only for levels without one.
        if (terrain != null) return terrain.HeightAt(p.X, p.Z);
        // The ray starts at a height of 10000 and runs 20000 down, so it covers heights down to
        // -10000. The mask limits it to the ground layer, which keeps roofs and props on other
        // layers from counting as ground.
        return e.Physics.Raycast(new Vector3(p.X, 10000f, p.Z), -Vector3.UnitY, out var hit, 20000f, 1 << Layers.Number("Ground"))
            ? hit.Point.Y : float.NegativeInfinity;
    }

    /// <summary>
    /// Climbs the parent chain from the object's parent, so any depth counts but an object is not
    /// under itself.
    /// </summary>
    public static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
